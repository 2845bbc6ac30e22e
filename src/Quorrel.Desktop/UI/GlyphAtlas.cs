using Raylib_cs;

namespace Quorrel.Desktop.UI;

/// <summary>
/// Builds a raylib font from a TTF at one size with the glyphs packed tightly: shelves of glyphs sorted by height
/// in an atlas only as tall as they need. Raylib's own atlas is a power-of-two square sized for the widest case,
/// which at large sizes is mostly empty (the 144 px atlas was 2048x2048, 8 MiB). Glyphs keep raylib's 4-texel
/// padding, so drawing, measuring and the outline shader read the font exactly as before.
/// </summary>
internal static unsafe class GlyphAtlas
{
    public const int Padding = 4;

    /// <summary>
    /// Where each glyph goes: cells of (width + 2 padding) x (height + 2 padding) on shelves of the given width,
    /// written to <paramref name="recs"/> (the glyph's own pixels, inside its padding); returns the height used.
    /// <paramref name="order"/> is scratch of the same length. Allocates nothing.
    /// </summary>
    public static int Pack(ReadOnlySpan<(int width, int height)> glyphs, int atlasWidth, int padding, Span<Rectangle> recs, Span<long> order)
    {
        // Tallest first, so each shelf wastes little above its shorter glyphs; ties keep codepoint order.
        var keys = order[..glyphs.Length];
        for (int i = 0; i < glyphs.Length; i++) keys[i] = ((long)(int.MaxValue - glyphs[i].height) << 32) | (uint)i;
        keys.Sort();
        int x = 0, y = 0, shelf = 0;
        foreach (long key in keys)
        {
            int g = (int)(key & 0xFFFFFFFF);
            int cw = glyphs[g].width + 2 * padding, ch = glyphs[g].height + 2 * padding;
            if (x + cw > atlasWidth && x > 0)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            recs[g] = new Rectangle(x + padding, y + padding, glyphs[g].width, glyphs[g].height);
            x += cw;
            shelf = Math.Max(shelf, ch);
        }
        return y + shelf;
    }

    /// <summary>An atlas rasterised but not yet handed to the GL: made on any thread, uploaded on the window's.</summary>
    public sealed class Rasterised
    {
        internal GlyphInfo* glyphs;
        internal Rectangle* recs;
        internal byte* pixels;
        internal int size, count, width, height, fileBytes;
    }

    /// <summary>The font at <paramref name="size"/> pixels, or an invalid font (texture id 0) if the file cannot be read.</summary>
    public static Font Load(FontFile ttf, int size, int[] codepoints) => Rasterise(ttf, size, codepoints) is { } r ? Upload(r) : default;

    /// <summary>The glyphs of <paramref name="size"/> pixels packed into one picture in C memory, or null if the file cannot be read; touches no GL.</summary>
    public static Rasterised? Rasterise(FontFile ttf, int size, int[] codepoints) =>
        ttf.Read((p, length) => Rasterise((byte*)p, length, size, codepoints));

    private static Rasterised? Rasterise(byte* ttf, int length, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(ttf, length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        int n = codepoints.Length;
        // Scratch on the stack: a size first asked for mid-game costs no garbage.
        Span<(int width, int height)> sizes = n <= 1024 ? stackalloc (int, int)[n] : new (int, int)[n];
        Span<long> order = n <= 1024 ? stackalloc long[n] : new long[n];
        long area = 0;
        for (int i = 0; i < n; i++)
        {
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
            area += (long)(sizes[i].width + 2 * Padding) * (sizes[i].height + 2 * Padding);
        }
        // A width near the square root of the area, in steps of 64 texels: about as tall as wide.
        int width = Math.Max(64, (int)Math.Ceiling(Math.Sqrt(area * 1.1) / 64.0) * 64);
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        int height = Pack(sizes, width, Padding, new Span<Rectangle>(recs, n), order);
        height = Math.Max(4, (height + 3) / 4 * 4);

        // Coverage only, one byte a texel: the GL reads it back as white with that coverage in alpha.
        int bytes = width * height;
        byte* pixels = (byte*)Raylib.MemAlloc((uint)bytes);
        for (int g = 0; g < n; g++)
        {
            var img = glyphs[g].Image;
            byte* src = (byte*)img.Data;
            if (src != null && img.Format == PixelFormat.UncompressedGrayscale)
            {
                int x0 = (int)recs[g].X, y0 = (int)recs[g].Y;
                for (int y = 0; y < img.Height; y++)
                    new ReadOnlySpan<byte>(src + y * img.Width, img.Width).CopyTo(new Span<byte>(pixels + (y0 + y) * width + x0, img.Width));
            }
            // The atlas holds every glyph; the per-glyph copies are never drawn from.
            Raylib.UnloadImage(img);
            glyphs[g].Image = default;
        }
        return new Rasterised { glyphs = glyphs, recs = recs, pixels = pixels, size = size, count = n, width = width, height = height, fileBytes = length };
    }

    /// <summary>Hands a rasterised atlas to the GL (on the window's thread) and frees its picture: the font, or an invalid one.</summary>
    public static Font Upload(Rasterised r)
    {
        // One channel where the GL can show it as white with coverage in alpha (half the memory of gray + alpha,
        // which a software renderer keeps in the process); gray + alpha, as raylib's own atlas, elsewhere.
        bool single = Rendering.GlCalls.LoadTextureSwizzle();
        int bytes = r.width * r.height * (single ? 1 : 2);
        byte* data = r.pixels;
        if (!single)
        {
            data = (byte*)Raylib.MemAlloc((uint)bytes);
            for (int i = 0, n = r.width * r.height; i < n; i++)
            {
                data[i * 2] = 255;
                data[i * 2 + 1] = r.pixels[i];
            }
        }
        var atlas = new Raylib_cs.Image
        {
            Data = data, Width = r.width, Height = r.height, Mipmaps = 1,
            Format = single ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha,
        };
        var texture = Raylib.LoadTextureFromImage(atlas);
        if (single && texture.Id != 0) Rendering.GlCalls.CoverageAsAlpha(texture.Id);
        StartupTrace.fonts++; StartupTrace.fontBytes += bytes;
        if (StartupTrace.enabled) Console.Error.WriteLine($"  font {r.size} px {r.width}x{r.height} ({r.count} glyphs, {r.fileBytes} B of font file)");
        if (data != r.pixels) Raylib.MemFree(data);
        Raylib.MemFree(r.pixels);
        r.pixels = null;
        if (texture.Id == 0)
        {
            Raylib.MemFree(r.recs);
            Raylib.UnloadFontData(r.glyphs, r.count);
            return default;
        }
        return new Font { BaseSize = r.size, GlyphCount = r.count, GlyphPadding = Padding, Texture = texture, Recs = r.recs, Glyphs = r.glyphs };
    }
}
