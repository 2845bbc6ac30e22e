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
        Assert.True(VirtualDesktop.FirstKnifeReady(data), "the game did not get past its loading screen");
        Thread.Sleep(1000);
        double lit = Brightness();

        // xdotool's tap presses and releases at once: at eight frames a second it falls inside one frame. The
        // back key opens the exit confirmation over a dimmed view.
        desk.Key("Escape");
        Assert.True(VirtualDesktop.Within(20, () => Brightness() < lit * 0.75), "a quick Escape did not ask to leave the game");
        var (code, stderr) = desk.Quit();
        Assert.True(code == 0, $"exit {code}: {stderr}");
    }

    [DesktopFact]
    public void Quick_taps_at_eight_frames_a_second_open_the_tuning_panel_and_edit_its_text_box()
    {
        string data = Path.Combine(_tmp, "data");
        using var desk = new VirtualDesktop(1280, 1024);
        // The tuning panel is a developer's: only a --dev run's F1 brings it.
        desk.Start("--data-dir", data, "--size", "540x960", "--seed", "3", "--fps", "8", "--dev");
        VirtualDesktop.FirstKnifeReady(data);
        Thread.Sleep(1000);

        // F1 slides the panel out; its bug-currency box takes "123", Backspace takes the 3, SET stores 12. Each
        // key is xdotool's tap, pressed and released at once, inside one frame at this rate.
        desk.Key("F1");
        Thread.Sleep(2500);
        desk.Click(125, 612);
        Thread.Sleep(800);
        foreach (var key in new[] { "1", "2", "3", "BackSpace" })
        {
            desk.Key(key);
            Thread.Sleep(400);
        }
        desk.Click(320, 608);
        string prefsFile = Path.Combine(data, "prefs.json");
        int Bugs() => File.Exists(prefsFile) && System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefsFile)).RootElement.GetProperty("ints")
            .TryGetProperty("BugCurrency", out var n) ? n.GetInt32() : -1;
        VirtualDesktop.Within(20, () => Bugs() == 12);
        var (code, stderr) = desk.Quit();
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Equal(12, Bugs());
    }
}
