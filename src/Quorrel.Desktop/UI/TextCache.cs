using System.Text;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.UI;

/// <summary>
/// A label's text as null-terminated UTF-8 lines, rebuilt only when the label's glyphs, size or width change,
/// so drawing an unchanged label allocates nothing.
/// </summary>
internal sealed unsafe class TextCache
{
    public int version = -1;
    public float width = -1;
    public float pixelSize = -1;
    public byte[] bytes = new byte[64];
    public readonly List<(int start, float width)> lines = new(4);

    public bool IsCurrent(Label label, float boxWidth, float px) => version == label.version && width == boxWidth && pixelSize == px;

    /// <summary>Splits at new lines and, when wrapping, at spaces so each line fits the box (line widths in pixels).</summary>
    public void Rebuild(Label label, Font font, float px, float spacing, float boxWidthUnits, float pixelsPerUnit)
    {
        version = label.version;
        width = boxWidthUnits;
        float boxWidth = boxWidthUnits * pixelsPerUnit;
        pixelSize = px;
        lines.Clear();
        int len = 0;
        // Lines cut straight out of the text, wrapped or not: a score, a countdown or a notice that changes costs no garbage.
        ReadOnlySpan<char> rest = label.text;
        while (true)
        {
            int nl = rest.IndexOf('\n');
            var paragraph = nl < 0 ? rest : rest[..nl];
            if (label.wrap) AddWrapped(paragraph, font, px, spacing, boxWidth, ref len);
            else AddLine(paragraph, font, px, spacing, ref len);
            if (nl < 0) return;
            rest = rest[(nl + 1)..];
        }
    }

    // Breaks at spaces so that each line fits the box; a word wider than the box keeps a line of its own, and
    // spaces before a line's first word are dropped.
    private void AddWrapped(ReadOnlySpan<char> paragraph, Font font, float px, float spacing, float boxWidth, ref int len)
    {
        int lineStart = 0, lineEnd = 0, wordStart = 0;
        while (true)
        {
            int space = paragraph[wordStart..].IndexOf(' ');
            int wordEnd = space < 0 ? paragraph.Length : wordStart + space;
            if (lineEnd == lineStart) lineStart = wordStart;
            else if (Measure(paragraph[lineStart..wordEnd], font, px, spacing) > boxWidth)
            {
                AddLine(paragraph[lineStart..lineEnd], font, px, spacing, ref len);
                lineStart = wordStart;
            }
            lineEnd = wordEnd;
            if (space < 0) break;
            wordStart = wordEnd + 1;
        }
        AddLine(paragraph[lineStart..lineEnd], font, px, spacing, ref len);
    }

    private void AddLine(ReadOnlySpan<char> s, Font font, float px, float spacing, ref int len)
    {
        int need = Encoding.UTF8.GetByteCount(s) + 1;
        if (len + need > bytes.Length) Array.Resize(ref bytes, Math.Max(bytes.Length * 2, len + need));
        int n = Encoding.UTF8.GetBytes(s, bytes.AsSpan(len));
        bytes[len + n] = 0;
        lines.Add((len, MeasureAt(len, font, px, spacing)));
        len += n + 1;
    }

    private float MeasureAt(int start, Font font, float px, float spacing)
    {
        fixed (byte* p = &bytes[start]) return Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing).X;
    }

    // Drawing happens on one thread only.
    private static byte[] _scratch = new byte[256];

    private static float Measure(ReadOnlySpan<char> s, Font font, float px, float spacing)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        if (n + 1 > _scratch.Length) Array.Resize(ref _scratch, Math.Max(_scratch.Length * 2, n + 1));
        Encoding.UTF8.GetBytes(s, _scratch);
        _scratch[n] = 0;
        fixed (byte* p = _scratch) return Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing).X;
    }
}
