using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;

namespace Quorrel.Game.Throwing;

/// <summary>The pitch and yaw a swipe gives the knife: shared by the aim preview and the throw.</summary>
internal static class AimMath
{
    /// <summary>A longer swipe lowers the pitch from the largest angle toward the smallest.</summary>
    public static float Pitch(float swipeLength, ConfigKnifeRecord t) =>
        Math.Clamp(t.maxKnifeAngle - swipeLength * t.multiplyOfDistanswipeForAngle, t.minKnifeAngle, t.maxKnifeAngle);

    /// <summary>Degrees between the swipe and straight up; negative when the finger moved right.</summary>
    public static float Yaw(Vector3 from, Vector3 to)
    {
        float yaw = Vec.Angle(to - from, Vector3.UnitY);
        return to.X > from.X ? -yaw : yaw;
    }
}
