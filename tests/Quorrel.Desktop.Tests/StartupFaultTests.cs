using System.Diagnostics;
using System.Runtime.InteropServices;
using Quorrel.Game.Tools;

namespace Quorrel.Desktop.Tests;

/// <summary>The game as a process, started where it cannot or must not run: each refusal is one line, nothing written.</summary>
public class StartupFaultTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("quorrel-start-").FullName;
    private string Data => Path.Combine(_tmp, "data");

    public void Dispose() => Directory.Delete(_tmp, true);

    internal static Process Start(IDictionary<string, string?> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quorrel.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        foreach (var (k, v) in env)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return Process.Start(psi)!;
    }

    internal static (int code, string stdout, string stderr) Run(IDictionary<string, string?> env, params string[] args)
    {
        using var p = Start(env, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"quorrel {string.Join(' ', args)} did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private void AssertRefused((int code, string stdout, string stderr) r, string firstLine, int exit = 2)
    {
        Assert.True(r.code == exit, $"exit {r.code}: {r.stderr}");
        Assert.StartsWith(firstLine, r.stderr.Split('\n')[0]);
        Assert.DoesNotContain("crashed", r.stderr);
        Assert.False(Directory.Exists(Data), "a refused start created the data folder");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("unanswered")] // names a display that does not answer
    public void Without_a_display_the_game_and_the_gallery_say_so_and_exit_1(string? display)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display is null ? null : UnansweredDisplay(), ["WAYLAND_DISPLAY"] = null };
        foreach (var extra in new[] { Array.Empty<string>(), ["--gallery", "ui"] })
            AssertRefused(Run(env, ["--data-dir", Data, "--frames", "5", .. extra]), "quorrel: no display: set DISPLAY, or run under xvfb-run", exit: 1);
    }

    // A fixed low number such as :97 is a real display whenever a few xvfb-runs (which count down from :99)
    // run on the machine at once: take one that no server holds, far above where servers are started.
    private static string UnansweredDisplay()
    {
        for (int n = 7000; ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return $":{n}";
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_refused_before_the_run()
    {
        string folderTarget = Path.Combine(_tmp, "shot.png");
        Directory.CreateDirectory(folderTarget);
        foreach (var shot in new[] { folderTarget, "/proc/quorrel.png", Path.Combine(_tmp, "missing", "x.png") })
            AssertRefused(Run(new Dictionary<string, string?>(), "--data-dir", Data, "--frames", "5", "--screenshot", shot), $"quorrel: cannot write --screenshot '{shot}'");
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public async Task A_headless_run_stopped_by_a_signal_saves_and_ends_cleanly(string signal)
    {
        using var p = Start(new Dictionary<string, string?>(), "--headless", "--autoplay", "100000", "--seed", "2", "--data-dir", Data);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        string log = Path.Combine(Data, "quorrel.log");
        var until = DateTime.UtcNow.AddMinutes(1);
        while (!(File.Exists(log) && File.ReadAllText(log).Length > 0) && DateTime.UtcNow < until) Thread.Sleep(50);
        Thread.Sleep(1500); // a few throws in
        Assert.Equal(0, kill(p.Id, signal == "SIGTERM" ? 15 : 2));
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the run did not stop");
        Assert.DoesNotContain("crashed", await stderr);
        Assert.Contains("autoplay: throws=", await stdout);
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Data, "prefs.json")));
        Assert.True(prefs.RootElement.GetProperty("ints").GetProperty("COUNT_TOTAL_KNIFE_THROW").GetInt32() > 0);
    }

    [DllImport("libc", SetLastError = true)] private static extern int kill(int pid, int sig);

    [Fact]
    public void Help_names_the_gallery_pages()
    {
        var (code, stdout, _) = Run(new Dictionary<string, string?>(), "--help");
        Assert.Equal(0, code);
        foreach (var page in Quorrel.Game.Tools.Gallery.PageNames) Assert.Contains(page, stdout);
    }

    [WindowFact]
    public void A_window_larger_than_the_screen_is_refused()
    {
        AssertRefused(Run(new Dictionary<string, string?>(), "--data-dir", Data, "--frames", "5", "--size", "8000x8000"), "quorrel: --size 8000x8000 is larger than the screen");
    }

    [WindowFact]
    public void A_second_game_on_the_same_folder_is_refused_until_the_first_ends_however_it_ends()
    {
        // A temporary file of a write in progress may be gone by the time it is looked at: only whole files count.
        Dictionary<string, (DateTime, long)> Snapshot() =>
            Directory.GetFiles(Data).Where(f => Path.GetFileName(f) != "quorrel.log" && !f.EndsWith(".tmp", StringComparison.Ordinal))
                .Select(f => new FileInfo(f)).Where(i => i.Exists).ToDictionary(i => i.FullName, i => (i.LastWriteTimeUtc, i.Length));
        Directory.CreateDirectory(Data);
        using var first = Start(new Dictionary<string, string?>(), "--data-dir", Data, "--frames", "100000");
        try
        {
            string log = Path.Combine(Data, "quorrel.log");
            var until = DateTime.UtcNow.AddMinutes(1);
            while (!File.Exists(log) && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(File.Exists(log), "the first game did not start");
            // Past the loading screen, the first game has written what it writes before a throw.
            while (!File.ReadAllText(log).Contains("[Startup] first knife ready") && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(File.ReadAllText(log).Contains("[Startup] first knife ready"), "the first game did not get past its loading screen");
            // The first game saves its first-run values shortly after it starts (later on a loaded machine):
            // wait until its files are quiet, so only the second game could change them.
            var before = Snapshot();
            for (var quietUntil = DateTime.UtcNow.AddMinutes(1); DateTime.UtcNow < quietUntil;)
            {
                Thread.Sleep(2000); // a loaded machine can stall the game longer than a moment between two saves
                var now = Snapshot();
                if (now.Count == before.Count && now.All(kv => before.TryGetValue(kv.Key, out var b) && b == kv.Value)) break;
                before = now;
            }

            var second = Run(new Dictionary<string, string?>(), "--data-dir", Data, "--frames", "5");
            Assert.Equal(1, second.code);
            // Started again from the desktop menu, the game the player has comes forward and says so.
            Assert.Equal($"quorrel: another game is using {Data}; its window was brought to the front", second.stderr.Split('\n')[0]);
            Assert.Contains("A second start asked for this window", File.ReadAllText(log));
            Assert.False(File.Exists(Path.Combine(Data, RaiseRequest.FileName)));
            // The table verbs need no lock.
            Assert.Equal(0, Run(new Dictionary<string, string?>(), "tables", "export", Path.Combine(AppContext.BaseDirectory, "Resources", "Config"), Path.Combine(_tmp, "csv")).code);
            first.Refresh();
            Assert.False(first.HasExited, "the first game stopped");
            // The first game's own log and its reminder (set and cancelled as other windows take the focus) may change.
            foreach (var (file, stamp) in before)
                if (Path.GetFileName(file) is not ("quorrel.log" or "reminder.json")) Assert.Equal(stamp, (File.GetLastWriteTimeUtc(file), new FileInfo(file).Length));
        }
        finally
        {
            first.Kill(entireProcessTree: true); // SIGKILL: the kernel drops the lock
            first.WaitForExit();
        }
        var third = Run(new Dictionary<string, string?>(), "--data-dir", Data, "--frames", "5");
        Assert.True(third.code == 0, third.stderr);
    }
}
