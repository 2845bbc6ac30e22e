/*
 * Checks how a TextCache breaks a label's text into lines, measures them and reuses its storage,
 * with raylib's default font in a hidden window. One cache is rebuilt for each case in a table,
 * and Lines decodes the result for comparison. The same cache is then rebuilt with changed words
 * while this thread's allocations are counted.
 */
using System.Text;
using Quorrel.Desktop.UI;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Tests;

/// <summary>Tests that open raylib's one window inside the test process: one at a time.</summary>
[CollectionDefinition("In-process window")]
public sealed class InProcessWindowCollection { }

[Collection("In-process window")]
public class TextCacheWindowTests
{
    private static string[] Lines(TextCache cache)
    {
        var lines = new string[cache.lines.Count];
        for (int i = 0; i < lines.Length; i++)
        {
            // A line's bytes run from its start to the next zero byte, so an empty line has end
            // equal to start and decodes to "".
            int start = cache.lines[i].start, end = Array.IndexOf(cache.bytes, (byte)0, start);
            lines[i] = Encoding.UTF8.GetString(cache.bytes, start, end - start);
        }
        return lines;
    }

    [WindowFact]
    public void Wrapped_text_breaks_at_spaces_to_fit_and_rebuilding_it_costs_no_garbage()
    {
        using var window = new HiddenWindow(64, 64, "text cache");
        Font font = Raylib.GetFontDefault();
        const float px = 20;
        float Width(string s) => Raylib.MeasureTextEx(font, s, px, 0).X;
        float box = Width("alpha beta") + 1; // "alpha beta" fits, one more word does not
        var cases = new (string text, bool wrap, string[] lines)[]
        {
            ("alpha beta gamma", true, ["alpha beta", "gamma"]),
            ("alpha beta gamma", false, ["alpha beta gamma"]),
            ("a unbreakablewordwiderthanthebox b", true, ["a", "unbreakablewordwiderthanthebox", "b"]),
            ("alpha\n\nalpha beta gamma", true, ["alpha", "", "alpha beta", "gamma"]),
            ("", true, [""]),
        };
        // Sharing one cache across the cases also shows up lines left over from a longer text
        // before.
        var cache = new TextCache();
        foreach (var (text, wrap, lines) in cases)
        {
            var label = new Label { text = text, wrap = wrap };
            cache.Rebuild(label, font, px, 0, box, 1f);
            Assert.Equal(lines, Lines(cache));
            for (int i = 0; i < lines.Length; i++) Assert.Equal(Width(lines[i]), cache.lines[i].width, 0.01f);
        }

        // A notice whose words change, once the cache has grown to its size: no garbage.
        var notice = new Label { text = "alpha beta gamma", wrap = true };
        // Growth happens here, before counting; "delta" is as long as "gamma", so the next text
        // needs no more room.
        cache.Rebuild(notice, font, px, 0, box, 1f);
        notice.text = "alpha beta delta";
        long before = GC.GetAllocatedBytesForCurrentThread();
        cache.Rebuild(notice, font, px, 0, box, 1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Lines itself allocates, so it runs only after the count is taken.
        Assert.Equal(["alpha beta", "delta"], Lines(cache));
    }
}
