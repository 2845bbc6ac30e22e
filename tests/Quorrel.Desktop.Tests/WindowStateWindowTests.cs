using System.Text.Json;
using Quorrel.Game.Tools;

namespace Quorrel.Desktop.Tests;

/// <summary>The window as a player lives with it: fullscreen, remembered size and place, the pause overlay.</summary>
public class WindowStateWindowTests : IDisposable
{
    private static readonly (int, int, int, int) FullHd = (0, 0, 1920, 1080);

    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-windowstate-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_tmp, "data");

    public WindowStateWindowTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    private JsonElement Saved() => JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "window.json"))).RootElement;

    private static void QuitCleanly(VirtualDesktop desk)
    {
        var (code, stderr) = desk.Quit();
        Assert.True(code == 0, $"exit {code}: {stderr}");
    }

    [DesktopFact]
    public void Fullscreen_toggled_twice_by_F11_or_Alt_Enter_returns_to_the_same_window_and_view()
    {
        using var desk = new VirtualDesktop(1920, 1080);
        string shot = Path.Combine(_tmp, "view.png");
        desk.Start("--data-dir", Data, "--screenshot", shot);
        var windowed = desk.Geometry();
        Assert.Equal((540, 960), (windowed.width, windowed.height));

        foreach (var toggle in new Action[] { () => desk.Key("F11"), () => desk.Chord("alt", "Return") })
        {
            toggle();
            Assert.Equal(FullHd, desk.WaitFor(FullHd));
            toggle();
            Assert.Equal(windowed, desk.WaitFor(windowed));
        }
        QuitCleanly(desk);

        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.width, png.height)); // the view is the window's again, not the monitor's
        var saved = Saved();
        Assert.False(saved.GetProperty("fullscreen").GetBoolean());
        Assert.Equal(windowed, (saved.GetProperty("x").GetInt32(), saved.GetProperty("y").GetInt32(),
            saved.GetProperty("width").GetInt32(), saved.GetProperty("height").GetInt32()));
    }

    [DesktopFact]
    public void Size_place_and_fullscreen_survive_a_restart_and_a_size_from_the_command_line_is_not_kept()
    {
        using var desk = new VirtualDesktop(1920, 1080);
        var placed = (100, 50, 600, 900);
        desk.Start("--data-dir", Data);
        desk.Move(100, 50);
        desk.Resize(600, 900);
        Assert.Equal(placed, desk.WaitFor(placed));
        QuitCleanly(desk);

        desk.Start("--data-dir", Data);
        Assert.Equal(placed, desk.WaitFor(placed));
        desk.Key("F11");
        Assert.Equal(FullHd, desk.WaitFor(FullHd));
        QuitCleanly(desk);
        Assert.True(Saved().GetProperty("fullscreen").GetBoolean());

        // Back fullscreen, and leaving it finds the window the player had before.
        desk.Start("--data-dir", Data);
        Assert.Equal(FullHd, desk.WaitFor(FullHd));
        desk.Key("F11");
        Assert.Equal(placed, desk.WaitFor(placed));
        QuitCleanly(desk);

        string before = File.ReadAllText(Path.Combine(Data, "window.json"));
        desk.Start("--data-dir", Data, "--size", "400x700");
        var sized = desk.Geometry();
        Assert.Equal((400, 700), (sized.width, sized.height));
        desk.Move(300, 300);
        QuitCleanly(desk);
        Assert.Equal(before, File.ReadAllText(Path.Combine(Data, "window.json")));
    }

    [DesktopFact]
    public void A_saved_place_off_every_screen_comes_back_centred_on_the_screen()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "window.json"), """{ "x": 5000, "y": -4000, "width": 540, "height": 960, "fullscreen": false }""");
        using var desk = new VirtualDesktop(1920, 1080);
        desk.Start("--data-dir", Data);
        var centred = ((1920 - 540) / 2, (1080 - 960) / 2, 540, 960);
        Assert.Equal(centred, desk.WaitFor(centred));
        QuitCleanly(desk);
    }

    [DesktopFact]
    public void Losing_focus_during_a_run_shows_the_pause_overlay_the_click_that_resumes_throws_no_knife_and_M_mutes()
    {
        using var desk = new VirtualDesktop(1280, 1024);
        desk.Start("--data-dir", Data, "--size", "540x960", "--seed", "3");
        var (wx, wy, _, _) = desk.Geometry();
        // On a loaded machine frames come slowly: each step waits on what the screen shows, with a generous
        // deadline, rather than sleeping a fixed time.
        string look = Path.Combine(_tmp, "look.png");
        Png Look()
        {
            desk.ScreenShot(look);
            return Png.Read(look);
        }
        // The knife in the player's hand: its dark handle at the bottom middle of the view, on the green ground.
        bool KnifeInHand(Png shot) => shot.CountDarker(wx + 255, wy + 820, 30, 60, 90) > 200;
        void WaitUntil(Func<Png, bool> seen, string? keep = null)
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            Png shot;
            do
            {
                Thread.Sleep(200);
                shot = Look();
            } while (!seen(shot) && DateTime.UtcNow < until);
            if (keep is not null) File.Copy(look, keep, true);
        }
        // A flick, and the knife leaves the hand: a throw empties it for a second or more (the flight, then the
        // next knife comes out), far longer than between two looks.
        void Throw()
        {
            desk.Flick(270, 816, 269);
            var until = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < until)
                if (!KnifeInHand(Look())) return;
            Assert.Fail("the flick was not thrown: the knife is still in the hand");
        }
        int Card(Png shot) => shot.CountNear(wx + 80, wy + 370, 380, 180, (0x22, 0x30, 0x4F), 10);

        // The loading screen (dark) gives way to the lit scene, and the first knife comes out: flick once the
        // game says it is ready to throw.
        Assert.True(VirtualDesktop.FirstKnifeReady(Data), "the game did not get past its loading screen");
        WaitUntil(s => s.MeanBrightness(wx, wy, 540, 960) >= 90 && KnifeInHand(s));
        Thread.Sleep(500);
        // The first throw starts the run (before it, the start screen has nothing to pause): the player
        // switches away while the knife is in the air, once it has left the hand (a focus loss landing in the
        // same slow frame as the release would come before the throw, with no run yet to pause).
        Throw();
        desk.FocusElsewhere();
        string paused = Path.Combine(_tmp, "paused.png");
        WaitUntil(s => Card(s) > 30000, keep: paused);

        desk.Focus();
        desk.Click(270, 600);
        // The knife flies on and sticks, and the next one comes out.
        string resumed = Path.Combine(_tmp, "resumed.png");
        WaitUntil(s => Card(s) < 500 && !KnifeInHand(s));
        WaitUntil(KnifeInHand, keep: resumed);

        // A real flick afterwards is thrown, so the count of two below shows the click was not.
        Throw();
        desk.Key("m"); // and the sound goes off
        // Leaving the window saves the progress: wait until the file shows both, then quit.
        string prefsFile = Path.Combine(Data, "prefs.json");
        JsonElement Prefs() => JsonDocument.Parse(File.ReadAllText(prefsFile)).RootElement.GetProperty("ints");
        bool Written(JsonElement ints) =>
            ints.TryGetProperty("COUNT_TOTAL_KNIFE_THROW", out var n) && n.GetInt32() >= 2 && ints.TryGetProperty("Mute", out var m) && m.GetInt32() == 1;
        var savedBy = DateTime.UtcNow.AddSeconds(60);
        do
        {
            Thread.Sleep(300);
            desk.FocusElsewhere();
            Thread.Sleep(300);
            desk.Focus();
        } while (!Written(Prefs()) && DateTime.UtcNow < savedBy);
        QuitCleanly(desk);

        var p = Png.Read(paused);
        var r = Png.Read(resumed);
        double dim = p.MeanBrightness(wx, wy, 540, 960), lit = r.MeanBrightness(wx, wy, 540, 960);
        Assert.True(dim < lit * 0.6, $"the view is dimmed while paused ({dim:F0} against {lit:F0})");
        // The card's middle (380x180 of the view's 540x960), where nothing else on screen has its colour.
        int card = p.CountNear(wx + 80, wy + 370, 380, 180, (0x22, 0x30, 0x4F), 10);
        Assert.True(card > 30000, $"the Paused card shows ({card} pixels of its colour)");
        Assert.True(r.CountNear(wx + 80, wy + 370, 380, 180, (0x22, 0x30, 0x4F), 10) < 500, "the card is gone after the click");

        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json"))).RootElement;
        Assert.Equal(2, prefs.GetProperty("ints").GetProperty("COUNT_TOTAL_KNIFE_THROW").GetInt32());
        Assert.Equal(1, prefs.GetProperty("ints").GetProperty("Mute").GetInt32());
    }
}
