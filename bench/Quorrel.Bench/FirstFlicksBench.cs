/*
 * Plays a series of separate games, each on its own X server, and tallies how often the first
 * throw counted. Run starts the busy loops once for the whole series, draws every flick from one
 * seeded generator and hands it to OneGame, which waits for the window and the log line, sends the
 * input through Xdo and reads the counters from prefs.json once the game has ended. Games that
 * never became ready are left out of the thrown and stuck totals. It relies on Linux's /proc, and
 * the tally does not affect the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quorrel.Bench;

/// <summary>
/// A beginner's first throw in the real window, again and again: each time a fresh game on a fresh data folder on
/// a private X server (Xvfb), one flick as a player makes it through xdotool (or a held Space with --keys) half a
/// second after the log says the first knife is ready, with N CPU busy loops running; then the store's counters say
/// whether the knife was thrown and whether it stuck. --starve puts the game's button reader on the burners'
/// processor at the lowest priority and flicks from where the pointer rests, with no motion before the press.
/// </summary>
public static class FirstFlicksBench
{
    public static int Run(string[] args)
    {
        // Count and burners are the first two words without dashes, so they go before any option
        // that takes a value: in "12 4 --fps 30" the 30 comes third and is not read as either.
        var plain = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        int count = plain.Count > 0 && int.TryParse(plain[0], out var c) ? c : 12;
        int burners = plain.Count > 1 && int.TryParse(plain[1], out var b) ? b : 0;
        string? fps = Option(args, "--fps");
        string? exe = Option(args, "--exe");
        int seed = int.TryParse(Option(args, "--seed"), out var s) ? s : 7;
        bool keys = args.Contains("--keys"), starve = args.Contains("--starve");
        foreach (var tool in new[] { "Xvfb", "xdotool", "taskset", "renice" })
            if (!OnPath(tool)) { Console.Error.WriteLine($"first-flicks: {tool} is needed"); return 1; }

        // Taken from the processors this process may use, so that pinning to it is allowed.
        string cpu = FirstCpu();
        var loops = new List<Process>();
        for (int i = 0; i < burners; i++)
            loops.Add(Process.Start(starve ? new ProcessStartInfo("taskset", ["-c", cpu, "sh", "-c", "while :; do :; done"])
                : new ProcessStartInfo("sh", ["-c", "while :; do :; done"]))!);
        // One generator serves the whole series, so the same seed and count repeat the same
        // flicks.
        var rng = new Random(seed);
        int thrown = 0, stuck = 0, notReady = 0;
        try
        {
            for (int t = 0; t < count; t++)
            {
                // The issue's ordinary flick: near the knife, eight moves up 180 to 420 px with some drift, 80 to 260 ms.
                int px = 270 + rng.Next(-60, 61), py = (int)(960 * (0.70 + 0.18 * rng.NextDouble()));
                // Next leaves out its upper bound, hence 421, 51 and 261. The start lies 672 to
                // 844 px down the window, so even the longest flick of 420 px ends at 252 or
                // lower, still inside.
                int up = rng.Next(180, 421), drift = rng.Next(-50, 51), ms = rng.Next(80, 261);
                var r = OneGame(exe, fps, keys, starve ? cpu : null, px, py, up, drift, ms);
                if (r.ready) { if (r.thrown) thrown++; if (r.stuck) stuck++; }
                else notReady++;
                string what = keys ? "Space held 750 ms" : starve ? $"from rest up {up} dx {drift} in {ms} ms" : $"({px},{py}) up {up} dx {drift} in {ms} ms";
                Console.WriteLine($"  game {t + 1,2}: {what,-36} {(r.ready ? r.thrown ? r.stuck ? "thrown, stuck" : "thrown, missed" : "NOT THROWN" : "never ready")}");
            }
        }
        finally
        {
            // The loops never end by themselves and would outlive the bench if an exception
            // skipped this.
            foreach (var p in loops) { if (!p.HasExited) p.Kill(); p.WaitForExit(); }
        }
        int played = count - notReady;
        Console.WriteLine($"first-flicks: {(keys ? "key throws" : "flicks")}, {burners} burners{(starve ? " (reader starved)" : "")}, fps {fps ?? "game's own"}: "
            + $"thrown {thrown}/{played}, stuck {stuck}/{played}{(notReady > 0 ? $", {notReady} never ready" : "")}");
        return 0;
    }

    private static (bool ready, bool thrown, bool stuck) OneGame(string? exe, string? fps, bool keys, string? starveCpu, int px, int py, int up, int drift, int ms)
    {
        string tmp = Path.Combine(Path.GetTempPath(), "quorrel-first-flick-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(tmp, "data");
        Directory.CreateDirectory(tmp);
        // With -displayfd 1 the server picks a free display number and writes it to its standard
        // output. Reading that line therefore also waits for the server to be up; "99" becomes
        // ":99".
        var server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        // Redirected output has to be drained, or a full pipe would block the writer; the game's
        // two streams are treated the same way below.
        server.StandardError.ReadToEndAsync();
        string display = ":" + server.StandardOutput.ReadLine()!.Trim();
        Process? game = null;
        try
        {
            var psi = new ProcessStartInfo(exe ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (exe is null) psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quorrel.dll"));
            foreach (var a in new[] { "--data-dir", data, "--size", "540x960" }) psi.ArgumentList.Add(a);
            if (fps is not null) { psi.ArgumentList.Add("--fps"); psi.ArgumentList.Add(fps); }
            psi.Environment["DISPLAY"] = display;
            game = Process.Start(psi)!;
            game.StandardOutput.ReadToEndAsync();
            game.StandardError.ReadToEndAsync();
            string window = "";
            // The search prints one window id per line and the first is used. No output leaves the
            // string empty, and the polling goes on.
            if (!Within(60, () => (window = Xdo(display, "search", "--onlyvisible", "--name", "^Quorrel$").Trim().Split('\n')[0]).Length > 0)) return (false, false, false);
            Xdo(display, "windowfocus", "--sync", window);
            if (starveCpu is not null) Starve(game.Id, starveCpu);
            string log = Path.Combine(data, "quorrel.log");
            if (!Within(90, () => File.Exists(log) && File.ReadAllText(log).Contains("[Startup] first knife ready"))) return (false, false, false);
            Thread.Sleep(500);
            // The whole gesture goes into one xdotool call with its own sleeps, so starting a
            // process for each move cannot stretch the timing.
            var args = new List<string>();
            if (keys) args.AddRange(["keydown", "space", "sleep", "0.75", "keyup", "space"]);
            else
            {
                if (starveCpu is null) args.AddRange(["mousemove", "--window", window, N(px), N(py)]);
                else
                {
                    // The pointer stays where it rests, and its screen position is turned into
                    // window coordinates for the moves to start from: 640 on screen with the
                    // window at 370 gives 270.
                    var at = Xdo(display, "getmouselocation", "--shell").Split('\n').Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
                    var g = Xdo(display, "getwindowgeometry", "--shell", window).Split('\n').Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
                    (px, py) = (at["X"] - g["X"], at["Y"] - g["Y"]);
                }
                args.AddRange(["mousedown", "1"]);
                // Milliseconds over eight moves, in seconds: 200 ms gives a pause of 0.025.
                string pause = (ms / 8000.0).ToString("0.###", CultureInfo.InvariantCulture);
                // Each point is reckoned from the start, not from the last point, so rounding does
                // not add up and the eighth lands exactly on the full distance.
                for (int i = 1; i <= 8; i++) args.AddRange(["sleep", pause, "mousemove", "--window", window, N(px + drift * i / 8), N(py - up * i / 8)]);
                args.AddRange(["mouseup", "1"]);
            }
            Xdo(display, [.. args]);
            // The result is ignored on purpose: a knife that misses does not raise this counter,
            // so such a game simply waits out the 8 s.
            Within(8, () => Counter(data, "COUNT_TOTAL_HIT") >= 1);
            // TERM lets the game end by itself, and the counters are read only after it has
            // exited; it is killed if that takes over 60 s.
            Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            if (!game.WaitForExit(60_000)) game.Kill(true);
            return (true, Counter(data, "COUNT_TOTAL_KNIFE_THROW") >= 1, Counter(data, "COUNT_TOTAL_HIT") >= 1);
        }
        finally
        {
            // The early returns for a game that was never ready also pass through here with the
            // game still running.
            if (game is { HasExited: false }) game.Kill(true);
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// A missing file, a missing key and a file that does not parse all read as 0, so this can be
    /// polled while the game is still writing.
    /// </summary>
    private static int Counter(string data, string key)
    {
        string file = Path.Combine(data, "prefs.json");
        try
        {
            return File.Exists(file) && JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("ints").TryGetProperty(key, out var n) ? n.GetInt32() : 0;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException) { return 0; }
    }

    /// <summary>
    /// Finds the game's thread by its name under /proc and moves that thread alone. It may not have
    /// started yet, hence the polling; after 20 s without a match the game goes on unchanged.
    /// </summary>
    private static void Starve(int pid, string cpu)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                string comm;
                // A thread can end between being listed and being read.
                try { comm = File.ReadAllText(Path.Combine(task, "comm")).Trim(); } catch (IOException) { continue; }
                if (comm != "button events") continue;
                Process.Start("taskset", ["-p", "-c", cpu, Path.GetFileName(task)])!.WaitForExit();
                Process.Start("renice", ["-n", "19", "-p", Path.GetFileName(task)])!.WaitForExit();
                return;
            }
            Thread.Sleep(50);
        }
    }

    private static string FirstCpu()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))
                return line["Cpus_allowed_list:".Length..].Trim().Split(',', '-')[0];
        return "0";
    }

    /// <summary>
    /// The condition is tested before the clock, so it gets one more try after the last sleep
    /// before this gives up.
    /// </summary>
    private static bool Within(int seconds, Func<bool> seen)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!seen())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    /// <summary>
    /// The exit code is not looked at; a command that fails shows up as missing or empty output,
    /// which callers must allow for. Standard error is drained alongside so that reading the output
    /// to its end cannot stall.
    /// </summary>
    private static string Xdo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>
    /// Splits on the Unix separator and skips empty entries, which would otherwise look in the
    /// current folder.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}
