/*
 * Runs the game in a real window under two awkward conditions: a disk with no room left, and a
 * flick shorter than a frame. The disk test mounts and fills a small tmpfs, counts amber pixels in
 * a screenshot, then repeats the run on a healthy folder for comparison. The mouse test finds the
 * window with xdotool and waits for a line in the game's log before it moves the pointer. The
 * attribute at the end uses the same Tool helper to probe whether a tmpfs can be mounted, and
 * skips the disk test if not.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Tests;

/// <summary>Window runs that drive the mouse or fill a disk: alone, so no other window takes the clicks.</summary>
[CollectionDefinition("Pointer", DisableParallelization = true)]
public sealed class PointerCollection { }

[Collection("Pointer")]
public class FaultWindowTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("quorrel-faultwin-").FullName;

    public void Dispose()
    {
        // Unmounting comes first, because a folder that is still a mount point cannot be deleted.
        Umount();
        Directory.Delete(_tmp, true);
    }

    /// <summary>
    /// The folder now mounted, or null. Umount clears it, so the test can unmount midway and
    /// Dispose can call it again without effect.
    /// </summary>
    private string? _mounted;

    /// <summary>
    /// Runs the program named by the first argument and returns its exit code. The output is piped
    /// but not read, so use it only for tools that print little: a full pipe would block them. A
    /// program that does not exist throws Win32Exception, which the tmpfs probe relies on.
    /// </summary>
    internal static int Tool(params string[] args)
    {
        var psi = new ProcessStartInfo(args[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args[1..]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    private void Umount()
    {
        if (_mounted is not null) Tool("umount", _mounted);
        _mounted = null;
    }

    private static int CountInk(Png png, int fromRow)
    {
        int n = 0;
        for (int y = fromRow; y < png.height; y++)
        for (int x = 0; x < png.width; x++)
        {
            // Three bytes a pixel, row after row: in a picture 540 wide, x 10 of row 900 starts at
            // (900 × 540 + 10) × 3 = 1,458,030.
            int i = (y * png.width + x) * 3;
            int r = png.pixels[i], g = png.pixels[i + 1], b = png.pixels[i + 2];
            // For example (220, 150, 40) counts: 220 - 40 is 180, and 150 lies between 110 and
            // 176. White fails because red and blue are equal, pure red because it has no green.
            if (r > 150 && r - b > 80 && g > r / 2 && g < r * 4 / 5) n++; // the notice's amber letters
        }
        return n;
    }

    [TmpfsWindowFact]
    public void On_a_full_disk_the_game_plays_on_and_shows_that_progress_cannot_be_saved()
    {
        string data = Path.Combine(_tmp, "data");
        Directory.CreateDirectory(data);
        Assert.Equal(0, Tool("mount", "-t", "tmpfs", "-o", "size=128k", "tmpfs", data));
        // Noted only once the mount has succeeded, so cleanup does not try to unmount a plain
        // folder.
        _mounted = data;
        // A buffer size of 0 turns buffering off, so a write that finds no room throws at once and
        // not later on closing.
        using (var fs = new FileStream(Path.Combine(data, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 0))
        {
            // Whole blocks go in until one fails, then single bytes take up what room is left. The
            // exception is the only way out of either loop.
            var block = new byte[4096];
            try { while (true) fs.Write(block); } catch (IOException) { }
            try { while (true) fs.Write(block, 0, 1); } catch (IOException) { }
        }
        string shot = Path.Combine(_tmp, "full.png");
        var (code, _, stderr) = StartupFaultTests.Run(new Dictionary<string, string?>(), "--data-dir", data, "--frames", "90", "--screenshot", shot, "--size", "540x960");
        Assert.True(code == 0, stderr);
        Assert.Single(stderr.Split('\n'), l => l.Contains("Progress cannot be saved"));
        Assert.False(File.Exists(Path.Combine(data, "prefs.json.tmp")));
        // The view is 960 rows high, so only its last 60 rows are searched.
        int ink = CountInk(Png.Read(shot), 900);
        Assert.True(ink > 40, $"no notice at the bottom of the view ({ink} amber pixels)");

        Umount();
        // The control run: without it, amber scenery at the bottom of the view could pass for the
        // notice.
        string healthy = Path.Combine(_tmp, "healthy.png");
        (code, _, stderr) = StartupFaultTests.Run(new Dictionary<string, string?>(), "--data-dir", Path.Combine(_tmp, "ok"), "--frames", "90", "--screenshot", healthy, "--size", "540x960");
        Assert.True(code == 0, stderr);
        int none = CountInk(Png.Read(healthy), 900);
        Assert.True(none < 5, $"a notice while saving works ({none} amber pixels)");
    }

    /// <summary>
    /// Returns what the tool printed and ignores its exit code, so a search that finds no window
    /// yet gives an empty string and the caller tries again.
    /// </summary>
    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string o = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return o.Trim();
    }

    [WindowFact]
    public void A_flick_pressed_and_released_within_one_frame_still_throws()
    {
        string data = Path.Combine(_tmp, "flick");
        using var game = StartupFaultTests.Start(new Dictionary<string, string?>(), "--data-dir", data, "--frames", "480", "--size", "540x960", "--seed", "3");
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            string window = "";
            // One deadline covers both waits, for the window and for the log line.
            var until = DateTime.UtcNow.AddMinutes(2);
            while (window.Length == 0 && DateTime.UtcNow < until)
            {
                Thread.Sleep(100);
                // The search may print several window ids, one a line; the first is used.
                window = Xdotool("search", "--pid", game.Id.ToString()).Split('\n')[0];
            }
            Assert.True(window.Length > 0, "no game window");
            // The loading screen comes first: flick once the game says its first knife is ready.
            string log = Path.Combine(data, "quorrel.log");
            while (DateTime.UtcNow < until && !(File.Exists(log) && File.ReadAllText(log).Contains("[Startup] first knife ready")))
                Thread.Sleep(100);
            Assert.True(File.ReadAllText(log).Contains("[Startup] first knife ready"), "the game did not get past its loading screen");
            // The pointer is put in place and given 300 ms to settle, so the press starts at y 820
            // and the flick runs 820 - 300 = 520 pixels upwards.
            Xdotool("mousemove", "--window", window, "270", "820");
            Thread.Sleep(300);
            // Down, up the screen and up again in one go: all of it lands between two frames.
            Xdotool("mousedown", "1", "mousemove", "--window", window, "270", "300", "mouseup", "1");
            // Its 480 frames can take minutes when the machine is loaded.
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(5)), "the game did not finish");
        }
        finally
        {
            // The game still runs here only if a step above failed; it is killed so that its
            // window does not outlive the test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        Assert.True(game.ExitCode == 0, stderr.Result);
        Assert.Contains("\"COUNT_TOTAL_KNIFE_THROW\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }
}

/// <summary>A window test on a small real tmpfs; skipped with the reason where one cannot be mounted.</summary>
public sealed class TmpfsWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy runs the probe at most once, on first use, however often the attribute is created. Null
    /// means that a tmpfs can be mounted; any other value is the reason to skip.
    /// </summary>
    private static readonly Lazy<string?> Problem = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs is a Linux file system";
        string probe = Directory.CreateTempSubdirectory("quorrel-tmpfs-probe-").FullName;
        try
        {
            if (FaultWindowTests.Tool("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) != 0) return "cannot mount a tmpfs here (needs root with mount rights)";
            FaultWindowTests.Tool("umount", probe);
            return null;
        }
        catch (System.ComponentModel.Win32Exception) { return "no mount command"; }
        finally { try { Directory.Delete(probe); } catch (IOException) { } }
    });

    public TmpfsWindowFactAttribute()
    {
        // The display is checked first, so no mount is tried when the test is skipped anyway. In
        // CI a missing display does not skip the test.
        if (!WindowFactAttribute.HasDisplay && !WindowFactAttribute.IsCi)
            Skip = "no display (DISPLAY is not set): window tests run under xvfb-run, as .ci/run does";
        else if (Problem.Value is { } why)
            Skip = $"{why}: the full-disk run needs a small tmpfs";
    }
}
