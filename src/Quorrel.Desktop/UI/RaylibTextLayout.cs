/*
 * Turns a label's text into one quad per character, in canvas units with y up, which
 * UiDrawer.DrawMesh later textures. Build measures in screen pixels, since font size and spacing
 * scale with the canvas, and multiplies by toLocal on the way out. Advance supplies both the line
 * widths and the pen steps, so alignment and letter positions agree.
 */
using System.Numerics;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.UI;

/// <summary>Lays labels out into glyph quads with the real font's metrics, placing letters exactly where plain text draws them.</summary>
internal sealed unsafe class RaylibTextLayout(UiFonts fonts) : ITextLayout
{
    public void Build(Label label, UiRect rect, TextMesh into)
    {
        string text = label.text;
        into.Reset(text);
        float scale = UiLayout.RootCanvas(label.transform)?.scaleFactor ?? 1f;
        float basePx = label.fontSize * scale;
        Font font = fonts.Pick(label.font.weight, basePx, label.text);
        float k = basePx / font.BaseSize;
        float spacing = label.letterSpacing * scale;
        float toLocal = 1f / scale;
        float lineH = basePx * 1.15f;
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float blockH = lineH * lines;
        // Alignment counts along rows of three: 5 gives col 2 (right) and row 1 (middle).
        int col = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.y + rect.height * 0.5f + blockH * 0.5f * toLocal,
            _ => rect.y + blockH * toLocal,
        };
        int lineStart = 0, line = 0;
        // Runs one step past the end so the last line, which has no newline after it, is laid out
        // too.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            float width = 0;
            for (int j = lineStart; j < i; j++) width += Advance(font, text[j], k) + (j + 1 < i ? spacing : 0);
            float lw = width * toLocal;
            float left = col switch { 0 => rect.x, 1 => rect.x + (rect.width - lw) * 0.5f, _ => rect.xMax - lw };
            // Half the leading goes above the glyphs: at 20 px the line is 23 px high, so they
            // start 1.5 px down.
            float glyphTop = top - line * lineH * toLocal - (lineH - basePx) * 0.5f * toLocal;
            float pen = 0; // pixels from the line's left
            for (int j = lineStart; j < i; j++)
            {
                int idx = Raylib.GetGlyphIndex(font, text[j]);
                GlyphInfo g = font.Glyphs[idx];
                Rectangle r = font.Recs[idx];
                float pad = font.GlyphPadding;
                float x0 = pen + (g.OffsetX - pad) * k, y0 = (g.OffsetY - pad) * k; // y down from the glyph box top
                // The quad includes the atlas padding because DrawMesh's texture coordinates do;
                // changing one alone would stretch the letters.
                float w = (r.Width + 2 * pad) * k, h = (r.Height + 2 * pad) * k;
                if (text[j] == ' ') w = h = 0;
                into.SetGlyph(j, left + x0 * toLocal, glyphTop - (y0 + h) * toLocal, left + (x0 + w) * toLocal, glyphTop - y0 * toLocal, label.color);
                pen += Advance(font, text[j], k) + spacing;
            }
            // A newline gets an empty quad, keeping quad indices equal to character indices.
            if (i < text.Length) into.SetGlyph(i, left + lw, glyphTop, left + lw, glyphTop, label.color);
            lineStart = i + 1;
            line++;
        }
    }

    private static float Advance(Font font, char c, float k)
    {
        int idx = Raylib.GetGlyphIndex(font, c);
        GlyphInfo g = font.Glyphs[idx];
        return (g.AdvanceX == 0 ? font.Recs[idx].Width : g.AdvanceX) * k;
    }
}
