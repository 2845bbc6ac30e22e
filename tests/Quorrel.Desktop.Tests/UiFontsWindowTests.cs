using Quorrel.Desktop.UI;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Tests;

[Collection("In-process window")]
public class UiFontsWindowTests
{
    [WindowFact]
    public void Atlases_are_rasterised_only_for_the_sizes_asked_for_and_then_reused()
    {
        using var window = new HiddenWindow(64, 64, "fonts");
        using var fonts = new UiFonts();
        Assert.Equal(0, fonts.loadedAtlases);
        var steps = new (FontWeight weight, float px, int atlases)[]
        {
            (FontWeight.Bold, 30, 1),
            (FontWeight.Bold, 27, 1),    // the same rung of the ladder
            (FontWeight.Bold, 30.5f, 1),
            (FontWeight.Regular, 30, 2), // the other weight is its own atlas
            (FontWeight.Bold, 300, 3),   // past the top rung: the largest atlas
            (FontWeight.Bold, 500, 3),
        };
        foreach (var (weight, px, atlases) in steps)
        {
            Font f = fonts.Pick(weight, px);
            Assert.True(f.Texture.Id != 0);
            Assert.Equal(atlases, fonts.loadedAtlases);
            // Metrics still work once the glyph copies beside the atlas are freed.
            Assert.True(Raylib.MeasureTextEx(f, "Quorrel", px, 0).X > px);
        }
        // Bold has drawn at 28 and 144 (and regular at 28): its rungs in between are filled one a call, the
        // regular weight's single rung has no gap.
        int filled = 0;
        while (fonts.FillOneGap()) filled++;
        Assert.Equal(3, filled);
        Assert.Equal(6, fonts.loadedAtlases);
        Assert.False(fonts.FillOneGap());
    }

    [WindowFact]
    public void Big_text_of_numbers_and_capitals_draws_from_a_small_atlas_with_the_full_one_s_metrics()
    {
        using var window = new HiddenWindow(64, 64, "fonts");
        using var fonts = new UiFonts();
        Font full = fonts.Pick(FontWeight.Bold, 144);
        Font combo = fonts.Pick(FontWeight.Bold, 144, "COMBO x12");
        Assert.NotEqual(full.Texture.Id, combo.Texture.Id);
        Assert.True(combo.GlyphCount < full.GlyphCount / 3);
        Assert.True(combo.Texture.Width * combo.Texture.Height < full.Texture.Width * full.Texture.Height / 2);
        foreach (string text in new[] { "COMBO x12", "0123456789", "+5 NEW BEST!" })
            Assert.Equal(Raylib.MeasureTextEx(full, text, 144, 2), Raylib.MeasureTextEx(combo, text, 144, 2));
        Assert.Equal(combo.Texture.Id, fonts.Pick(FontWeight.Bold, 140, "42").Texture.Id);
        // Any other character takes the full atlas of its size, and small text an atlas of its own size.
        Assert.Equal(full.Texture.Id, fonts.Pick(FontWeight.Bold, 144, "Best 12").Texture.Id);
        Assert.Equal(full.Texture.Id, fonts.Pick(FontWeight.Bold, 144, "12 \u2022").Texture.Id);
        Assert.NotEqual(combo.Texture.Id, fonts.Pick(FontWeight.Bold, 30, "42").Texture.Id);
        Assert.Equal(3, fonts.loadedAtlases);
    }

    [WindowFact]
    public void Small_text_draws_from_an_atlas_without_latin_1_and_text_with_latin_1_from_the_full_one()
    {
        using var window = new HiddenWindow(64, 64, "fonts");
        using var fonts = new UiFonts();
        Font full = fonts.Pick(FontWeight.Regular, 18);
        Font text = fonts.Pick(FontWeight.Regular, 18, "A wrapped paragraph, 2500 clicks: 0");
        Assert.NotEqual(full.Texture.Id, text.Texture.Id);
        Assert.True(text.GlyphCount < full.GlyphCount * 2 / 3);
        // The screens' symbols are in it; any Latin-1 letter takes the full atlas, which draws it.
        foreach (string s in new[] { "Next →", "Wait…", "✓ done", "Enter: throw\nEsc: back" })
        {
            Assert.Equal(text.Texture.Id, fonts.Pick(FontWeight.Regular, 18, s).Texture.Id);
            Assert.Equal(Raylib.MeasureTextEx(full, s, 18, 1), Raylib.MeasureTextEx(text, s, 18, 1));
        }
        foreach (string s in new[] { "Café", "© 2027", "naïve" })
            Assert.Equal(full.Texture.Id, fonts.Pick(FontWeight.Regular, 18, s).Texture.Id);
        Assert.NotEqual(Raylib.GetGlyphIndex(full, 'é'), Raylib.GetGlyphIndex(full, '?'));
        Assert.Equal(2, fonts.loadedAtlases);
    }
}
