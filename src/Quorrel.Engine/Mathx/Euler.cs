using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// Euler angles in degrees, applied z first, then x, then y (so a positive z turns +x toward +y).
/// </summary>
public static class Euler
{
    public static Quaternion ToQuaternion(Vector3 degrees) => ToQuaternion(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion ToQuaternion(float x, float y, float z)
    {
        var qx = PortableMath.AxisAngle(Vector3.UnitX, x * Deg.ToRad);
        var qy = PortableMath.AxisAngle(Vector3.UnitY, y * Deg.ToRad);
        var qz = PortableMath.AxisAngle(Vector3.UnitZ, z * Deg.ToRad);
        // Hamilton product: the right-most rotation is applied first.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Angles in [0, 360) that rebuild the rotation (x in [-90, 90] folded into that range).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries for R = Ry * Rx * Rz acting on column vectors.
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        float m12 = 2f * (yz - wx);          // row 1, column 2
        float sinX = Math.Clamp(-m12, -1f, 1f);
        float x = PortableMath.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            float m02 = 2f * (xz + wy), m22 = 1f - 2f * (xx + yy);
            float m10 = 2f * (xy + wz), m11 = 1f - 2f * (xx + zz);
            y = PortableMath.Atan2(m02, m22);
            z = PortableMath.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: fold everything into y.
            float m00 = 1f - 2f * (yy + zz), m20 = 2f * (xz - wy);
            y = PortableMath.Atan2(-m20, m00);
            z = 0f;
        }
        return new Vector3(Wrap360(x * Deg.FromRad), Wrap360(y * Deg.FromRad), Wrap360(z * Deg.FromRad));
    }

    public static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        if (a >= 360f) a -= 360f;
        return a;
    }

    /// <summary>The signed difference b - a folded into (-180, 180]: the short way round.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Wrap360(b - a);
        return d > 180f ? d - 360f : d;
    }
}
