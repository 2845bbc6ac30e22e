using System.Diagnostics;
using System.Globalization;
using Quorrel.Game.Tools;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// A private X server (Xvfb) of a chosen size with the game running on it, driven through xdotool as a
/// player would: keys, clicks, focus, moving and resizing the window. Each test gets its own display, so
/// focus and keys never leak between tests running side by side.
/// </summary>
public sealed class VirtualDesktop : IDisposable
{
    private readonly Process _server;
    private Process? _game;
    private Task<string>? _gameErr;
    private Task<string>? _serverErr;

    public string display { get; }
    public string? window { get; private set; }

    public VirtualDesktop(int width, int height)
    {
        // The server picks a free display number itself and writes it back once it accepts clients: choosing
        // a number here and checking for its socket races other servers starting at the same moment (a test's
        // own, or an xvfb-run's), and could leave two tests on one display.
        for (int attempt = 0; ; attempt++)
        {
            // -noreset: by default the server starts over whenever its last client leaves, and a client connecting
            // at that moment (the game, while an xdotool poll has just left) is dropped: "Failed to open display".
            var psi = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset"])
                { RedirectStandardError = true, RedirectStandardOutput = true };
            var server = Process.Start(psi)!;
            var err = server.StandardError.ReadToEndAsync();
            var number = server.StandardOutput.ReadLineAsync();
            // Generous: a loaded machine can take many seconds to start a server.
            if (number.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(number.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                server.StandardOutput.ReadToEndAsync();
                _server = server;
                _serverErr = err;
                display = $":{n}";
                return;
            }
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            if (attempt >= 2) throw new InvalidOperationException($"no X server could be started: {err.Result}");
        }
    }

    public static bool Available => Tools.OnPath("Xvfb") && Tools.OnPath("xdotool") && Tools.OnPath("import");

    /// <summary>Starts the game and waits for its window.</summary>
    public void Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quorrel.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSA_CONFIG_PATH"] = GameProcess.AlsaNullConfig();
        var started = DateTime.UtcNow;
        _game = Process.Start(psi)!;
        var gameOut = _game.StandardOutput.ReadToEndAsync();
        _gameErr = _game.StandardError.ReadToEndAsync();
        window = null;
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !_game.HasExited)
        {
            var found = Xdo(false, "search", "--onlyvisible", "--name", "^Quorrel$").Trim();
            if (found.Length > 0) { window = found.Split('\n')[0]; break; }
            Thread.Sleep(100);
        }
        if (window is null) throw new InvalidOperationException($"the game's window did not appear: {Account(args, started, gameOut)}");
        Focus();
    }

    // Everything the game left that says why it has no window: how it ended, what it printed, its own log.
    private string Account(string[] args, DateTime started, Task<string> gameOut)
    {
        var sb = new System.Text.StringBuilder();
        double seconds = (DateTime.UtcNow - started).TotalSeconds;
        if (_game!.HasExited)
        {
            _game.WaitForExit();
            sb.Append(CultureInfo.InvariantCulture, $"the game exited with code {_game.ExitCode} after {seconds:0.0} s");
        }
        else sb.Append(CultureInfo.InvariantCulture, $"the game is still running after {seconds:0.0} s with no visible window named Quorrel on {display}");
        if (_game.HasExited)
        {
            sb.Append("; stdout: ").Append(Tail(gameOut.Result)).Append("; stderr: ").Append(Tail(_gameErr!.Result));
        }
        int at = Array.IndexOf(args, "--data-dir");
        if (at >= 0 && at + 1 < args.Length && Path.Combine(args[at + 1], "quorrel.log") is var log && File.Exists(log))
            sb.Append("; quorrel.log: ").Append(Tail(File.ReadAllText(log)));
        sb.Append("; windows on the display: ").Append(Tail(Xdo(false, "search", "--name", ".")));
        // A display that went away under the game says so here: the X server's own state and words.
        if (_server is { HasExited: true } gone)
            sb.Append(CultureInfo.InvariantCulture, $"; the X server on {display} exited with code {gone.ExitCode}: ").Append(Tail(_serverErr!.Result));
        else sb.Append(CultureInfo.InvariantCulture, $"; the X server on {display} is running, its socket {(File.Exists($"/tmp/.X11-unix/X{display[1..]}") ? "is there" : "is gone")}");
        return sb.ToString();
        static string Tail(string s) => s.Length == 0 ? "(nothing)" : s.Length > 1500 ? "..." + s[^1500..] : s;
    }

    /// <summary>The game window's client area: position and size.</summary>
    public (int x, int y, int width, int height) Geometry()
    {
        var values = Xdo(true, "getwindowgeometry", "--shell", window!).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Waits until the window has the expected geometry; the last one seen if it never does.</summary>
    public (int x, int y, int width, int height) WaitFor((int x, int y, int width, int height) expected)
    {
        // Generous: on a loaded machine a frame, and so the game's answer to a key, can take a while.
        var until = DateTime.UtcNow.AddSeconds(30);
        var g = Geometry();
        while (g != expected && DateTime.UtcNow < until) { Thread.Sleep(50); g = Geometry(); }
        return g;
    }

    public void Focus() => Xdo(true, "windowfocus", "--sync", window!);

    /// <summary>Focus goes to the desktop itself, as when the player switches to another program.</summary>
    public void FocusElsewhere() => Xdo(true, "windowfocus", RootWindow());

    private string RootWindow() => Xdo(true, "search", "--maxdepth", "0", "--name", "").Trim().Split('\n')[0];

    public void Key(string key)
    {
        AwaitFocus();
        Xdo(true, "key", key);
    }

    // A player presses a key into the window they see focused. Going fullscreen or back, the window can be
    // without the focus for a moment (longer on a loaded machine), and a key sent then goes to the desktop
    // and is lost. Wait for the focus; give it if it never comes back.
    private void AwaitFocus()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Xdo(false, "getwindowfocus").Trim() != window && DateTime.UtcNow < until) Thread.Sleep(50);
        if (Xdo(false, "getwindowfocus").Trim() != window) Focus();
    }

    /// <summary>A key held down for a while, as a player holds the throw's charge.</summary>
    public void Hold(string key, int milliseconds)
    {
        AwaitFocus();
        Xdo(true, "keydown", key);
        Thread.Sleep(milliseconds);
        Xdo(true, "keyup", key);
    }

    public void Chord(string held, string key)
    {
        AwaitFocus();
        // Held as a player holds it, long enough to span frames even when they come slowly.
        Xdo(true, "keydown", held);
        Thread.Sleep(300);
        Xdo(true, "key", key);
        Thread.Sleep(300);
        Xdo(true, "keyup", held);
    }

    /// <summary>A press and release held long enough to span frames, at a point of the window.</summary>
    public void Click(int x, int y)
    {
        Xdo(true, "mousemove", "--window", window!, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Xdo(true, "mousedown", "1");
        Thread.Sleep(150);
        Xdo(true, "mouseup", "1");
    }

    /// <summary>An upward drag from a point, held over several frames.</summary>
    public void Flick(int x, int y, int up)
    {
        Xdo(true, "mousemove", "--window", window!, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Xdo(true, "mousedown", "1");
        for (int i = 1; i <= 6; i++)
        {
            Thread.Sleep(30);
            Xdo(true, "mousemove", "--window", window!, x.ToString(CultureInfo.InvariantCulture), (y - up * i / 6).ToString(CultureInfo.InvariantCulture));
        }
        Thread.Sleep(30);
        Xdo(true, "mouseup", "1");
    }

    /// <summary>Looks every fifth of a second until <paramref name="seen"/> holds or the seconds run out; whether it held.</summary>
    public static bool Within(int seconds, Func<bool> seen)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!seen())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(200);
        }
        return true;
    }

    /// <summary>Waits until the game writing to the data folder logs its first throwable knife; whether it did in time.</summary>
    public static bool FirstKnifeReady(string dataFolder, int seconds = 90)
    {
        string log = Path.Combine(dataFolder, "quorrel.log");
        return Within(seconds, () => File.Exists(log) && File.ReadAllText(log).Contains("[Startup] first knife ready"));
    }

    /// <summary>The pointer moves to a point of the window, no button held.</summary>
    public void Hover(int x, int y) =>
        Xdo(true, "mousemove", "--window", window!, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A quick flick as one xdotool run, so it takes about the time asked for: the pointer jumps to a point,
    /// presses, drags by (dx, -up) in four even steps and lets go at the last.
    /// </summary>
    public void QuickFlick(int x, int y, int dx, int up, int milliseconds)
    {
        var args = new List<string> { "mousemove", "--window", window!, N(x), N(y), "mousedown", "1" };
        string pause = (milliseconds / 4000.0).ToString("0.###", CultureInfo.InvariantCulture);
        for (int i = 1; i <= 4; i++) args.AddRange(["sleep", pause, "mousemove", "--window", window!, N(x + dx * i / 4), N(y - up * i / 4)]);
        args.AddRange(["mouseup", "1"]);
        Xdo(true, [.. args]);
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A flick from wherever the pointer rests, with no motion before the press: it presses there, drags by (dx, -up)
    /// in eight even steps over about the time asked for and lets go at the last, as one xdotool run.
    /// </summary>
    public void FlickFromRest(int dx, int up, int milliseconds)
    {
        var at = Xdo(true, "getmouselocation", "--shell").Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
        var (wx, wy, _, _) = Geometry();
        int x = int.Parse(at["X"], CultureInfo.InvariantCulture) - wx, y = int.Parse(at["Y"], CultureInfo.InvariantCulture) - wy;
        var args = new List<string> { "mousedown", "1" };
        string pause = (milliseconds / 8000.0).ToString("0.###", CultureInfo.InvariantCulture);
        for (int i = 1; i <= 8; i++)
            args.AddRange(["sleep", pause, "mousemove", "--window", window!, N(x + dx * i / 8), N(y - up * i / 8)]);
        args.AddRange(["mouseup", "1"]);
        Xdo(true, [.. args]);
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The running game's process id.</summary>
    public int gameProcessId => _game!.Id;

    public void Move(int x, int y) => Xdo(true, "windowmove", "--sync", window!, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void Resize(int w, int h) => Xdo(true, "windowsize", "--sync", window!, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));

    /// <summary>Ends the game the way a desktop session does (SIGTERM) and returns its exit code and errors.</summary>
    public (int code, string stderr) Quit()
    {
        using (var kill = Process.Start("kill", ["-TERM", _game!.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (!_game.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            _game.Kill(true);
            throw new TimeoutException("the game did not quit on SIGTERM");
        }
        var result = (_game.ExitCode, _gameErr!.Result);
        _game.Dispose();
        _game = null;
        return result;
    }

    /// <summary>Saves the whole screen as a PNG (ImageMagick's import).</summary>
    public void ScreenShot(string path)
    {
        var psi = new ProcessStartInfo("import", ["-window", "root", "-depth", "8", "PNG24:" + path]) { UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.WaitForExit();
    }

    private string Xdo(bool mustWork, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (mustWork && p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)}: {err.Result}");
        return output;
    }

    public void Dispose()
    {
        if (_game is { HasExited: false }) _game.Kill(true);
        _game?.Dispose();
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}

/// <summary>A window test on a private X server; skipped with a message where Xvfb or xdotool is missing (an error under CI).</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (!VirtualDesktop.Available && !WindowFactAttribute.IsCi)
            Skip = "Xvfb, xdotool and ImageMagick are needed for this window test (apt-get install xvfb xdotool imagemagick)";
    }
}

internal static class Tools
{
    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Quorrel.slnx"))) return d.FullName;
            throw new InvalidOperationException("the repository root (Quorrel.slnx) is not above the test folder");
        }
    }

    public static bool OnPath(string tool) => Which(tool) is not null;

    /// <summary>
    /// Writes a program (a script) that is run straight after. Written here, the file would be open for writing
    /// for a moment in this process, and a child forked meanwhile by a test running alongside keeps that handle
    /// until it execs: running the program then fails with "text file busy". A shell of its own writes it instead,
    /// so no handle of this process ever holds it open.
    /// </summary>
    public static void WriteProgram(string path, string text) => Shell("cat > \"$1\" && chmod 700 \"$1\"", path, text);

    /// <summary>Copies a program that is run straight after, for the same reason through a process of its own.</summary>
    public static void CopyProgram(string from, string to) => Shell("cp \"$2\" \"$1\" && chmod 700 \"$1\"", to, "", from);

    private static void Shell(string script, string path, string input, string? from = null)
    {
        var psi = new ProcessStartInfo("/bin/sh", ["-c", script, "sh", path, .. from is null ? Array.Empty<string>() : [from]])
            { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardInput.Write(input);
        p.StandardInput.Close();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException($"could not write the program {path}: {err.Result}");
    }

    public static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Where(d => d.Length > 0)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
