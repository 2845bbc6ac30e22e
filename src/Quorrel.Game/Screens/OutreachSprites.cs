/*
 * Draws two white icons whose shape lives only in the alpha channel. Each maker describes its
 * shape as a point test in pixel coordinates, with y growing downwards, and the shared painter
 * samples that test to fill RGBA bytes. The pictures hold no state besides the two static sprites.
 */
using Quorrel.Engine;

namespace Quorrel.Game.Screens;

/// <summary>Pictures of the achievements screen and the review dialog, drawn in code.</summary>
public static class OutreachSprites
{
    public static readonly Sprite Star = MakeStar("Star", 128);
    public static readonly Sprite Lock = MakeLock("Lock", 96);

    // A five-pointed star, point up, inner radius 0.45 of the outer; edges smoothed by 4x4 samples per pixel.
    private static Sprite MakeStar(string name, int size)
    {
        var pts = new (float x, float y)[10];
        for (int i = 0; i < 10; i++)
        {
            float r = (i % 2 == 0 ? 0.5f : 0.225f) * size;
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            // Subtracting the sine puts the first tip at the smallest y; the 0.53 centre offsets
            // the lower tips reaching only about 0.81 of the radius.
            pts[i] = (size * 0.5f + r * PortableMath.Cos(a), size * 0.53f - r * PortableMath.Sin(a));
        }
        return Paint(name, size, size, (x, y) => Inside(pts, x, y));
    }

    // A padlock: a rounded body and a shackle arch above it.
    private static Sprite MakeLock(string name, int size)
    {
        float s = size;
        return Paint(name, size, size, (x, y) =>
        {
            float bx0 = s * 0.16f, bx1 = s * 0.84f, by0 = s * 0.44f, by1 = s * 0.94f, r = s * 0.1f;
            // Clamping to the body inset by r gives distance zero except near the edges, which
            // rounds the corners.
            float cx = Math.Clamp(x, bx0 + r, bx1 - r), cy = Math.Clamp(y, by0 + r, by1 - r);
            bool body = x >= bx0 && x <= bx1 && y >= by0 && y <= by1 && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
            float dx = x - s * 0.5f, dy = y - s * 0.44f, d = MathF.Sqrt(dx * dx + dy * dy);
            bool arch = y <= s * 0.46f && d <= s * 0.3f && d >= s * 0.18f;
            // Continues the arch's band, 0.18 to 0.3 of the size from the middle, down into the
            // body.
            bool legs = y > s * 0.44f && y < s * 0.5f && MathF.Abs(MathF.Abs(dx) - s * 0.24f) <= s * 0.06f;
            return body || arch || legs;
        });
    }

    private static Sprite Paint(string name, int w, int h, Func<float, float, bool> inside) => new(name, w, h, () => Paint(w, h, inside));

    private static byte[] Paint(int w, int h, Func<float, float, bool> inside)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int hits = 0;
            for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
                if (inside(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) hits++;
            int i = (y * w + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            // Integer division: 8 hits of 16 give 127, all 16 give 255.
            px[i + 3] = (byte)(hits * 255 / 16);
        }
        return px;
    }

    private static bool Inside((float x, float y)[] poly, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var (xi, yi) = poly[i];
            var (xj, yj) = poly[j];
            // Even-odd crossing test; the first condition also rules out horizontal edges, so the
            // division never meets zero.
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }
}
