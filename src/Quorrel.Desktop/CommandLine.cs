/*
 * Turns the argument list into an Options object and builds the usage and help texts from the same
 * option table, so a row added there is parsed and listed together. Each row's handler checks its
 * own value and stores it in the Options it is given. Parse runs the table over a new Options,
 * then checks the combinations that can only be judged once the whole line is read. A refused
 * value or combination throws UsageException with the sentence to show. CheckSize stands apart: it
 * needs the screen's size from its caller and returns its refusal as text instead of throwing.
 */
using System.Globalization;
using System.Text;
using Quorrel.Engine;

namespace Quorrel.Desktop;

/// <summary>The game's command line: options for players and for automated runs.</summary>
public sealed class Options
{
    /// <summary>
    /// Null when --data-dir was not given; its handler refuses an empty value, so a set value has
    /// at least one character.
    /// </summary>
    public string? dataDir;
    /// <summary>
    /// The handlers never let record and replay both be set, nor replay together with dataDir;
    /// tables goes with either.
    /// </summary>
    public string? tables, record, replay;
    /// <summary>The designers' tables, recording or replay, prepared before the game starts.</summary>
    public DesignerRun? designer;
    /// <summary>
    /// Null means no seed was asked for, which differs from 0: the whole int range is accepted,
    /// negatives included.
    /// </summary>
    public int? seed;
    /// <summary>
    /// The same 540 and 960 stand as literals in CheckSize, which must always let the default
    /// through: change them together.
    /// </summary>
    public int width = 540, height = 960;
    /// <summary>
    /// Null for no limit, otherwise at least 1; it is also one of the three ways a headless run
    /// gets an end.
    /// </summary>
    public int? frames;
    /// <summary>
    /// Null and 0 differ: null leaves the game's own rate, 0 asks for no cap.
    /// </summary>
    public int? fps;
    public string? screenshot;
    /// <summary>
    /// Three states: null when the option is absent, empty when it was given without a page,
    /// otherwise the page's name as typed, not checked here.
    /// </summary>
    public string? gallery;
    public int? autoplay;
    /// <summary>How the autoplay throws: "finger" (a swipe) or "keys" (the keyboard's aim and charge).</summary>
    public string autoplayInput = "finger";
    /// <summary>A developer's run: F1 slides the tuning panel.</summary>
    public bool dev;
    public bool headless;
    public bool help;
    public bool version;
    /// <summary>--size was given: that size is for this run only and the window is not remembered.</summary>
    public bool sizeGiven;
    public string? writeIcon;
    public string? writeMan;
    /// <summary>
    /// Stays 0 unless --write-icon was given, so read it only when writeIcon is not null.
    /// </summary>
    public int writeIconSize;
}

public static class CommandLine
{
    /// <summary>The largest window side when the screen's size is not known.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Every option of the game, in the order --help and the manual page list them. A new option is one row
    /// here: its spelling, its value, its line of help and what it sets.
    /// </summary>
    public static readonly OptionTable<Options> Table = new OptionTable<Options>()
        .Value("--data-dir", "DIR", OperatingSystem.IsWindows()
            ? @"keep progress, settings and logs in DIR (default: %APPDATA%\Quorrel)"
            : "keep progress, settings and logs in DIR (default: $XDG_DATA_HOME/quorrel, i.e. ~/.local/share/quorrel)", (o, v) =>
        {
            if (v.Length == 0) throw new UsageException("--data-dir needs a folder");
            // The replay handler makes the same test the other way round, so the pair is refused
            // whichever option comes first. Both tests are needed, since each sees only what was
            // set before it.
            if (o.replay is not null) throw new UsageException("--replay plays in a folder of its own: leave out --data-dir");
            o.dataDir = v;
        })
        .Value("--seed", "N", "seed the game's randomness (a whole number)", (o, v) => o.seed = Whole("--seed", v, "a whole number", int.MinValue, int.MaxValue, sign: true))
        .Value("--size", "WxH", "window size in pixels for this run (default: the last window, or 540x960 fitted to the monitor); not remembered", (o, v) =>
        {
            var parts = v.Split('x', 'X');
            // NumberStyles.None takes digits only, so signs and spaces fail. "540x960" gives two
            // parts and passes; "x960" fails on its empty first part and "540x960x2" on having
            // three.
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                || w < 90 || h < 160 || w > MaxSide || h > MaxSide)
                throw new UsageException($"--size wants WIDTHxHEIGHT between 90x160 and {MaxSide}x{MaxSide}, not '{v}'");
            (o.width, o.height, o.sizeGiven) = (w, h, true);
        })
        .Value("--tables", "CSV_DIR", "play with the CSV tables in CSV_DIR, re-read whenever one is saved; new tables take effect at the next level", (o, v) =>
        {
            if (v.Length == 0) throw new UsageException("--tables needs a folder of CSV tables");
            o.tables = v;
        })
        .Value("--record", "FILE", "write the run down in FILE (JSON lines: seed, tables, every time step, touch and key)", (o, v) =>
        {
            // Mirrors the test in the --replay handler, so the order of the two options does not
            // matter.
            if (o.replay is not null) throw new UsageException("--record and --replay do not go together");
            o.record = v;
        })
        .Value("--replay", "FILE", "play a recorded run back exactly, in a folder of its own; with --frames N it stops at frame N", (o, v) =>
        {
            if (o.record is not null) throw new UsageException("--record and --replay do not go together");
            if (o.dataDir is not null) throw new UsageException("--replay plays in a folder of its own: leave out --data-dir");
            o.replay = v;
        })
        .Value("--frames", "N", "quit after N frames (game time then advances 1/60 s per frame)", (o, v) => o.frames = Whole("--frames", v, "a positive whole number", 1, int.MaxValue))
        .Value("--fps", "N", "cap the frame rate at N per second (0: uncapped, no vertical sync; default: the game's own 60)", (o, v) => o.fps = Whole("--fps", v, "a whole number from 0 (uncapped) to 1000", 0, 1000))
        .Value("--screenshot", "FILE", "at quit, save the game view as an RGB PNG", (o, v) => o.screenshot = Png("--screenshot", v))
        .Optional("--gallery", "PAGE", () => $"show a look-at page instead of the game (pages: {string.Join(", ", Quorrel.Game.Tools.Gallery.PageNames)})", (o, v) => o.gallery = v ?? "")
        .Value("--autoplay", "N", "the game plays N throws by itself, then prints its tally and quits", (o, v) => o.autoplay = Whole("--autoplay", v, "a positive whole number of throws", 1, int.MaxValue))
        .Value("--autoplay-input", "finger|keys", "how the autoplay throws: with a finger's swipe (the default) or with the keyboard's aim, charge and Enter", (o, v) =>
        {
            if (v is not ("finger" or "keys")) throw new UsageException($"--autoplay-input is finger or keys, not '{v}'");
            o.autoplayInput = v;
        })
        .Switch("--dev", "a developer's run: F1 slides the tuning panel (what the board decided, reset the best score, set the bugs) in place of the controls card", o => o.dev = true)
        .Switch("--headless", "run without a window, as fast as the machine allows (needs --autoplay, --frames or --replay)", o => o.headless = true)
        .Values("--write-icon", "FILE SIZE", $"write the game's icon as a SIZE px square PNG ({WindowIcon.MinSize} to {WindowIcon.MaxSize}) and exit; FILE.svg: the scalable icon (SIZE px nominally), FILE.ico: a Windows icon of every size up to SIZE", (o, file, size) =>
        {
            // An .ico or .svg name, in any letter case, is kept as it is; any other name must pass
            // the PNG check, so "icon.bmp" is refused.
            o.writeIcon = file.EndsWith(".ico", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? file : Png("--write-icon", file);
            o.writeIconSize = Whole("--write-icon", size, $"a size from {WindowIcon.MinSize} to {WindowIcon.MaxSize} pixels", WindowIcon.MinSize, WindowIcon.MaxSize);
        })
        .Value("--write-man", "FILE", "write this help as the manual page quorrel(6) in FILE and exit", (o, v) => o.writeMan = v)
        .Switch("--version", "print the version (and the commit it was built from)", o => o.version = true)
        .Switch("--help", "show this help", o => o.help = true, alias: "-h");

    /// <summary>
    /// Reads a whole number from min to max, both included, or throws with the option's name and
    /// the wanted form in the message.
    /// </summary>
    private static int Whole(string option, string v, string wanted, int min, int max, bool sign = false)
    {
        // TryParse also fails on overflow, so 3000000000 gets the same message as "abc". Without
        // sign, "+5" and "-5" are refused at the parse; 1001 for --fps parses and is then stopped
        // by max.
        if (!int.TryParse(v, sign ? NumberStyles.AllowLeadingSign : NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new UsageException($"{option} wants {wanted}, not '{v}'");
        return n;
    }

    /// <summary>
    /// Looks at the name's ending only, in any letter case, and returns the name unchanged; nothing
    /// is opened or written.
    /// </summary>
    private static string Png(string option, string v) =>
        v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? v : throw new UsageException($"{option} writes a PNG: '{v}' should end in .png");

    /// <summary>How the game is started, one form a line.</summary>
    public static IEnumerable<string> Synopsis() =>
    [
        "quorrel [options]",
        .. Quorrel.Game.Config.TableCommand.Synopsis.Select(s => "quorrel " + s),
        "quorrel balance " + Balance.BalanceCommand.Table.Synopsis("--help"),
    ];

    /// <summary>What the exit code says.</summary>
    public static readonly (int code, string meaning)[] ExitCodes =
    [
        (0, "the game (or the command) ran and ended normally"),
        (1, "it crashed (details in crash.log in the data folder), a start the game refused as it stood (no display, no home folder, a data folder it cannot write or another game is using), or a tables or balance command failed; one line on stderr says why"),
        (2, "a bad option or value, a recording or table folder an option names that cannot be used, then the usage where the option itself is wrong"),
    ];

    /// <summary>What follows a refused command line: how the game is started, and where the options are listed.</summary>
    public static string Usage => SynopsisText(80) + "(quorrel --help lists the options)";

    private static string SynopsisText(int width)
    {
        var sb = new StringBuilder();
        bool first = true;
        foreach (string form in Synopsis())
        {
            // Only the first form carries the label. The column 7 is the six characters of
            // "usage:" plus the gap of 1, so a longer label needs a larger number.
            OptionTable<Options>.AppendWrapped(sb, first ? "usage:" : "", form, width, 7, gap: 1, hang: 8);
            first = false;
        }
        return sb.ToString();
    }

    /// <summary>The --help text, wrapped to <paramref name="width"/> columns.</summary>
    public static string Help(int width = 80)
    {
        var sb = new StringBuilder(SynopsisText(width));
        sb.Append("\noptions:\n").Append(Table.Help(width)).Append('\n');
        sb.Append("\ncommands (each takes --help):\n");
        foreach (var (command, what) in Commands)
            OptionTable<Options>.AppendWrapped(sb, "  " + command, what, width, 21);
        sb.Append("\nexit status:\n");
        foreach (var (code, meaning) in ExitCodes)
            OptionTable<Options>.AppendWrapped(sb, $"  {code}", meaning, width, 6);
        sb.Append("\nin the game: F1 shows the controls (with --dev, the tuning panel instead)");
        return sb.ToString();
    }

    /// <summary>
    /// Only feeds the help text: a row here makes no command work, and a command's start form is
    /// listed by Synopsis.
    /// </summary>
    private static readonly (string command, string what)[] Commands =
    [
        ("tables", "build the game's JSON table assets from CSV (import), write them back out as CSV (export); export --shipped writes the tables built into this game"),
        ("balance", "let the autoplay bot play N runs headless and chart them: balance.csv and balance.png in --out DIR"),
    ];

    /// <summary>
    /// The window may be as large as the screen (a window of many thousand pixels a side costs gigabytes);
    /// the default size is always allowed. The reason when the size is too large.
    /// </summary>
    public static string? CheckSize(Options o, (int width, int height)? screen)
    {
        // With no known screen nothing is refused here; MaxSide, tested when --size was parsed, is
        // then the only upper bound.
        if (screen is not { } s) return null;
        // Raising each side to the default keeps 540x960 allowed on a low screen: 1366x768 gives a
        // largest window of 1366x960, so 540x960 passes and 1400x900 is refused for its width.
        int maxW = Math.Max(s.width, 540), maxH = Math.Max(s.height, 960);
        if (o.width <= maxW && o.height <= maxH) return null;
        return $"--size {o.width}x{o.height} is larger than the screen ({s.width}x{s.height}); the largest window here is {maxW}x{maxH}";
    }

    /// <summary>
    /// Returns a filled Options or throws UsageException, never a partly checked result.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        Table.Parse(args, o);
        // These checks wait until the table is done because the option they need may come later on
        // the line. Asking for help lifts them, so --help is still answered beside an incomplete
        // combination. The comparison is with the default, so "finger" written out passes without
        // --autoplay.
        if (o.autoplayInput != "finger" && o.autoplay is null && !o.help) throw new UsageException("--autoplay-input needs --autoplay N");
        if (o.headless && !o.help)
        {
            // A headless run has no window to close, so something else must end it: a count of
            // throws, a count of frames or a recording.
            if (o.autoplay is null && o.frames is null && o.replay is null) throw new UsageException("--headless needs --autoplay N, --frames N or --replay FILE, or it would never end");
            if (o.screenshot is not null) throw new UsageException("--screenshot needs the window: leave out --headless");
            if (o.gallery is not null) throw new UsageException("--gallery needs the window: leave out --headless");
        }
        return o;
    }
}
