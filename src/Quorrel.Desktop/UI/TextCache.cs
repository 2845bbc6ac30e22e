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
    public readonly List<(int start, float width)> lines = new();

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
        if (!label.wrap)
        {
            // Lines cut straight out of the text: a score or a countdown that changes costs no garbage.
            ReadOnlySpan<char> rest = label.text;
            while (true)
            {
                int nl = rest.IndexOf('\n');
                AddLine(nl < 0 ? rest : rest[..nl], font, px, spacing, ref len);
                if (nl < 0) return;
                rest = rest[(nl + 1)..];
            }
        }
        var paragraphs = label.text.Split('\n');
        foreach (var para in paragraphs)
        {
            if (!label.wrap)
            {
                AddLine(para, font, px, spacing, ref len);
                continue;
            }
            var words = para.Split(' ');
            var current = new StringBuilder();
            foreach (var w in words)
            {
                string trial = current.Length == 0 ? w : current + " " + w;
                if (current.Length > 0 && Measure(trial, font, px, spacing) > boxWidth)
                {
                    AddLine(current.ToString(), font, px, spacing, ref len);
                    current.Clear().Append(w);
                }
                else
                {
                    current.Clear().Append(trial);
                }
            }
            AddLine(current.ToString(), font, px, spacing, ref len);
        }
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

    private static float Measure(string s, Font font, float px, float spacing)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        Span<byte> buf = n < 512 ? stackalloc byte[n + 1] : new byte[n + 1];
        Encoding.UTF8.GetBytes(s, buf);
        buf[n] = 0;
        fixed (byte* p = buf) return Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing).X;
    }
}
