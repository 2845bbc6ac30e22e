using System.Numerics;
using Jitter2.LinearMath;

namespace Quorrel.Engine;

/// <summary>Conversions between the game's vectors and the physics library's (same axes, same rotation convention).</summary>
internal static class Jv
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToV(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
