/*
 * Checks a table of command line options that parses words into a target object and also writes
 * its own help text, synopsis and manual page. One shared table is built by chained calls, and the
 * Parse helper runs it on a fresh Got, so results do not carry over between cases. The tests on
 * help and the manual page build small tables of their own, since they compare exact text.
 */
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Hosting;

public class OptionTableTests
{
    private sealed class Got
    {
        public int? n;
        public bool flag;
        public string? a, b, page;
        public bool pageGiven;
        public readonly List<string> words = [];
    }

    private static readonly OptionTable<Got> Table = new OptionTable<Got>()
        .Value("--n", "N", "a number", (g, v) => g.n = int.Parse(v, System.Globalization.CultureInfo.InvariantCulture))
        .Switch("--flag", "a switch", g => g.flag = true, alias: "-f")
        .Values("--pair", "A B", "two values", (g, a, b) => (g.a, g.b) = (a, b))
        .Optional("--page", "PAGE", () => "a page, or the default one", (g, v) => (g.page, g.pageGiven) = (v, true));

    private static Got Parse(params string[] args)
    {
        var g = new Got();
        Table.Parse(args, g, (t, w) => t.words.Add(w));
        return g;
    }

    [Fact]
    public void Values_are_read_separate_or_after_an_equals_sign_and_a_double_dash_ends_the_options()
    {
        Assert.Equal(-3, Parse("--n", "-3").n);
        Assert.Equal(7, Parse("--n=7").n);
        // The value is split off at the first equals sign only, so x=1 stays whole and y is taken
        // from the next word. After the double dash, --n is a plain word and n stays null.
        var g = Parse("--pair=x=1", "y", "-f", "word", "--", "--n", "-f");
        Assert.Equal(("x=1", "y", true), (g.a, g.b, g.flag));
        Assert.Equal(["word", "--n", "-f"], g.words);
        Assert.Null(g.n);
        Assert.Equal("", Parse("--page=").page);
        // An optional value is taken unless the next word is another option.
        Assert.Equal((null, true), (Parse("--page", "--flag").page, Parse("--page", "--flag").flag));
        Assert.Equal("ui", Parse("--page", "ui").page);
        Assert.Equal("--n", Parse("--page=--n").page);
    }

    /// <summary>
    /// Names are matched whole, so --n2=1 is not read as --n with something after it, and --pair
    /// given one of its two values counts as lacking a value.
    /// </summary>
    [Theory]
    [InlineData("unknown option --m", "--m", "1")]
    [InlineData("unknown option --n2", "--n2=1")]
    [InlineData("option --n needs a value", "--n")]
    [InlineData("option --n needs a value", "--n", "--flag")]
    [InlineData("option --pair needs a value", "--pair", "a")]
    [InlineData("option --flag takes no value", "--flag=yes")]
    public void Mistakes_are_named(string message, params string[] args) =>
        Assert.Equal(message, Assert.Throws<UsageException>(() => Parse(args)).Message);

    [Fact]
    public void Words_are_refused_by_a_command_that_takes_none()
    {
        var e = Assert.Throws<UsageException>(() => Table.Parse(["--", "--n"], new Got()));
        Assert.Equal("unexpected argument '--n'", e.Message);
    }

    [Fact]
    public void Help_wraps_every_line_within_the_width_and_lists_each_row()
    {
        var t = new OptionTable<Got>()
            .Value("--long-option-name", "VALUE", string.Join(' ', Enumerable.Repeat("word", 40)), (_, _) => { })
            .Switch("--x", "short", _ => { }, alias: "-x");
        string help = t.Help(60);
        Assert.All(help.Split('\n'), l => Assert.True(l.Length <= 60, $"too long: '{l}'"));
        // This head is too long for the column where the short row's description starts, so its
        // text follows after two spaces.
        Assert.StartsWith("  --long-option-name VALUE  word word", help);
        Assert.Contains("\n  -x, --x            short", help);
        Assert.Equal("[--long-option-name VALUE] [--x]", t.Synopsis());
    }

    [Fact]
    public void The_manual_page_escapes_dashes_and_keeps_a_text_line_from_reading_as_a_request()
    {
        var t = new OptionTable<Got>().Value("--n", "N", ".hidden or 'quoted\\", (_, _) => { });
        // A roff line that begins with a dot is a request, so \& goes before it, and a bare
        // backslash would start an escape, so it becomes \e.
        Assert.Equal(".TP\n\\fB\\-\\-n\\fR \\fIN\\fR\n\\&.hidden or 'quoted\\e\n", t.Roff());
    }
}
