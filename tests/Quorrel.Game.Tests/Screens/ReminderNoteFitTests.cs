/*
 * Checks that a reminder of any tested length is fitted to a card of 820 by 110: joined to one
 * line of text, given a size, and cut with an ellipsis when it is too long.
 */
using Quorrel.Game.Screens;

namespace Quorrel.Game.Tests.Screens;

public class ReminderNoteFitTests
{
    [Theory]
    [InlineData(12, false)]
    [InlineData(60, false)]
    [InlineData(120, false)]
    [InlineData(400, true)]
    [InlineData(2_000_000, true)] // once stalled the frame for a minute
    public void A_reminder_of_any_length_fits_its_card_on_whole_lines(int length, bool cut)
    {
        // Builds six-character pieces, where every seventh, starting with the fourth, ends in a
        // line break, and trims them to the exact length.
        var words = string.Concat(Enumerable.Range(0, length / 6 + 1).Select(i => i % 7 == 3 ? "knife\n" : "board ")).Substring(0, length);
        var (text, size) = ReminderNote.Fit(words, 820, 110);

        Assert.Equal(cut, text.EndsWith('\u2026'));
        Assert.DoesNotContain('\n', text);
        // Wrapped at spaces with letters at their widest, its lines stay inside the card.
        int perLine = (int)(820 / (size * 0.55f)), lines = 1, used = 0;
        foreach (var w in text.Split(' '))
        {
            // Counts lines by greedy wrapping. At size 40 a line holds 37 letters: six five-letter
            // words take 35 with their spaces, and a seventh would need 41, so it starts a new
            // line.
            if (used > 0 && used + 1 + w.Length > perLine) { lines++; used = w.Length; }
            else used += (used > 0 ? 1 : 0) + w.Length;
        }
        Assert.True(lines * size * 1.15f <= 110, $"{lines} lines at {size}");
        if (!cut) Assert.Equal(words.Replace('\n', ' ').Trim(), text);
    }
}
