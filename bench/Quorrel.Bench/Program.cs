/*
 * Dispatches the command line to one benchmark: the first argument picks an entry of the verb
 * table, and the rest go to that entry's method, whose return value becomes the process exit code.
 * The table also feeds the usage text, so a verb is added in one place and its help shows up by
 * itself. No measuring happens here; each benchmark parses its own arguments and prints its own
 * results.
 */
namespace Quorrel.Bench;

/// <summary>Measurements of the engine and the game, one verb each; run in Release.</summary>
public static class Program
{
    /// <summary>
    /// Maps a verb to its help line and its entry point, which must take the remaining arguments
    /// and return an exit code. Lookup is ordinal, so case counts: "play" is found, "Play" is not.
    /// Entries are set through the indexer, so a repeated key would silently replace the earlier
    /// entry instead of throwing. The brackets in a help line are only text for the reader; the
    /// benchmark's own parsing decides what is accepted, so the two have to be changed together.
    /// </summary>
    private static readonly Dictionary<string, (string help, Func<string[], int> run)> Verbs = new(StringComparer.Ordinal)
    {
        ["board"] = ("a board in each kind of motion: bytes and time per fixed step [frames]", BoardBench.Run),
        ["knife"] = ("a knife in flight: bytes per fixed step and headless steps per second [throws]", KnifeBench.Run),
        ["controls"] = ("play by keys and pad headless: bytes and ms per frame with a pad read every frame, the aim turning, a throw charging, a popup's focus shown", ControlsBench.Run),
        ["worlds"] = ("each board's world: build time, bytes, meshes, vertices and triangles", WorldsBench.Run),
        ["frame"] = ("steady-state frame loop: bytes allocated per frame and headless frames per second", FrameBench.Run),
        ["prefs-kill"] = ("kills a flushing writer with SIGKILL again and again, then reopens the store [trials]", PrefsKillBench.Run),
        ["tables"] = ("loading the eight shipped tables: frames and ms to onFinishInit, bytes allocated [runs]", TablesBench.Run),
        ["ui"] = ("running tweens of every kind and UI touch routing: bytes allocated per frame [tweens per kind]", UiBench.Run),
        ["ui-draw"] = ("draws a gallery page in a hidden window (under xvfb-run): UI drawer bytes per frame [page]", UiDrawBench.Run),
        ["shop"] = ("the shop and statistics screens standing open and the ambient effects running, headless: bytes and ms per frame", ShopBench.Run),
        ["outreach"] = ("game scene with the local outreach services: bytes per frame, screen open cost, event and report costs [frames]", OutreachBench.Run),
        ["play"] = ("a long headless autoplay of the game: bytes per frame and frames per second [throws] [file|file-sync]", PlayBench.Run),
        ["render-floor"] = ("game scene vs a bare raylib frame of the same content, uncapped (under xvfb-run) [PAGE] [--rounds N] [--board ID] | --save FILE | --bare FILE [--frames N] [--fps F]", RenderFloorBench.Run),
        ["screens"] = ("the game screens headless: bytes and ms per frame, HUD idle, countdown running, floating texts rising", ScreensBench.Run),
        ["flush"] = ("a hit's flushes of the preferences store on this disk: p50, p99, max ms on the frame and to disk [samples] [dir] [--sync]", FlushBench.Run),
        ["crash-trials"] = ("kills the game with SIGKILL during headless autoplay and restarts it on the same data: the store opens whole, counters never go back [trials] [seed] [lanes]", CrashTrialsBench.Run),
        ["monkey"] = ("seeded random input on the headless game scene, invariants checked every frame [frames] [seed]", MonkeyBench.Run),
        ["file-traps"] = ("every file the game keeps met by a pipe, a folder, links out, a byte-order mark, a cut and a huge copy: no hang, no write outside, no crash", FileTrapsBench.Run),
        ["fuzz-files"] = ("starts the game on damaged table assets and saves: each runs with one warning or refuses with exit 1 [trials] [seed]", FuzzFilesBench.Run),
        ["flicks"] = ("human-like flicks at the first level with a still board: hit rate and distance from the aim, natural and off [N] [seed] [WxH]", FlicksBench.Run),
        ["first-flicks"] = ("a beginner's first throw in the real window (Xvfb, xdotool), a fresh game each: thrown and stuck counts with N CPU burners [flicks] [burners] [--fps F] [--keys] [--starve] [--seed S] [--exe PATH]", FirstFlicksBench.Run),
        ["flicks-trace"] = ("each human-like flick on a line: length, sideways travel, where it crossed the board [N] [seed] [off]", FlicksTraceBench.Run),
        ["record"] = ("a headless autoplay written down, then replayed: bytes per frame and frames per second of each, and whether the replay ends the same [throws]", RecordBench.Run),
        ["sound-clips"] = ("writes every sound of the game as a WAV of its own into DIR", SoundMixBench.Clips),
        ["sound-latency"] = ("(under xvfb-run, with a sound server) stuck frame shown -> its hit heard at the sink, from a recording of the sink's monitor [throws] [source] [quorrel.dll]", SoundLatencyBench.Run),
        ["sound-mix"] = ("the sound of a recorded run mixed offline as the game would play it: 16-bit WAV; peak, RMS, largest step, hit sounds in their frame RUN.jsonl OUT.wav", SoundMixBench.Run),
        ["startup"] = ("the scene built headless; with --exe PATH, the installed game's start-up steps: time and memory to the first frame and the first throwable knife", StartupBench.Run),
    };

    public static int Main(string[] args)
    {
        // The length test must come first: with no arguments, reading args[0] would throw.
        if (args.Length == 0 || !Verbs.TryGetValue(args[0], out var verb))
        {
            Console.Error.WriteLine("usage: Quorrel.Bench VERB [args]");
            // Sorted by name, so the order of entries in the table doesn't matter. The column is
            // 14 wide and left-aligned; the longest verb, "sound-latency", has 13 characters, and
            // a name over 14 would push its help text out of line.
            foreach (var (name, (help, _)) in Verbs.OrderBy(v => v.Key)) Console.Error.WriteLine($"  {name,-14} {help}");
            // Asking for nothing just shows the usage and counts as success (0); an unknown verb
            // gives 2, which scripts can tell from the 1 that benchmarks such as "knife" and
            // "play" return when a run falls short.
            return args.Length == 0 ? 0 : 2;
        }
        // The verb is cut off, so a benchmark sees its own first argument at index 0: "play 50
        // file" hands over ["50", "file"]. A verb alone hands over an empty array, not null, and
        // the defaults apply, such as 400 throws for "play".
        return verb.run(args[1..]);
    }
}
