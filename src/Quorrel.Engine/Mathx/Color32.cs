namespace Quorrel.Engine;

/// <summary>
/// A colour in four bytes, as it is drawn: meshes keep their vertex colours in this form, a quarter of a
/// <see cref="Color"/>'s size. Bytes are rounded to nearest and clamped, so packing a packed colour again changes nothing.
/// </summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color32 White = new(255, 255, 255, 255);

    public static Color32 From(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public Color ToColor() => Color.FromBytes(r, g, b, a);

    private static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);
}
