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

    /// <summary>
    /// Where a stroke from a screen point ends that the swipe camera reads as the given length (swipe units) and yaw
    /// (degrees, positive to the left). The camera may count a pixel sideways for less than one upward, so each axis
    /// is converted on its own. False without a usable camera.
    /// </summary>
    public static bool StrokeEnd(Camera cam, Vector2 from, float length, float yaw, out Vector2 to)
    {
        to = from;
        Vector3 o = cam.ScreenToWorldPoint(new Vector3(0f, 0f, cam.nearClipPlane));
        float perPixelX = Vector3.Distance(o, cam.ScreenToWorldPoint(new Vector3(1f, 0f, cam.nearClipPlane)));
        float perPixelY = Vector3.Distance(o, cam.ScreenToWorldPoint(new Vector3(0f, 1f, cam.nearClipPlane)));
        if (!(perPixelX > 0f) || !(perPixelY > 0f)) return false;
        float rad = yaw * MathF.PI / 180f;
        to = from + new Vector2(-PortableMath.Sin(rad) * length / perPixelX, PortableMath.Cos(rad) * length / perPixelY);
        return true;
    }
}
