using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// The glyph quads of a label, for effects that move or colour single letters: four vertices per character of
/// the text (bottom-left, top-left, top-right, bottom-right, in the label's own space, canvas units), with a colour each.
/// Spaces get an empty quad where they stand, so character i always owns vertices 4i to 4i+3.
/// </summary>
public sealed class TextMesh
{
    public Vector3[] vertices = [];
    public Color[] colors = [];
    /// <summary>The text the quads were laid out for.</summary>
    public string text { get; private set; } = "";
    public int characterCount => text.Length;

    public static int VertexIndexOf(int characterIndex) => characterIndex * 4;

    /// <summary>Makes room for a text, reusing the arrays while its length stays the same.</summary>
    public void Reset(string forText)
    {
        text = forText;
        int n = forText.Length * 4;
        if (vertices.Length != n) vertices = new Vector3[n];
        if (colors.Length != n) colors = new Color[n];
    }

    /// <summary>Places letter ch's quad (corners x0,y0 to x1,y1) and colours it.</summary>
    public void SetGlyph(int ch, float x0, float y0, float x1, float y1, Color c)
    {
        int v = ch * 4;
        vertices[v] = new Vector3(x0, y0, 0);
        vertices[v + 1] = new Vector3(x0, y1, 0);
        vertices[v + 2] = new Vector3(x1, y1, 0);
        vertices[v + 3] = new Vector3(x1, y0, 0);
        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = c;
    }
}

/// <summary>Lays a label's text out into glyph quads. The host sets one that knows the real font; headless, letters are evenly spaced.</summary>
public interface ITextLayout
{
    void Build(Label label, UiRect rect, TextMesh into);
}

/// <summary>The headless layout: every letter 0.55 of the font size wide, lines 1.15 apart, aligned like the host's.</summary>
public sealed class MonospaceTextLayout : ITextLayout
{
    public static readonly MonospaceTextLayout Instance = new();

    public void Build(Label label, UiRect rect, TextMesh into)
    {
        string text = label.text;
        into.Reset(text);
        float size = label.fontSize, advance = size * 0.55f, lineH = size * 1.15f;
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float blockH = lineH * lines;
        int col = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float top = row switch { 0 => rect.yMax, 1 => rect.y + rect.height * 0.5f + blockH * 0.5f, _ => rect.y + blockH };
        int lineStart = 0, line = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            float width = (i - lineStart) * advance;
            float left = col switch { 0 => rect.x, 1 => rect.x + (rect.width - width) * 0.5f, _ => rect.xMax - width };
            float y1 = top - line * lineH - (lineH - size) * 0.5f, y0 = y1 - size;
            for (int k = lineStart; k < i; k++)
            {
                float x0 = left + (k - lineStart) * advance, x1 = x0 + (text[k] == ' ' ? 0 : advance);
                into.SetGlyph(k, x0, y0, x1, y1, label.color);
            }
            if (i < text.Length) into.SetGlyph(i, left + width, y0, left + width, y0, label.color);
            lineStart = i + 1;
            line++;
        }
    }
}
