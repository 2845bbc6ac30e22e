using System.Globalization;

namespace Quorrel.Desktop;

/// <summary>The game's command line: options for players and for automated runs.</summary>
public sealed class Options
{
    public string? dataDir;
    public string? tables, record, replay;
    /// <summary>The designers' tables, recording or replay, prepared before the game starts.</summary>
    public DesignerRun? designer;
    public int? seed;
    public int width = 540, height = 960;
    public int? frames;
    public int? fps;
    public string? screenshot;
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
    public int writeIconSize;
}

public sealed class UsageException(string message) : Exception(message);

public static class CommandLine
{
    public static string Usage => UsageText.Replace("PAGES", string.Join(", ", Quorrel.Game.Scenes.Gallery.PageNames));

    /// <summary>The largest window side when the screen's size is not known.</summary>
    public const int MaxSide = 8192;

    private const string UsageText = """
        usage: quorrel [options]
               quorrel tables import CSV_DIR ASSET_DIR
               quorrel tables export ASSET_DIR CSV_DIR
               quorrel balance [--runs N] [--seed S] [--tables CSV_DIR] --out DIR
               quorrel --write-icon FILE SIZE

        options:
          --data-dir DIR     keep progress, settings and logs in DIR
                             (default: $XDG_DATA_HOME/quorrel, i.e. ~/.local/share/quorrel)
          --seed N           seed the game's randomness (a whole number)
          --size WxH         window size in pixels for this run (default: the last
                             window, or 540x960 fitted to the monitor); not remembered
          --tables CSV_DIR   play with the CSV tables in CSV_DIR, re-read whenever one is saved;
                             new tables take effect at the next level
          --record FILE      write the run down in FILE (JSON lines: seed, tables, every
                             time step, touch and key)
          --replay FILE      play a recorded run back exactly, in a folder of its own;
                             with --frames N it stops at frame N
          --frames N         quit after N frames (game time then advances 1/60 s per frame)
          --fps N            cap the frame rate at N per second (0: uncapped, no vertical sync;
                             default: the game's own 60)
          --screenshot FILE  at quit, save the game view as an RGB PNG
          --gallery [PAGE]   show a look-at page instead of the game (pages: PAGES)
          --autoplay N       the game plays N throws by itself, then prints its tally and quits
          --autoplay-input finger|keys
                             how the autoplay throws: with a finger's swipe (the default) or
                             with the keyboard's aim, charge and Enter
          --headless         run without a window, as fast as the machine allows
                             (needs --autoplay or --frames)
          --dev              a developer's run: F1 slides the tuning panel (what the board
                             decided, reset the best score, set the bugs)
          --write-icon FILE SIZE  write the game's icon as a SIZE px square PNG and exit
          --version          print the version (and the commit it was built from)
          --help             show this help

        in the game: F1 shows the controls (with --dev, the tuning panel instead)
        """;

    /// <summary>
    /// The window may be as large as the screen (a window of many thousand pixels a side costs gigabytes);
    /// the default size is always allowed. The reason when the size is too large.
    /// </summary>
    public static string? CheckSize(Options o, (int width, int height)? screen)
    {
        if (screen is not { } s) return null;
        int maxW = Math.Max(s.width, 540), maxH = Math.Max(s.height, 960);
        if (o.width <= maxW && o.height <= maxH) return null;
        return $"--size {o.width}x{o.height} is larger than the screen ({s.width}x{s.height}); the largest window here is {maxW}x{maxH}";
    }

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--help":
                case "-h":
                    o.help = true;
                    break;
                case "--version":
                    o.version = true;
                    break;
                case "--write-icon":
                    {
                        o.writeIcon = Value();
                        if (!o.writeIcon.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                            throw new UsageException($"--write-icon writes a PNG: '{o.writeIcon}' should end in .png");
                        string v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < WindowIcon.MinSize || n > WindowIcon.MaxSize)
                            throw new UsageException($"--write-icon wants a size from {WindowIcon.MinSize} to {WindowIcon.MaxSize} pixels, not '{v}'");
                        o.writeIconSize = n;
                        break;
                    }
                case "--data-dir":
                    o.dataDir = Value();
                    if (o.dataDir.Length == 0) throw new UsageException("--data-dir needs a folder");
                    if (o.replay is not null) throw new UsageException("--replay plays in a folder of its own: leave out --data-dir");
                    break;
                case "--seed":
                    {
                        string v = Value();
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                            throw new UsageException($"--seed wants a whole number, not '{v}'");
                        o.seed = s;
                        break;
                    }
                case "--tables":
                    o.tables = Value();
                    if (o.tables.Length == 0) throw new UsageException("--tables needs a folder of CSV tables");
                    break;
                case "--record":
                    o.record = Value();
                    if (o.replay is not null) throw new UsageException("--record and --replay do not go together");
                    break;
                case "--replay":
                    o.replay = Value();
                    if (o.record is not null) throw new UsageException("--record and --replay do not go together");
                    if (o.dataDir is not null) throw new UsageException("--replay plays in a folder of its own: leave out --data-dir");
                    break;
                case "--size":
                    {
                        string v = Value();
                        var parts = v.Split('x', 'X');
                        if (parts.Length != 2
                            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                            || w < 90 || h < 160 || w > MaxSide || h > MaxSide)
                            throw new UsageException($"--size wants WIDTHxHEIGHT between 90x160 and {MaxSide}x{MaxSide}, not '{v}'");
                        o.width = w;
                        o.height = h;
                        o.sizeGiven = true;
                        break;
                    }
                case "--frames":
                    {
                        string v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                            throw new UsageException($"--frames wants a positive whole number, not '{v}'");
                        o.frames = n;
                        break;
                    }
                case "--fps":
                    {
                        string v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 1000)
                            throw new UsageException($"--fps wants a whole number from 0 (uncapped) to 1000, not '{v}'");
                        o.fps = n;
                        break;
                    }
                case "--screenshot":
                    o.screenshot = Value();
                    if (!o.screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new UsageException($"--screenshot writes a PNG: '{o.screenshot}' should end in .png");
                    break;
                case "--autoplay":
                    {
                        string v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                            throw new UsageException($"--autoplay wants a positive whole number of throws, not '{v}'");
                        o.autoplay = n;
                        break;
                    }
                case "--autoplay-input":
                    {
                        string v = Value();
                        if (v is not ("finger" or "keys")) throw new UsageException($"--autoplay-input is finger or keys, not '{v}'");
                        o.autoplayInput = v;
                        break;
                    }
                case "--dev":
                    o.dev = true;
                    break;
                case "--headless":
                    o.headless = true;
                    break;
                case "--gallery":
                    o.gallery = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";
                    break;
                default:
                    throw new UsageException(a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument '{a}'");
            }
        }
        if (o.autoplayInput != "finger" && o.autoplay is null && !o.help) throw new UsageException("--autoplay-input needs --autoplay N");
        if (o.headless && !o.help)
        {
            if (o.autoplay is null && o.frames is null && o.replay is null) throw new UsageException("--headless needs --autoplay N, --frames N or --replay FILE, or it would never end");
            if (o.screenshot is not null) throw new UsageException("--screenshot needs the window: leave out --headless");
            if (o.gallery is not null) throw new UsageException("--gallery needs the window: leave out --headless");
        }
        return o;
    }
}
