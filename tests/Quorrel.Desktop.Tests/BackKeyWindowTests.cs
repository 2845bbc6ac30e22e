namespace Quorrel.Desktop.Tests;

/// <summary>The back key in the window, on a slow frame rate where a tap can fall inside one frame.</summary>
public class BackKeyWindowTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-back-" + Guid.NewGuid().ToString("N"));

    public BackKeyWindowTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    [DesktopFact]
    public void A_quick_escape_tap_at_eight_frames_a_second_is_the_back_key_and_asks_to_leave()
    {
        string data = Path.Combine(_tmp, "data");
        using var desk = new VirtualDesktop(1280, 1024);
        desk.Start("--data-dir", data, "--size", "540x960", "--seed", "3", "--fps", "8");
        var (wx, wy, _, _) = desk.Geometry();
        string look = Path.Combine(_tmp, "look.png");
        double Brightness()
        {
            desk.ScreenShot(look);
            return Png.Read(look).MeanBrightness(wx, wy, 540, 960);
        }
        bool Within(int seconds, Func<bool> seen)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (!seen())
            {
                if (DateTime.UtcNow > until) return false;
                Thread.Sleep(200);
            }
            return true;
        }
        string log = Path.Combine(data, "quorrel.log");
        Assert.True(Within(90, () => File.Exists(log) && File.ReadAllText(log).Contains("[Startup] first knife ready")),
            "the game did not get past its loading screen");
        Thread.Sleep(1000);
        double lit = Brightness();

        // xdotool's tap presses and releases at once: at eight frames a second it falls inside one frame. The
        // back key opens the exit confirmation over a dimmed view.
        desk.Key("Escape");
        Assert.True(Within(20, () => Brightness() < lit * 0.75), "a quick Escape did not ask to leave the game");
        var (code, stderr) = desk.Quit();
        Assert.True(code == 0, $"exit {code}: {stderr}");
    }
}
