using System.Text.Json;

namespace Quorrel.Desktop.Tests;

/// <summary>Flicks in the window on a slow frame rate, where a whole flick can fall between two frames.</summary>
public class FlickWindowTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-flick-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_tmp, "data");

    public FlickWindowTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    [DesktopFact]
    public void Flicks_quicker_than_a_frame_at_eight_frames_a_second_are_each_thrown_from_where_they_were_pressed()
    {
        using var desk = new VirtualDesktop(1280, 1024);
        desk.Start("--data-dir", Data, "--size", "540x960", "--seed", "3", "--fps", "8");
        var (wx, wy, _, _) = desk.Geometry();
        string look = Path.Combine(_tmp, "look.png");
        // The knife in the player's hand: its dark handle at the bottom middle of the view.
        bool KnifeInHand()
        {
            desk.ScreenShot(look);
            return Png.Read(look).CountDarker(wx + 255, wy + 820, 30, 60, 90) > 200;
        }
        Assert.True(VirtualDesktop.FirstKnifeReady(Data), "the game did not get past its loading screen");

        // Each flick lasts less than a frame (125 ms) or spans two, and the pointer rests elsewhere until it
        // jumps to the knife: the press must land on the knife, not where the pointer was at the last frame
        // nor where the drag had got to by the next. Up and to the right, each misses the board: a miss is
        // free while the run has no point, so the next knife comes out every time.
        int[] milliseconds = [40, 60, 80, 40];
        foreach (int ms in milliseconds)
        {
            Assert.True(VirtualDesktop.Within(60, KnifeInHand), "the next knife did not come out");
            desk.Hover(500, 300);
            Thread.Sleep(400);
            desk.QuickFlick(270, 816, 120, 236, ms);
            VirtualDesktop.Within(15, () => !KnifeInHand());
        }

        string prefsFile = Path.Combine(Data, "prefs.json");
        int Thrown() => File.Exists(prefsFile) && JsonDocument.Parse(File.ReadAllText(prefsFile)).RootElement.GetProperty("ints")
            .TryGetProperty("COUNT_TOTAL_KNIFE_THROW", out var n) ? n.GetInt32() : 0;
        VirtualDesktop.Within(30, () => Thrown() >= milliseconds.Length);
        var (code, stderr) = desk.Quit();
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Equal(milliseconds.Length, Thrown());
    }

    private static int Counter(string data, string key)
    {
        string prefsFile = Path.Combine(data, "prefs.json");
        try
        {
            return File.Exists(prefsFile) && JsonDocument.Parse(File.ReadAllText(prefsFile)).RootElement.GetProperty("ints")
                .TryGetProperty(key, out var n) ? n.GetInt32() : 0;
        }
        catch (Exception e) when (e is IOException or JsonException) { return 0; }
    }

    [DesktopFact]
    public void A_beginner_s_first_flick_is_thrown_while_burners_starve_the_button_reader()
    {
        Assert.True(CpuBurners.Available, "taskset and renice (util-linux) are needed for this test");
        using var burners = CpuBurners.Start(6);
        // Three beginners, each in a fresh game. The reader of the button events shares a processor with the burners at
        // the lowest priority, so its first report comes many frames after the window saw the press; each flick starts
        // where the pointer rests as the game opens, with no motion before the press, and drags up for most of a
        // quarter of a second.
        for (int run = 0; run < 3; run++)
        {
            string data = Path.Combine(_tmp, "data" + run);
            using var desk = new VirtualDesktop(1280, 1024);
            desk.Start("--data-dir", data, "--size", "540x960", "--seed", "3");
            Assert.True(burners.Starve(desk.gameProcessId, "button events"), "the game's button reader was not found");
            Assert.True(VirtualDesktop.FirstKnifeReady(data), "the game did not get past its loading screen");
            Thread.Sleep(500);
            desk.FlickFromRest(20, 260, 230);
            VirtualDesktop.Within(30, () => Counter(data, "COUNT_TOTAL_KNIFE_THROW") >= 1);
            var (code, stderr) = desk.Quit();
            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.True(Counter(data, "COUNT_TOTAL_KNIFE_THROW") == 1, $"game {run + 1}: the first flick was not thrown");
        }
    }
}
