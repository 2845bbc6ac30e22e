using System.Numerics;

using Quorrel.Engine;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The game's icon, drawn in code: a round wooden board (a slice of a log) seen from the front with a knife stuck in it,
/// coming in from the upper right. Shapes are bold enough to read at 32 px; every pixel is averaged over
/// a 4x4 grid of samples, so edges are smooth at any size. The background is transparent. The window's icon, the
/// installed icon and the loading screen's mark are all this one picture.
/// </summary>
public static class IconArt
{
    private const int Samples = 4;

    // The unit square, y down. The board is a little left and low so the handle has room.
    private static readonly Vector2 BoardCentre = new(0.43f, 0.57f);
    private const float BoardRadius = 0.41f;
    private const float RimWidth = 0.045f;
    private static readonly Vector2 Entry = new(0.47f, 0.53f);     // where the blade goes into the wood
    private static readonly Vector2 Guard = new(0.66f, 0.34f);
    private static readonly Vector2 Pommel = new(0.90f, 0.10f);

    private static readonly Vector4 Rim = Rgb(Palette.IconRim);
    private static readonly Vector4 Wood = Rgb(Palette.IconWood);
    private static readonly Vector4 WoodLight = Rgb(Palette.IconWoodLight);
    private static readonly Vector4 Ring = Rgb(Palette.IconRing);
    private static readonly Vector4 Slit = Rgb(Palette.IconSlit);
    private static readonly Vector4 Blade = Rgb(Palette.Steel);
    private static readonly Vector4 BladeEdge = Rgb(Palette.SteelEdge);
    private static readonly Vector4 BladeBack = Rgb(Palette.SteelBack);
    private static readonly Vector4 GuardColour = Rgb(Palette.IconGuard);
    private static readonly Vector4 Handle = Rgb(Palette.IconHandle);
    private static readonly Vector4 HandleDark = Rgb(Palette.IconHandleDark);
    private static readonly Vector4 Outline = Rgb(Palette.IconOutline);

    /// <summary>The icon as a sprite (the loading screen's mark).</summary>
    public static Sprite Sprite(int size) => new("icon", size, size, Draw(size));

    /// <summary>The icon as RGBA bytes, rows top to bottom, <paramref name="size"/> pixels square.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var rgba = new byte[size * size * 4];
        float step = 1f / (size * Samples);
        // Rows are independent: drawn side by side, so the window's icons cost little at start-up.
        Parallel.For(0, size, py =>
        {
            for (int px = 0; px < size; px++)
            {
                // Premultiplied sum over the samples, so transparent samples do not darken the edges.
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((px * Samples + sx + 0.5f) * step, (py * Samples + sy + 0.5f) * step);
                        Vector4 c = Shade(p);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= Samples * Samples;
                int i = (py * size + px) * 4;
                float a = sum.W;
                rgba[i] = ToByte(a > 0 ? sum.X / a : 0);
                rgba[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                rgba[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                rgba[i + 3] = ToByte(a);
            }
        });
        return rgba;
    }

    // The colour at one point, painted back to front: board, slit, knife.
    private static Vector4 Shade(Vector2 p)
    {
        Vector4 c = Vector4.Zero;
        float r = Vector2.Distance(p, BoardCentre);
        if (r <= BoardRadius)
        {
            if (r > BoardRadius - RimWidth) c = Rim; // the bark
            else
            {
                // A slice of a log, as the game's board: light from the upper left and dark growth rings.
                float light = Math.Clamp(0.5f - Vector2.Dot(p - BoardCentre, Vector2.Normalize(new Vector2(1, 1))) / BoardRadius, 0f, 1f);
                c = PortableMath.Lerp(Wood, WoodLight, light * 0.8f);
                if (MathF.Abs(r - 0.27f) < 0.017f || MathF.Abs(r - 0.18f) < 0.015f || MathF.Abs(r - 0.095f) < 0.013f) c = Ring;
                if (r < 0.03f) c = Ring;
            }
        }

        if (Vector2.Distance(p, Entry) < 0.045f) c = Slit;

        Vector2 axis = Vector2.Normalize(Guard - Entry);
        Vector2 side = new(-axis.Y, axis.X);

        // Blade: from the wood out to the guard, widening a little toward the guard; a bright edge on one side.
        if (Along(p, Entry, Guard, out float t, out float d))
        {
            float half = 0.036f + 0.026f * t;
            if (MathF.Abs(d) < half + 0.012f) c = Outline;
            if (MathF.Abs(d) < half) c = d > half * 0.35f ? BladeEdge : d < -half * 0.45f ? BladeBack : Blade;
        }

        // Guard: a short bar across the knife.
        Vector2 g0 = Guard - side * 0.11f, g1 = Guard + side * 0.11f;
        if (Along(p, g0, g1, out _, out float dg) && MathF.Abs(dg) < 0.042f) c = MathF.Abs(dg) < 0.028f ? GuardColour : Outline;

        // Handle: from just past the guard to the pommel, rounded at the end.
        Vector2 h0 = Guard + axis * 0.03f;
        bool onShaft = Along(p, h0, Pommel, out _, out float dh);
        float across = onShaft ? MathF.Abs(dh) : Vector2.Distance(p, Pommel);
        if ((onShaft || Vector2.Dot(p - h0, axis) > 0f) && across < 0.062f)
            c = across > 0.048f ? Outline : dh > 0.012f ? HandleDark : Handle;
        return c;
    }

    /// <summary>Whether p lies between a and b along their line; t runs 0..1 from a to b, d is the signed distance across.</summary>
    private static bool Along(Vector2 p, Vector2 a, Vector2 b, out float t, out float d)
    {
        Vector2 ab = b - a;
        float len = ab.Length();
        Vector2 axis = ab / len;
        t = Vector2.Dot(p - a, axis) / len;
        d = axis.X * (p.Y - a.Y) - axis.Y * (p.X - a.X);
        return t >= 0f && t <= 1f;
    }

    private static Vector4 Rgb(Color c) => new(c.r, c.g, c.b, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
