/*
 * Packs six glyph sizes into an atlas 64 pixels wide and checks the rectangles that come back.
 * Each rectangle must keep its glyph's size, lie inside the atlas with its padding, and stay clear
 * of the other cells.
 */
using Quorrel.Desktop.UI;
using Raylib_cs;

namespace Quorrel.Desktop.Tests;

public class GlyphAtlasTests
{
    [Fact]
    public void Glyphs_are_packed_on_shelves_without_overlap_and_keep_their_padding_clear()
    {
        const int width = 64, pad = 4;
        (int, int)[] glyphs = [(10, 20), (30, 8), (0, 0), (12, 20), (40, 30), (5, 5)];
        // Pack writes its rectangles here in the order of the input, so index 4 below is still the
        // 40 by 30 glyph.
        var recs = new Rectangle[glyphs.Length];
        int height = GlyphAtlas.Pack(glyphs, width, pad, recs, new long[glyphs.Length]);
        for (int i = 0; i < glyphs.Length; i++)
        {
            Assert.Equal((glyphs[i].Item1, glyphs[i].Item2), ((int)recs[i].Width, (int)recs[i].Height));
            // The cell with its padding lies inside the atlas.
            Assert.True(recs[i].X - pad >= 0 && recs[i].X + recs[i].Width + pad <= width, $"glyph {i} leaves the atlas");
            Assert.True(recs[i].Y - pad >= 0 && recs[i].Y + recs[i].Height + pad <= height, $"glyph {i} is below the atlas");
            for (int j = 0; j < i; j++)
            {
                // Two cells are apart when one lies wholly beside, above or below the other;
                // touching edges pass.
                bool apart = recs[i].X - pad >= recs[j].X + recs[j].Width + pad || recs[j].X - pad >= recs[i].X + recs[i].Width + pad
                    || recs[i].Y - pad >= recs[j].Y + recs[j].Height + pad || recs[j].Y - pad >= recs[i].Y + recs[i].Height + pad;
                Assert.True(apart, $"glyphs {i} and {j} overlap, padding included");
            }
        }
        // The tallest glyph opens the first shelf; the atlas is only as tall as its shelves.
        Assert.Equal((pad, pad), ((int)recs[4].X, (int)recs[4].Y));
        // Three shelves as tall as the tallest cell would take 3 * 38 = 114 pixels.
        Assert.True(height < 3 * (30 + 2 * pad), $"height {height}");
    }
}
