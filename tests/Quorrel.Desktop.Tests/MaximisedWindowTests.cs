using System.Text.Json;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// A maximised window across restarts and fullscreen, on a private X server with a stand-in window manager
/// (without one, X has no maximising at all).
/// </summary>
public class MaximisedWindowTests : IDisposable
{
    private static readonly (int, int, int, int) FullHd = (0, 0, 1920, 1080);
    // The monitor less a 40-pixel panel along the top: maximised is not fullscreen.
    private static readonly (int, int, int, int) WorkArea = (0, 40, 1920, 1040);

    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-maximised-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_tmp, "data");

    public MaximisedWindowTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    private JsonElement Saved() => JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "window.json"))).RootElement;

    private (int, int, int, int) SavedWindow()
    {
        var s = Saved();
        return (s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("width").GetInt32(), s.GetProperty("height").GetInt32());
    }

    private bool SavedMaximised() => Saved().TryGetProperty("maximized", out var m) && m.GetBoolean();

    private static void QuitCleanly(VirtualDesktop desk)
    {
        var (code, stderr) = desk.Quit();
        Assert.True(code == 0, $"exit {code}: {stderr}");
    }

    // A player moves, maximises, un-maximises and quits frames apart, never within one frame: before each, wait
    // until the game is past its loading screen (whose first frames come slowly) and has drawn a good many
    // frames since the window last changed.
    private void SeenByTheGame()
    {
        VirtualDesktop.FirstKnifeReady(Data);
        Thread.Sleep(1000);
    }

    [DesktopFact]
    public void A_window_left_maximised_comes_back_maximised_and_un_maximises_to_the_window_the_player_had()
    {
        using var desk = new VirtualDesktop(1920, 1080);
        using var wm = new StandInWindowManager(desk.display, WorkArea);
        var placed = (100, 50, 600, 900);
        desk.Start("--data-dir", Data);
        desk.Move(100, 50);
        desk.Resize(600, 900);
        Assert.Equal(placed, desk.WaitFor(placed));
        SeenByTheGame();
        wm.Maximise(desk.window!);
        Assert.Equal(WorkArea, desk.WaitFor(WorkArea));
        SeenByTheGame();
        QuitCleanly(desk);
        // Remembered maximised, with the window it had before rather than the maximised size.
        Assert.True(SavedMaximised(), "saved as maximised");
        Assert.Equal(placed, SavedWindow());

        // Back maximised: the game asks for it, the window manager maximises, and un-maximising gives back the
        // window the player had.
        desk.Start("--data-dir", Data);
        Assert.Equal(WorkArea, desk.WaitFor(WorkArea));
        Assert.True(wm.IsMaximised(desk.window!), "the game asked for a maximised window");
        SeenByTheGame();
        wm.Unmaximise(desk.window!);
        Assert.Equal(placed, desk.WaitFor(placed));
        SeenByTheGame();

        // Maximised, then fullscreen and back: maximised again.
        wm.Maximise(desk.window!);
        Assert.Equal(WorkArea, desk.WaitFor(WorkArea));
        SeenByTheGame();
        desk.Key("F11");
        Assert.Equal(FullHd, desk.WaitFor(FullHd));
        desk.Key("F11");
        Assert.Equal(WorkArea, desk.WaitFor(WorkArea));
        Assert.True(wm.IsMaximised(desk.window!), "maximised again after fullscreen");
        SeenByTheGame();
        QuitCleanly(desk);
        Assert.True(SavedMaximised(), "still saved as maximised");
        Assert.Equal(placed, SavedWindow());

        // Fullscreen at quit, from maximised: fullscreen at the next start, and maximised on leaving it.
        desk.Start("--data-dir", Data);
        Assert.Equal(WorkArea, desk.WaitFor(WorkArea));
        SeenByTheGame();
        desk.Key("F11");
        Assert.Equal(FullHd, desk.WaitFor(FullHd));
        SeenByTheGame();
        QuitCleanly(desk);
        Assert.True(Saved().GetProperty("fullscreen").GetBoolean() && SavedMaximised(), "saved fullscreen over maximised");
        desk.Start("--data-dir", Data);
        Assert.Equal(FullHd, desk.WaitFor(FullHd));
        desk.Key("F11");
        Assert.Equal(WorkArea, desk.WaitFor(WorkArea));
        SeenByTheGame();

        // Un-maximised at quit: an ordinary window at the next start, in the player's place.
        wm.Unmaximise(desk.window!);
        Assert.Equal(placed, desk.WaitFor(placed));
        SeenByTheGame();
        QuitCleanly(desk);
        Assert.False(SavedMaximised(), "no longer saved as maximised");
        desk.Start("--data-dir", Data);
        Assert.Equal(placed, desk.WaitFor(placed));
        Assert.False(wm.IsMaximised(desk.window!), "an ordinary window");
        QuitCleanly(desk);
    }
}
