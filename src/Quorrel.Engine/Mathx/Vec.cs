using System.Numerics;

namespace Quorrel.Engine;

/// <summary>Vector helpers with the game's tolerance: vectors closer than 0.00001 are the same.</summary>
public static class Vec
{
    public const float Epsilon = 0.00001f;

    public static bool Approximately(Vector3 a, Vector3 b) => (a - b).LengthSquared() < Epsilon * Epsilon;

    public static bool IsZero(Vector3 v) => v.LengthSquared() < Epsilon * Epsilon;

    /// <summary>Unsigned angle in degrees between two directions; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return PortableMath.Acos(dot) * Deg.FromRad;
    }

    /// <summary>Distance between two points measured in x and y only.</summary>
    public static float DistanceXY(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Shortens v to maxLength when it is longer, keeping its direction.</summary>
    public static Vector3 ClampLength(Vector3 v, float maxLength)
    {
        float len = v.Length();
        return len > maxLength && len > 0f ? v * (maxLength / len) : v;
    }

    /// <summary>
    /// Critically damped smoothing toward a goal, carrying its speed between calls.
    /// Reaches the goal in roughly smoothTime seconds, without overshoot.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;
        // Never pass the goal.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = deltaTime > 0f ? (output - target) / deltaTime : Vector3.Zero;
        }
        return output;
    }
}

public static class Deg
{
    public const float ToRad = MathF.PI / 180f;
    public const float FromRad = 180f / MathF.PI;
}
