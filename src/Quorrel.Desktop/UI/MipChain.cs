namespace Quorrel.Desktop.UI;

/// <summary>
/// A sprite's mipmap levels worked out here rather than by the GL driver: the software renderer compiles a blit
/// pipeline the first time it is asked to make mipmaps, which cost more than the rest of the first frame together.
/// Each level halves the one above (at least one pixel) and samples it bilinearly at each new pixel's centre, as
/// the driver's own generation does: an even size averages each 2x2 block exactly.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain down to 1x1 has.</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) n++;
        return n;
    }

    /// <summary>Bytes of RGBA8 that all levels take, laid one after another.</summary>
    public static int TotalBytes(int width, int height)
    {
        int total = 0;
        for (int i = 0, w = width, h = height; i < LevelCount(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * 4;
        return total;
    }

    /// <summary>Writes level 0 (a copy of <paramref name="rgba"/>) and every smaller level into <paramref name="into"/>.</summary>
    public static void Build(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> into)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        if (into.Length < TotalBytes(width, height)) throw new ArgumentException("the buffer is too small for the chain", nameof(into));
        rgba.CopyTo(into);
        int offset = 0, w = width, h = height;
        for (int level = 1; level < LevelCount(width, height); level++)
        {
            int w2 = Math.Max(1, w / 2), h2 = Math.Max(1, h / 2);
            var src = into.Slice(offset, w * h * 4);
            var dst = into.Slice(offset + w * h * 4, w2 * h2 * 4);
            Halve(src, w, h, dst, w2, h2);
            offset += w * h * 4;
            w = w2;
            h = h2;
        }
    }

    /// <summary>
    /// How few channels the picture needs kept: 1 when every pixel is white (only its alpha varies: the glyph atlas's
    /// form, read back as white with coverage in alpha), 2 when every pixel is a grey (gray + alpha), else 4.
    /// Transparent pixels count too: filtering blends their colour into the edges.
    /// </summary>
    public static int ChannelsNeeded(ReadOnlySpan<byte> rgba)
    {
        bool white = true;
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            byte r = rgba[i];
            if (r != rgba[i + 1] || r != rgba[i + 2]) return 4;
            if (r != 255) white = false;
        }
        return white ? 1 : 2;
    }

    /// <summary>
    /// Packs an RGBA chain in place to <paramref name="channels"/> bytes a pixel (1: alpha; 2: red, alpha; 4: as it is),
    /// valid for a picture <see cref="ChannelsNeeded"/> said so of; returns the bytes now used. Each level is halved
    /// channel by channel, so the packed levels are the ones a packed picture would have halved to.
    /// </summary>
    public static int Pack(Span<byte> chain, int pixels, int channels)
    {
        if (channels == 4) return pixels * 4;
        if (channels != 1 && channels != 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (chain.Length < pixels * 4) throw new ArgumentException("the chain is shorter than its pixels", nameof(chain));
        // Front to back: each pixel's bytes land at or before where it was read from.
        for (int i = 0; i < pixels; i++)
        {
            if (channels == 1) chain[i] = chain[i * 4 + 3];
            else
            {
                chain[i * 2] = chain[i * 4];
                chain[i * 2 + 1] = chain[i * 4 + 3];
            }
        }
        return pixels * channels;
    }

    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int w2, int h2)
    {
        float kx = w / (float)w2, ky = h / (float)h2;
        for (int y = 0; y < h2; y++)
        {
            float sy = Math.Clamp((y + 0.5f) * ky - 0.5f, 0f, h - 1);
            int y0 = (int)sy, y1 = Math.Min(y0 + 1, h - 1);
            float fy = sy - y0;
            for (int x = 0; x < w2; x++)
            {
                float sx = Math.Clamp((x + 0.5f) * kx - 0.5f, 0f, w - 1);
                int x0 = (int)sx, x1 = Math.Min(x0 + 1, w - 1);
                float fx = sx - x0;
                for (int c = 0; c < 4; c++)
                {
                    float top = src[(y0 * w + x0) * 4 + c] * (1 - fx) + src[(y0 * w + x1) * 4 + c] * fx;
                    float bottom = src[(y1 * w + x0) * 4 + c] * (1 - fx) + src[(y1 * w + x1) * 4 + c] * fx;
                    dst[(y * w2 + x) * 4 + c] = (byte)(top * (1 - fy) + bottom * fy + 0.5f);
                }
            }
        }
    }
}
