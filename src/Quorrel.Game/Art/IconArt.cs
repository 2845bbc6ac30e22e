using System.Numerics;

using Quorrel.Engine;
using Quorrel.Game.Style;

namespace Quorrel.Game.Art;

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

    // Growth rings: radius and half width; a dark heart at the centre.
    private static readonly (float radius, float half)[] Rings = [(0.27f, 0.017f), (0.18f, 0.015f), (0.095f, 0.013f)];
    private const float HeartRadius = 0.03f, SlitRadius = 0.045f;
    // The blade's half width grows from BladeHalf at the wood by BladeWiden at the guard; the outline is BladeOutline wide.
    private const float BladeHalf = 0.036f, BladeWiden = 0.026f, BladeOutline = 0.012f;
    // Shares of the half width beyond which the blade shows its bright edge and its shaded back.
    private const float EdgeFrom = 0.35f, BackFrom = 0.45f;
    private const float GuardHalfLength = 0.11f, GuardHalf = 0.042f, GuardInner = 0.028f;
    private const float HandleGap = 0.03f, HandleHalf = 0.062f, HandleInner = 0.048f, HandleShadeFrom = 0.012f;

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

    /// <summary>The icon as a sprite (the loading screen's mark), painted when first needed.</summary>
    public static Sprite Sprite(int size) => new("icon", size, size, () => Draw(size));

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
                foreach (var (radius, half) in Rings)
                    if (MathF.Abs(r - radius) < half) c = Ring;
                if (r < HeartRadius) c = Ring;
            }
        }

        if (Vector2.Distance(p, Entry) < SlitRadius) c = Slit;

        Vector2 axis = Vector2.Normalize(Guard - Entry);
        Vector2 side = new(-axis.Y, axis.X);

        // Blade: from the wood out to the guard, widening a little toward the guard; a bright edge on one side.
        if (Along(p, Entry, Guard, out float t, out float d))
        {
            float half = BladeHalf + BladeWiden * t;
            if (MathF.Abs(d) < half + BladeOutline) c = Outline;
            if (MathF.Abs(d) < half) c = d > half * EdgeFrom ? BladeEdge : d < -half * BackFrom ? BladeBack : Blade;
        }

        // Guard: a short bar across the knife.
        Vector2 g0 = Guard - side * GuardHalfLength, g1 = Guard + side * GuardHalfLength;
        if (Along(p, g0, g1, out _, out float dg) && MathF.Abs(dg) < GuardHalf) c = MathF.Abs(dg) < GuardInner ? GuardColour : Outline;

        // Handle: from just past the guard to the pommel, rounded at the end.
        Vector2 h0 = Guard + axis * HandleGap;
        bool onShaft = Along(p, h0, Pommel, out _, out float dh);
        float across = onShaft ? MathF.Abs(dh) : Vector2.Distance(p, Pommel);
        if ((onShaft || Vector2.Dot(p - h0, axis) > 0f) && across < HandleHalf)
            c = across > HandleInner ? Outline : dh > HandleShadeFrom ? HandleDark : Handle;
        return c;
    }

    /// <summary>
    /// The same icon as a scalable SVG, <paramref name="size"/> px square nominally: the same shapes, colours and
    /// paint order as <see cref="Draw"/>, for desktops that draw the icon at any size.
    /// </summary>
    public static string Svg(int size = 256)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string F(float v) => v.ToString("0.#####", inv);
        string Hex(Vector4 c) => $"#{ToByte(c.X):x2}{ToByte(c.Y):x2}{ToByte(c.Z):x2}";
        // A frame along a segment: x from its start toward its end, y across (the side the distance d is measured on).
        string Frame(Vector2 origin, Vector2 toward) =>
            $"translate({F(origin.X)} {F(origin.Y)}) rotate({F(PortableMath.Atan2(toward.Y - origin.Y, toward.X - origin.X) * 180f / MathF.PI)})";
        string Quad(float len, float y0a, float y1a, float y1b, float y0b) =>
            $"M0 {F(y0a)}L{F(len)} {F(y1a)}L{F(len)} {F(y1b)}L0 {F(y0b)}Z";

        var sb = new System.Text.StringBuilder();
        sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{size}\" height=\"{size}\" viewBox=\"0 0 1 1\">\n");
        Vector2 n = Vector2.Normalize(new Vector2(1, 1));
        Vector2 lit = BoardCentre - n * (0.5f * BoardRadius), shaded = BoardCentre + n * (0.5f * BoardRadius);
        sb.Append("<defs>\n");
        sb.Append($"<linearGradient id=\"wood\" gradientUnits=\"userSpaceOnUse\" x1=\"{F(lit.X)}\" y1=\"{F(lit.Y)}\" x2=\"{F(shaded.X)}\" y2=\"{F(shaded.Y)}\">");
        sb.Append($"<stop offset=\"0\" stop-color=\"{Hex(PortableMath.Lerp(Wood, WoodLight, 0.8f))}\"/><stop offset=\"1\" stop-color=\"{Hex(Wood)}\"/></linearGradient>\n");
        sb.Append($"<clipPath id=\"shade\"><rect x=\"0\" y=\"{F(HandleShadeFrom)}\" width=\"1\" height=\"1\"/></clipPath>\n");
        sb.Append("</defs>\n");

        // The board: bark, the lit wood, rings and heart, the slit.
        sb.Append($"<circle cx=\"{F(BoardCentre.X)}\" cy=\"{F(BoardCentre.Y)}\" r=\"{F(BoardRadius)}\" fill=\"{Hex(Rim)}\"/>\n");
        sb.Append($"<circle cx=\"{F(BoardCentre.X)}\" cy=\"{F(BoardCentre.Y)}\" r=\"{F(BoardRadius - RimWidth)}\" fill=\"url(#wood)\"/>\n");
        foreach (var (radius, half) in Rings)
            sb.Append($"<circle cx=\"{F(BoardCentre.X)}\" cy=\"{F(BoardCentre.Y)}\" r=\"{F(radius)}\" fill=\"none\" stroke=\"{Hex(Ring)}\" stroke-width=\"{F(2 * half)}\"/>\n");
        sb.Append($"<circle cx=\"{F(BoardCentre.X)}\" cy=\"{F(BoardCentre.Y)}\" r=\"{F(HeartRadius)}\" fill=\"{Hex(Ring)}\"/>\n");
        sb.Append($"<circle cx=\"{F(Entry.X)}\" cy=\"{F(Entry.Y)}\" r=\"{F(SlitRadius)}\" fill=\"{Hex(Slit)}\"/>\n");

        // The blade, widening toward the guard: outline, steel, bright edge, shaded back.
        float bl = Vector2.Distance(Entry, Guard);
        float h0 = BladeHalf, h1 = BladeHalf + BladeWiden;
        sb.Append($"<g transform=\"{Frame(Entry, Guard)}\">\n");
        sb.Append($"<path d=\"{Quad(bl, -(h0 + BladeOutline), -(h1 + BladeOutline), h1 + BladeOutline, h0 + BladeOutline)}\" fill=\"{Hex(Outline)}\"/>\n");
        sb.Append($"<path d=\"{Quad(bl, -h0, -h1, h1, h0)}\" fill=\"{Hex(Blade)}\"/>\n");
        sb.Append($"<path d=\"{Quad(bl, h0 * EdgeFrom, h1 * EdgeFrom, h1, h0)}\" fill=\"{Hex(BladeEdge)}\"/>\n");
        sb.Append($"<path d=\"{Quad(bl, -h0, -h1, -h1 * BackFrom, -h0 * BackFrom)}\" fill=\"{Hex(BladeBack)}\"/>\n");
        sb.Append("</g>\n");

        // The guard, a bar across the knife.
        sb.Append($"<g transform=\"{Frame(Guard, Guard + (Guard - Entry))}\">\n");
        sb.Append($"<rect x=\"{F(-GuardHalf)}\" y=\"{F(-GuardHalfLength)}\" width=\"{F(2 * GuardHalf)}\" height=\"{F(2 * GuardHalfLength)}\" fill=\"{Hex(Outline)}\"/>\n");
        sb.Append($"<rect x=\"{F(-GuardInner)}\" y=\"{F(-GuardHalfLength)}\" width=\"{F(2 * GuardInner)}\" height=\"{F(2 * GuardHalfLength)}\" fill=\"{Hex(GuardColour)}\"/>\n");
        sb.Append("</g>\n");

        // The handle, flat at the guard and round at the pommel; its shaded half beyond the shade line.
        Vector2 axis = Vector2.Normalize(Guard - Entry);
        Vector2 start = Guard + axis * HandleGap;
        float hl = Vector2.Distance(start, Pommel);
        string Capsule(float half) => $"M0 {F(-half)}L{F(hl)} {F(-half)}A{F(half)} {F(half)} 0 0 1 {F(hl)} {F(half)}L0 {F(half)}Z";
        sb.Append($"<g transform=\"{Frame(start, Pommel)}\">\n");
        sb.Append($"<path d=\"{Capsule(HandleHalf)}\" fill=\"{Hex(Outline)}\"/>\n");
        sb.Append($"<path d=\"{Capsule(HandleInner)}\" fill=\"{Hex(Handle)}\"/>\n");
        sb.Append($"<path d=\"{Capsule(HandleInner)}\" fill=\"{Hex(HandleDark)}\" clip-path=\"url(#shade)\"/>\n");
        sb.Append("</g>\n</svg>\n");
        return sb.ToString();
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
