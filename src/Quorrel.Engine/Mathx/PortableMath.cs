using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// Maths that give the same bits on every build of the game, so a seed or a recording plays the same game
/// everywhere. The runtime's trigonometry comes from the platform's C library (Windows returns other bits
/// than Linux), and System.Numerics fuses multiply-adds where the processor has them (a JIT-compiled build
/// on a newer processor then rounds differently from the ahead-of-time build). Everything here is plain
/// IEEE arithmetic and square roots, worked in double and rounded once to float; products are summed left
/// to right, as the unfused System.Numerics code does.
/// </summary>
public static class PortableMath
{
    // pi/2 in three parts: k times the first two is exact for the angles a game meets (|k| < 2^20).
    private const double HalfPi1 = 1.57079632673412561417e+00;
    private const double HalfPi2 = 6.07710050630396597660e-11;
    private const double HalfPi3 = 2.02226624879595063154e-21;
    private const double HalfPi = 1.5707963267948966;
    private const double Pi = 3.141592653589793;
    private const double TwoOverPi = 0.6366197723675814;
    private const double Ln2 = 0.6931471805599453;
    private const double InvLn2 = 1.4426950408889634;

    public static float Sin(float x) => (float)Sin((double)x);
    public static float Cos(float x) => (float)Cos((double)x);
    public static float Tan(float x) => (float)Tan((double)x);
    public static float Atan(float x) => (float)Atan((double)x);
    public static float Atan2(float y, float x) => (float)Atan2((double)y, x);
    public static float Asin(float x) => (float)Asin((double)x);
    public static float Acos(float x) => (float)Acos((double)x);
    public static float Log2(float x) => (float)Log2((double)x);
    public static float Exp2(float x) => (float)Exp2((double)x);

    /// <summary>x to the power y for x at or above zero (the game raises no negative number); NaN below.</summary>
    public static float Pow(float x, float y)
    {
        if (y == 0f) return 1f;
        if (x == 0f) return y > 0f ? 0f : float.PositiveInfinity;
        return (float)Exp2(y * Log2((double)x));
    }

    public static (float sin, float cos) SinCos(float x)
    {
        double r = Reduce(x, out int q);
        double s = SinKernel(r), c = CosKernel(r);
        return q switch
        {
            0 => ((float)s, (float)c),
            1 => ((float)c, (float)-s),
            2 => ((float)-s, (float)-c),
            _ => ((float)-c, (float)s),
        };
    }

    public static double Sin(double x)
    {
        double r = Reduce(x, out int q);
        return q switch { 0 => SinKernel(r), 1 => CosKernel(r), 2 => -SinKernel(r), _ => -CosKernel(r) };
    }

    public static double Cos(double x)
    {
        double r = Reduce(x, out int q);
        return q switch { 0 => CosKernel(r), 1 => -SinKernel(r), 2 => -CosKernel(r), _ => SinKernel(r) };
    }

    public static double Tan(double x)
    {
        double r = Reduce(x, out int q);
        double s = SinKernel(r), c = CosKernel(r);
        return (q & 1) == 0 ? s / c : -c / s;
    }

    public static double Atan(double x)
    {
        if (double.IsNaN(x)) return x;
        bool negative = x < 0;
        double a = Math.Abs(x);
        bool inverted = a > 1.0;
        if (inverted) a = 1.0 / a;
        // Two halvings, atan(a) = 2 atan(a / (1 + sqrt(1 + a^2))), leave a below tan(pi/16) for the series.
        a /= 1.0 + Math.Sqrt(1.0 + a * a);
        a /= 1.0 + Math.Sqrt(1.0 + a * a);
        double a2 = a * a;
        double series = 1.0 + a2 * (-1.0 / 3 + a2 * (1.0 / 5 + a2 * (-1.0 / 7 + a2 * (1.0 / 9 + a2 * (-1.0 / 11
            + a2 * (1.0 / 13 + a2 * (-1.0 / 15 + a2 * (1.0 / 17 + a2 * (-1.0 / 19 + a2 * (1.0 / 21 + a2 * (-1.0 / 23
            + a2 * (1.0 / 25))))))))))));
        double angle = 4.0 * a * series;
        if (inverted) angle = HalfPi - angle;
        return negative ? -angle : angle;
    }

    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (double.IsInfinity(x) && double.IsInfinity(y))
        {
            double corner = x > 0 ? Pi / 4 : 3 * Pi / 4;
            return y > 0 ? corner : -corner;
        }
        if (x == 0.0)
        {
            if (y > 0) return HalfPi;
            if (y < 0) return -HalfPi;
            // Both zero: the signs pick the quadrant, as the C library does.
            double z = double.IsNegative(x) ? Pi : 0.0;
            return double.IsNegative(y) ? -z : z;
        }
        double t = Atan(y / x);
        if (x > 0) return t;
        return double.IsNegative(y) ? t - Pi : t + Pi;
    }

    public static double Asin(double x)
    {
        if (!(Math.Abs(x) <= 1.0)) return double.NaN;
        return Atan2(x, Math.Sqrt((1.0 - x) * (1.0 + x)));
    }

    public static double Acos(double x)
    {
        if (!(Math.Abs(x) <= 1.0)) return double.NaN;
        return Atan2(Math.Sqrt((1.0 - x) * (1.0 + x)), x);
    }

    public static double Log2(double x)
    {
        if (double.IsNaN(x) || x < 0) return double.NaN;
        if (x == 0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        int exponent = 0;
        if (x < 2.2250738585072014E-308) { x *= 18014398509481984.0; exponent = -54; } // lift subnormals by 2^54
        long bits = BitConverter.DoubleToInt64Bits(x);
        exponent += (int)((bits >> 52) & 0x7FF) - 1023;
        double m = BitConverter.Int64BitsToDouble((bits & 0x000F_FFFF_FFFF_FFFFL) | 0x3FF0_0000_0000_0000L);
        if (m > 1.4142135623730951) { m *= 0.5; exponent++; }
        // ln m = 2 atanh(s) with s = (m - 1) / (m + 1), |s| < 0.172.
        double s = (m - 1.0) / (m + 1.0), s2 = s * s;
        double lnM = 2.0 * s * (1.0 + s2 * (1.0 / 3 + s2 * (1.0 / 5 + s2 * (1.0 / 7 + s2 * (1.0 / 9 + s2 * (1.0 / 11
            + s2 * (1.0 / 13 + s2 * (1.0 / 15 + s2 * (1.0 / 17 + s2 * (1.0 / 19 + s2 * (1.0 / 21)))))))))));
        return exponent + lnM * InvLn2;
    }

    public static double Exp2(double x)
    {
        if (double.IsNaN(x)) return x;
        if (x > 1024) return double.PositiveInfinity;
        if (x < -1080) return 0.0;
        double n = Math.Round(x);
        double t = (x - n) * Ln2; // |t| <= ln2 / 2
        double e = 1.0 + t * (1.0 + t * (1.0 / 2 + t * (1.0 / 6 + t * (1.0 / 24 + t * (1.0 / 120 + t * (1.0 / 720
            + t * (1.0 / 5040 + t * (1.0 / 40320 + t * (1.0 / 362880 + t * (1.0 / 3628800 + t * (1.0 / 39916800
            + t * (1.0 / 479001600 + t * (1.0 / 6227020800 + t * (1.0 / 87178291200))))))))))))));
        return Math.ScaleB(e, (int)n);
    }

    /// <summary>x - k pi/2 with k the nearest integer; q = k mod 4.</summary>
    private static double Reduce(double x, out int q)
    {
        double k = Math.Round(x * TwoOverPi);
        q = double.IsFinite(k) ? (int)((long)k & 3) : 0;
        return x - k * HalfPi1 - k * HalfPi2 - k * HalfPi3;
    }

    // Taylor series on |r| <= pi/4; the first term left out is below 1e-19.
    private static double SinKernel(double r)
    {
        double r2 = r * r;
        return r + r * r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880 + r2 * (-1.0 / 39916800
            + r2 * (1.0 / 6227020800 + r2 * (-1.0 / 1307674368000 + r2 * (1.0 / 355687428096000))))))));
    }

    private static double CosKernel(double r)
    {
        double r2 = r * r;
        return 1.0 + r2 * (-0.5 + r2 * (1.0 / 24 + r2 * (-1.0 / 720 + r2 * (1.0 / 40320 + r2 * (-1.0 / 3628800
            + r2 * (1.0 / 479001600 + r2 * (-1.0 / 87178291200 + r2 * (1.0 / 20922789888000))))))));
    }

    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(Lerp(a.X, b.X, t), Lerp(a.Y, b.Y, t));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => new(Lerp(a.X, b.X, t), Lerp(a.Y, b.Y, t), Lerp(a.Z, b.Z, t));

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => new(Lerp(a.X, b.X, t), Lerp(a.Y, b.Y, t), Lerp(a.Z, b.Z, t), Lerp(a.W, b.W, t));

    /// <summary>A rotation by angle radians about a unit axis.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float angle)
    {
        var (s, c) = SinCos(angle * 0.5f);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>A 2D rotation by angle radians (row vectors, as Matrix3x2 uses them).</summary>
    public static Matrix3x2 Rotation2D(float angle)
    {
        var (s, c) = SinCos(angle);
        return new Matrix3x2(c, s, -s, c, 0f, 0f);
    }

    /// <summary>p * m for a point (row vector, w = 1).</summary>
    public static Vector3 TransformPoint(Vector3 p, in Matrix4x4 m) => new(
        p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41,
        p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42,
        p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43);

    /// <summary>d * m for a direction (w = 0: the translation is left out).</summary>
    public static Vector3 TransformDirection(Vector3 d, in Matrix4x4 m) => new(
        d.X * m.M11 + d.Y * m.M21 + d.Z * m.M31,
        d.X * m.M12 + d.Y * m.M22 + d.Z * m.M32,
        d.X * m.M13 + d.Y * m.M23 + d.Z * m.M33);

    /// <summary>p * m for a 2D point.</summary>
    public static Vector2 TransformPoint(Vector2 p, in Matrix3x2 m) => new(
        p.X * m.M11 + p.Y * m.M21 + m.M31,
        p.X * m.M12 + p.Y * m.M22 + m.M32);

    /// <summary>Scale, then rotation, then translation, as one row-vector matrix.</summary>
    public static Matrix4x4 ScaleRotateTranslate(Vector3 s, Quaternion q, Vector3 t)
    {
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(q);
        return new Matrix4x4(
            s.X * r.M11, s.X * r.M12, s.X * r.M13, 0f,
            s.Y * r.M21, s.Y * r.M22, s.Y * r.M23, 0f,
            s.Z * r.M31, s.Z * r.M32, s.Z * r.M33, 0f,
            t.X, t.Y, t.Z, 1f);
    }

    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41,
        a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42,
        a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43,
        a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41,
        a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42,
        a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43,
        a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41,
        a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42,
        a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43,
        a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44,
        a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41,
        a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42,
        a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43,
        a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44);

    /// <summary>The inverse by cofactors; false (and not-a-numbers) when the matrix has none.</summary>
    public static bool Invert(in Matrix4x4 m, out Matrix4x4 result)
    {
        float a = m.M11, b = m.M12, c = m.M13, d = m.M14;
        float e = m.M21, f = m.M22, g = m.M23, h = m.M24;
        float i = m.M31, j = m.M32, k = m.M33, l = m.M34;
        float mm = m.M41, n = m.M42, o = m.M43, p = m.M44;

        float kpLo = k * p - l * o, jpLn = j * p - l * n, joKn = j * o - k * n;
        float ipLm = i * p - l * mm, ioKm = i * o - k * mm, inJm = i * n - j * mm;
        float c11 = f * kpLo - g * jpLn + h * joKn;
        float c12 = -(e * kpLo - g * ipLm + h * ioKm);
        float c13 = e * jpLn - f * ipLm + h * inJm;
        float c14 = -(e * joKn - f * ioKm + g * inJm);
        float det = a * c11 + b * c12 + c * c13 + d * c14;
        if (MathF.Abs(det) < float.Epsilon)
        {
            result = new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        float inv = 1f / det;
        float gpHo = g * p - h * o, fpHn = f * p - h * n, foGn = f * o - g * n;
        float epHm = e * p - h * mm, eoGm = e * o - g * mm, enFm = e * n - f * mm;
        float glHk = g * l - h * k, flHj = f * l - h * j, fkGj = f * k - g * j;
        float elHi = e * l - h * i, ekGi = e * k - g * i, ejFi = e * j - f * i;
        result = new Matrix4x4(
            c11 * inv,
            -(b * kpLo - c * jpLn + d * joKn) * inv,
            (b * gpHo - c * fpHn + d * foGn) * inv,
            -(b * glHk - c * flHj + d * fkGj) * inv,
            c12 * inv,
            (a * kpLo - c * ipLm + d * ioKm) * inv,
            -(a * gpHo - c * epHm + d * eoGm) * inv,
            (a * glHk - c * elHi + d * ekGi) * inv,
            c13 * inv,
            -(a * jpLn - b * ipLm + d * inJm) * inv,
            (a * fpHn - b * epHm + d * enFm) * inv,
            -(a * flHj - b * elHi + d * ejFi) * inv,
            c14 * inv,
            (a * joKn - b * ioKm + c * inJm) * inv,
            -(a * foGn - b * eoGm + c * enFm) * inv,
            (a * fkGj - b * ekGi + c * ejFi) * inv);
        return true;
    }
}
