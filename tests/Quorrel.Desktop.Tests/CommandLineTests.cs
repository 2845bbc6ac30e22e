/*
 * Checks how the command line is read, refused and documented, and how the portrait view is fitted
 * into a window. The parsing tests call CommandLine.Parse directly and look at the options it
 * returns or at the message of its UsageException. Exit codes are checked on a child process: 2
 * with the usage for bad input, 1 with a single line for a start that fails at run time, 0 for
 * help. Help texts and the manual page are held against the option tables, so a row missing from
 * the text fails here. The layout tests work on plain numbers and open no window.
 */
using Quorrel.Engine;

namespace Quorrel.Desktop.Tests;

public class CommandLineTests : IDisposable
{
    /// <summary>
    /// Only a name: the tests that need the folder create it themselves, which is why Dispose looks
    /// before it deletes.
    /// </summary>
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_tmp)) Directory.Delete(_tmp, true);
    }

    [Fact]
    public void Options_are_read()
    {
        // The seed is negative on purpose: "-12" has to be taken as the value of --seed and not as
        // another option.
        var o = CommandLine.Parse(["--data-dir", "/tmp/d", "--seed", "-12", "--size", "720x1280", "--frames", "30", "--screenshot", "a.png", "--gallery", "knives"]);
        Assert.Equal(("/tmp/d", -12, 720, 1280, 30, "a.png", "knives"), (o.dataDir, o.seed, o.width, o.height, o.frames, o.screenshot, o.gallery));
        // --gallery may stand without a value and then reads as an empty string, where --seed
        // without one is refused.
        Assert.Equal("", CommandLine.Parse(["--gallery"]).gallery);
        var auto = CommandLine.Parse(["--autoplay", "40", "--headless"]);
        Assert.Equal((40, true), (auto.autoplay, auto.headless));
        // Accepted because --frames is there too; --headless alone is refused.
        Assert.True(CommandLine.Parse(["--headless", "--frames", "10"]).headless);
        // Without --fps the game's own target frame rate holds; 0 is uncapped.
        Assert.Equal((null, 0, 144), (CommandLine.Parse([]).fps, CommandLine.Parse(["--fps", "0"]).fps, CommandLine.Parse(["--fps", "144"]).fps));
        Assert.True(CommandLine.Parse(["--help"]).help);
        var keys = CommandLine.Parse(["--autoplay", "5", "--autoplay-input", "keys", "--dev"]);
        Assert.Equal(("keys", true), (keys.autoplayInput, keys.dev));
        Assert.Equal(("finger", false), (CommandLine.Parse([]).autoplayInput, CommandLine.Parse([]).dev));
    }

    [Fact]
    public void Values_after_an_equals_sign_read_as_separate_ones_and_a_double_dash_ends_the_options()
    {
        // --write-icon takes its file after the equals sign and its size from the next argument,
        // so both ways of giving a value meet in one option.
        var o = CommandLine.Parse(["--seed=-4", "--size=600x1000", "--gallery=knives", "--write-icon=a.png", "64"]);
        Assert.Equal((-4, 600, 1000, "knives", "a.png", 64), (o.seed, o.width, o.height, o.gallery, o.writeIcon, o.writeIconSize));
        // After the double dash "--seed" is a plain argument, and Parse refuses it by name instead
        // of reading the seed.
        Assert.Equal("unexpected argument '--seed'", Assert.Throws<UsageException>(() => CommandLine.Parse(["--", "--seed", "1"])).Message);
    }

    [Fact]
    public void Every_help_fits_80_columns_and_names_every_option_its_table_reads()
    {
        // Each help text is paired with the names in its own table, read while the test runs, so a
        // new row is checked without a change here.
        var helps = new (string help, IEnumerable<string> options)[]
        {
            (CommandLine.Help(), CommandLine.Table.rows.Select(r => r.name)),
            (Quorrel.Game.Config.TableCommand.Help(), Quorrel.Game.Config.TableCommand.Table.rows.Select(r => r.name)),
            (Quorrel.Desktop.Balance.BalanceCommand.Help(), Quorrel.Desktop.Balance.BalanceCommand.Table.rows.Select(r => r.name)),
        };
        foreach (var (help, options) in helps)
        {
            Assert.All(help.Split('\n'), l => Assert.True(l.Length <= 80, $"wider than 80 columns: '{l}'"));
            Assert.All(options, name => Assert.Contains(name, help));
        }
        // The game's own help shows how each command is started, with every balance option.
        Assert.Contains("--max-level L", CommandLine.Help());
        Assert.Contains("tables export --shipped CSV_DIR", CommandLine.Help());
    }

    [Fact]
    public void The_manual_page_lists_every_option_and_reads_without_a_warning()
    {
        string man = ManPage.Text();
        // The name is escaped before the search because the page writes its hyphens for roff:
        // --seed stands there as \-\-seed.
        foreach (var row in CommandLine.Table.rows)
            Assert.Contains(Man.Escape(row.name), man);
        // \fB and \fR switch to bold and back to roman. --max-level belongs to the balance command
        // and --shipped to tables export, so the page has to cover the commands too.
        Assert.Contains("\\fB\\-\\-max\\-level\\fR", man);
        Assert.Contains("\\fB\\-\\-shipped\\fR", man);
        // On a machine without groff the test passes at this point, having checked the names only.
        if (!File.Exists("/usr/bin/groff")) return;
        Directory.CreateDirectory(_tmp);
        string file = Path.Combine(_tmp, "quorrel.6");
        File.WriteAllText(file, man);
        // -z formats the page without printing it and -ww asks for all warnings, so whatever
        // arrives on stderr is a complaint about the page.
        var psi = new System.Diagnostics.ProcessStartInfo("/usr/bin/groff", ["-man", "-ww", "-z", file]) { RedirectStandardError = true };
        using var groff = System.Diagnostics.Process.Start(psi)!;
        // Read to the end before waiting: the other way round, groff could block on a full pipe
        // while the test waits for it to exit.
        string warnings = groff.StandardError.ReadToEnd();
        groff.WaitForExit();
        // The exit code alone would not do, since groff can warn and still exit with 0.
        Assert.Equal((0, ""), (groff.ExitCode, warnings));
    }

    /// <summary>
    /// The message comes first because params gathers the remaining values as the arguments. It may
    /// be just a part of the full text. "10x10" has the right form and is still refused, with the
    /// same message as "540".
    /// </summary>
    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("--seed wants a whole number, not 'abc'", "--seed", "abc")]
    [InlineData("--seed wants a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("option --seed needs a value", "--seed")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "540")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "10x10")]
    [InlineData("--frames wants a positive whole number, not '0'", "--frames", "0")]
    [InlineData("should end in .png", "--screenshot", "shot.jpg")]
    [InlineData("--fps wants a whole number from 0 (uncapped) to 1000, not '-5'", "--fps", "-5")]
    [InlineData("--fps wants a whole number from 0 (uncapped) to 1000, not '60.5'", "--fps", "60.5")]
    [InlineData("--fps wants a whole number from 0 (uncapped) to 1000, not '5000'", "--fps", "5000")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--autoplay wants a positive whole number of throws, not '0'", "--autoplay", "0")]
    [InlineData("--autoplay wants a positive whole number of throws, not 'many'", "--autoplay", "many")]
    [InlineData("--headless needs --autoplay N, --frames N or --replay FILE", "--headless")]
    [InlineData("--screenshot needs the window", "--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("--gallery needs the window", "--gallery", "knives", "--headless", "--autoplay", "3")]
    [InlineData("--autoplay-input is finger or keys, not 'pad'", "--autoplay", "3", "--autoplay-input", "pad")]
    [InlineData("--autoplay-input needs --autoplay N", "--autoplay-input", "keys")]
    public void Bad_options_are_named(string message, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Bad_input_exits_with_2_a_one_line_message_and_the_usage_writing_nothing()
    {
        Directory.CreateDirectory(_tmp);
        string data = Path.Combine(_tmp, "data");
        string blocker = Path.Combine(_tmp, "a-file");
        File.WriteAllText(blocker, "");
        // The data folder comes before the bad option in each case, so a program that acted on
        // options while reading them would already have made it.
        var cases = new (string[] args, string message)[]
        {
            (["--data-dir", data, "--bogus"], "quorrel: unknown option --bogus"),
            (["--data-dir", data, "--seed", "twelve"], "quorrel: --seed wants a whole number, not 'twelve'"),
            (["--data-dir", data, "--gallery", "nope"], "quorrel: no gallery page 'nope'"),
        };
        foreach (var (args, message) in cases)
        {
            var (code, stdout, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3), args);
            Assert.Equal(2, code);
            var lines = stderr.Split('\n');
            // Only the start of the first line is fixed; the usage has to follow somewhere after
            // it.
            Assert.StartsWith(message, lines[0]);
            Assert.Contains("usage: quorrel", stderr);
            Assert.Equal("", stdout);
            Assert.False(Directory.Exists(data), $"{string.Join(' ', args)} wrote the data folder");
        }
    }

    [Fact]
    public void A_start_refused_at_run_time_exits_with_1_and_one_line_without_the_usage()
    {
        Directory.CreateDirectory(_tmp);
        string blocker = Path.Combine(_tmp, "a-file");
        // A folder cannot be made below a plain file, whatever rights the test runs with, so this
        // start fails for root as well.
        File.WriteAllText(blocker, "");
        // HOME is set but is not a full path, and the XDG variables that could name a folder in
        // its place are null.
        var noHome = new Dictionary<string, string?> { ["HOME"] = "home", ["XDG_DATA_HOME"] = null, ["XDG_CACHE_HOME"] = null };
        var cases = new (Dictionary<string, string?> env, string[] args, string message)[]
        {
            (new(), ["--data-dir", Path.Combine(blocker, "inside"), "--headless", "--frames", "1"], "quorrel: cannot write the data folder"),
            // Without a home the progress would land in the folder the game was started from.
            (noHome, ["--headless", "--frames", "1"], "quorrel: there is no home folder to keep the progress in (HOME is 'home', not a full path)"),
        };
        foreach (var (env, args, message) in cases)
        {
            var (code, stdout, stderr) = StartupFaultTests.Run(env, args);
            Assert.True(code == 1, $"{string.Join(' ', args)}: exit {code}: {stderr}");
            Assert.StartsWith(message, stderr);
            // TrimEnd takes off the closing newline, which Split would otherwise turn into a
            // second, empty line.
            Assert.Single(stderr.TrimEnd().Split('\n'));
            Assert.Equal("", stdout);
        }
        // A HOME of "home" taken as it stands would have become a folder below the working
        // directory.
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "home")));
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0_for_the_game_and_each_command()
    {
        var (code, stdout, _) = GameProcess.Run(TimeSpan.FromMinutes(3), "--help");
        Assert.Equal(0, code);
        // This list is written by hand, so a new option is not looked for here until it is added.
        foreach (var opt in new[] { "--data-dir", "--seed", "--size", "--frames", "--screenshot", "--gallery", "--autoplay", "--autoplay-input", "--dev", "--headless", "--help", "tables import", "tables export" })
            Assert.Contains(opt, stdout);
        foreach (var args in new[] { new[] { "tables", "--help" }, ["tables", "-h"], ["balance", "--help"], ["balance", "-h"] })
        {
            var (c, o, e) = GameProcess.Run(TimeSpan.FromMinutes(3), args);
            // Help that was asked for is ordinary output, so stderr has to stay empty.
            Assert.Equal((0, ""), (c, e));
            Assert.StartsWith($"usage: quorrel {args[0]}", o);
        }
    }
}

public class ViewLayoutTests
{
    /// <summary>
    /// The view takes the largest scale that fits both ways. For 1000x600 that is 600 / 960 =
    /// 0.625, which makes the width 337.5, rounded to 338, and leaves (1000 - 338) / 2 = 331 on the
    /// left. For 540x1200 the scale is 1 and (1200 - 960) / 2 = 120 is left above.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 600, 331, 0, 338, 600)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void The_view_keeps_the_portrait_aspect_centred(int ww, int wh, int x, int y, int w, int h) =>
        Assert.Equal(new ViewLayout(x, y, w, h), ViewLayout.Fit(ww, wh, 540, 960));

    [Fact]
    public void Window_pixels_map_to_game_pixels_with_the_origin_bottom_left()
    {
        var v = ViewLayout.Fit(1000, 600, 540, 960);
        // Window y runs down and game y runs up, so the view's top left corner becomes (0, 600).
        // Results are in the view's own pixels, here 338 by 600, not scaled to 540x960.
        Assert.Equal(new System.Numerics.Vector2(0, 600), v.ToGame(new(331, 0)));
        // 500 - 331 = 169 across, and 600 - 300 = 300 up from the bottom.
        Assert.Equal(new System.Numerics.Vector2(169, 300), v.ToGame(new(500, 300)));
        Assert.Equal(new System.Numerics.Vector2(0, 0), v.ToGame(new(10, 700))); // outside: clamped
        // x = 10 lies in the left bar, which ends at 331. ToGame would move such a point onto the
        // view's edge, so only Contains can tell that it was outside.
        Assert.False(v.Contains(new(10, 300)));
        Assert.True(v.Contains(new(500, 300)));
    }
}
