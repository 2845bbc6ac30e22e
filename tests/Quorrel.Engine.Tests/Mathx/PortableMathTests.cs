/*
 * Compares PortableMath with the double-precision Math class, with System.Numerics and with
 * hand-picked special values. The random tests use fixed seeds, so a failing input comes up again
 * on the next run. Near judges scalars and Close judges matrices element by element, each within a
 * tolerance. The tests of special values ask for exact results instead, since a small error there
 * means a wrong branch was taken.
 */
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Mathx;

public class PortableMathTests
{
    // Our own functions stand in for the runtime's: they must be as good as float needs, everywhere a game goes.
    [Fact]
    public void Trigonometry_matches_the_exact_values_to_float_precision()
    {
        var rng = new Random(5);
        for (int i = 0; i < 20000; i++)
        {
            // Every fourth sample spans -2000 to 2000, where many whole turns must be removed
            // without losing precision; the others stay within 7, a little over one turn each way.
            double x = (rng.NextDouble() * 2 - 1) * (i % 4 == 0 ? 2000.0 : 7.0);
            float f = (float)x;
            // The exact value is taken at f, not x, so the rounding of the input is not charged to
            // our function.
            Near(Math.Sin(f), PortableMath.Sin(f), "sin", f);
            Near(Math.Cos(f), PortableMath.Cos(f), "cos", f);
            var (s, c) = PortableMath.SinCos(f);
            Assert.Equal(PortableMath.Sin(f), s);
            Assert.Equal(PortableMath.Cos(f), c);
            // Tangent grows without bound where the cosine nears zero, so those samples are
            // skipped. At a cosine of 1e-3 the tangent is already about 1000, hence the relative
            // tolerance.
            if (Math.Abs(Math.Cos(f)) > 1e-3) Near(Math.Tan(f), PortableMath.Tan(f), "tan", f, relative: true);
            float y = (float)((rng.NextDouble() * 2 - 1) * 7.0);
            Near(Math.Atan2(y, f), PortableMath.Atan2(y, f), "atan2", f);
            Near(Math.Atan(f), PortableMath.Atan(f), "atan", f);
            float u = (float)(rng.NextDouble() * 2 - 1);
            Near(Math.Asin(u), PortableMath.Asin(u), "asin", u);
            Near(Math.Acos(u), PortableMath.Acos(u), "acos", u);
            // The small offset keeps p above zero, where the logarithm would be minus infinity.
            float p = (float)(rng.NextDouble() * 100 + 1e-6);
            Near(Math.Log2(p), PortableMath.Log2(p), "log2", p);
            Near(Math.Pow(2, y), PortableMath.Exp2(y), "exp2", y, relative: true);
            // The base u + 1 lies between 0 and 2 and is never negative, so a fractional exponent
            // cannot give NaN.
            Near(Math.Pow(u + 1f, y), PortableMath.Pow(u + 1f, y), "pow", y, relative: true);
        }
    }

    /// <summary>
    /// In absolute mode the floor of 6e-8 takes over below 0.5: an exact 3 allows 3.6e-7, while an
    /// exact 0.1 allows 6e-8, not 1.2e-8. A NaN result fails, because a comparison with NaN is
    /// false.
    /// </summary>
    private static void Near(double exact, float ours, string what, float x, bool relative = false)
    {
        // One float step of the exact answer (two for tan, whose input is already rounded).
        double tolerance = relative ? Math.Abs(exact) * 2.5e-7 : Math.Max(Math.Abs(exact) * 1.2e-7, 6e-8);
        Assert.True(Math.Abs(exact - ours) <= tolerance, $"{what}({x:R}) = {ours:R}, exactly {exact:R}");
    }

    [Fact]
    public void Atan2_edges_follow_the_C_library()
    {
        // Signed zeros pick the half-plane; xunit's data would fold -0 into 0, so the table is here.
        var cases = new (float y, float x, float expected)[]
        {
            (0f, 0f, 0f), (-0f, 0f, -0f), (0f, -0f, MathF.PI), (-0f, -0f, -MathF.PI),
            (1f, 0f, MathF.PI / 2), (-1f, 0f, -MathF.PI / 2), (0f, -1f, MathF.PI), (-0f, -1f, -MathF.PI),
            (float.PositiveInfinity, float.PositiveInfinity, MathF.PI / 4),
            (float.NegativeInfinity, float.NegativeInfinity, -3 * MathF.PI / 4),
            (1f, float.PositiveInfinity, 0f), (float.NaN, 1f, float.NaN),
        };
        // Comparing bits tells -0 from 0, which == does not, and lets NaN match NaN. It also means
        // Atan2 must return the very bit pattern of float.NaN.
        foreach (var (y, x, expected) in cases)
            Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(PortableMath.Atan2(y, x)),
                $"atan2({y}, {x}) = {PortableMath.Atan2(y, x)}, not {expected}");
    }

    [Fact]
    public void Out_of_range_and_special_inputs()
    {
        Assert.True(float.IsNaN(PortableMath.Asin(1.0001f)));
        Assert.True(float.IsNaN(PortableMath.Acos(-1.0001f)));
        Assert.Equal(MathF.PI / 2, PortableMath.Asin(1f));
        Assert.Equal(MathF.PI, PortableMath.Acos(-1f));
        Assert.Equal(0f, PortableMath.Acos(1f));
        Assert.True(float.IsNaN(PortableMath.Sin(float.PositiveInfinity)));
        Assert.True(float.IsNaN(PortableMath.Cos(float.NaN)));
        Assert.Equal(float.NegativeInfinity, PortableMath.Log2(0f));
        Assert.True(float.IsNaN(PortableMath.Log2(-1f)));
        // float.Epsilon is 2^-149, a subnormal, so its exponent bits alone do not give the
        // logarithm.
        Assert.Equal(-149f, PortableMath.Log2(float.Epsilon));
        Assert.Equal(10f, PortableMath.Log2(1024f));
        Assert.Equal(1024f, PortableMath.Exp2(10f));
        // 2^200 is beyond the largest float, just under 2^128, and 2^-200 is below the smallest,
        // 2^-149, so the results are infinity and zero.
        Assert.Equal(float.PositiveInfinity, PortableMath.Exp2(200f));
        Assert.Equal(0f, PortableMath.Exp2(-200f));
        Assert.Equal(0f, PortableMath.Pow(0f, 1.8f));
        Assert.Equal(1f, PortableMath.Pow(0f, 0f));
        Assert.True(float.IsNaN(PortableMath.Pow(-2f, 0.5f)));
        Assert.Equal(1f, PortableMath.Cos(0f));
        Assert.Equal(0f, PortableMath.Sin(0f));
    }

    [Fact]
    public void Matrices_agree_with_System_Numerics_within_rounding()
    {
        var rng = new Random(9);
        float F() => (float)(rng.NextDouble() * 4 - 2);
        for (int i = 0; i < 500; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(F(), F(), F(), F()));
            var s = new Vector3(F(), F(), F());
            var t = new Vector3(F(), F(), F());
            var a = PortableMath.ScaleRotateTranslate(s, q, t);
            // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale,
            // then rotate, then translate.
            var reference = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t);
            Close(reference, a, 1e-5f);
            var b = PortableMath.ScaleRotateTranslate(new Vector3(1.5f, 0.5f, 2f), Quaternion.Normalize(new Quaternion(F(), F(), F(), F())), t);
            Close(a * b, PortableMath.Multiply(a, b), 1e-4f);
            // A rotation has determinant 1, so this is the product of the scales. Scales of 0.1,
            // 0.5 and 0.5 give 0.025 and are skipped, because inverting a nearly flat matrix
            // magnifies rounding.
            if (Math.Abs(a.GetDeterminant()) > 0.05f)
            {
                Assert.True(PortableMath.Invert(a, out var inv));
                Close(Matrix4x4.Identity, PortableMath.Multiply(a, inv), 2e-3f);
            }
            var p = new Vector3(F(), F(), F());
            Assert.True(Vector3.Distance(Vector3.Transform(p, a), PortableMath.TransformPoint(p, a)) < 1e-4f);
            Assert.True(Vector3.Distance(Vector3.TransformNormal(p, a), PortableMath.TransformDirection(p, a)) < 1e-4f);
            var axis = Vector3.Normalize(new Vector3(F(), F(), F()) + new Vector3(0.01f));
            float angle = F() * 3;
            // This subtracts components, so the sign must agree too: q and -q turn alike but would
            // fail here.
            var r = Quaternion.CreateFromAxisAngle(axis, angle) - PortableMath.AxisAngle(axis, angle);
            Assert.True(r.Length() < 1e-6f);
            var m2 = Matrix3x2.CreateRotation(angle) - PortableMath.Rotation2D(angle);
            Assert.True(MathF.Abs(m2.M11) + MathF.Abs(m2.M12) + MathF.Abs(m2.M21) + MathF.Abs(m2.M22) < 1e-6f);
        }
        // A zero scale on y flattens space and has no inverse: Invert must return false and leave
        // NaN in the output.
        Assert.False(PortableMath.Invert(PortableMath.ScaleRotateTranslate(new Vector3(1f, 0f, 1f), Quaternion.Identity, Vector3.One), out var none));
        Assert.True(float.IsNaN(none.M11));
    }

    private static void Close(Matrix4x4 expected, Matrix4x4 actual, float tolerance)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= tolerance, $"[{r},{c}] {actual[r, c]} vs {expected[r, c]}");
    }

    [Fact]
    public void Lerp_ends_exactly_on_its_ends()
    {
        // The ends differ much in size on purpose: a + (b - a) rounds away from b for 12.25 and
        // 0.001, so that formula alone would fail at t = 1.
        var a = new Vector3(0.1f, -3.7f, 12.25f);
        var b = new Vector3(-8.3f, 0.3f, 1e-3f);
        Assert.Equal(a, PortableMath.Lerp(a, b, 0f));
        Assert.Equal(b, PortableMath.Lerp(a, b, 1f));
        Assert.Equal(new Vector2(2f, 3f), PortableMath.Lerp(new Vector2(1f, 2f), new Vector2(3f, 4f), 0.5f));
    }
}
