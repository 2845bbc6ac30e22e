/*
 * Pins down where the game's window opens and what is remembered of it between runs. Monitors and
 * windows are plain rectangles here: tables of them go through WindowPlacement, which fits a saved
 * or first window to the monitors. The settings tests write and read the window file in a
 * temporary folder of their own. The last test replays a sequence of frames into WindowMemory and
 * compares the windowed rectangle and maximised flag it ends with.
 */
namespace Quorrel.Desktop.Tests;

public class WindowPlacementTests : IDisposable
{
    private static readonly PixelRect Left = new(0, 0, 1920, 1080);
    private static readonly PixelRect Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Each row is a description, the saved rectangle, whether its position was ever set, the
    /// monitors and the expected result. Centring 540x960 on the 1920x1080 monitor gives (1920 -
    /// 540) / 2 = 690 and (1080 - 960) / 2 = 60. In the row across two monitors the window spans x
    /// 1700 to 2240, so 220 pixels lie on Left and 320 on Right, and it moves to Right's edge at
    /// 1920.
    /// </summary>
    public static TheoryData<string, PixelRect, bool, PixelRect[], PixelRect> Cases => new()
    {
        { "on screen: kept as it was", new(100, 50, 600, 900), true, [Left], new(100, 50, 600, 900) },
        { "on the second monitor: kept there", new(2000, 40, 540, 960), true, [Left, Right], new(2000, 40, 540, 960) },
        { "its monitor unplugged: centred on the first", new(2000, 40, 540, 960), true, [Left], new(690, 60, 540, 960) },
        { "far off every screen: centred", new(5000, -4000, 540, 960), true, [Left], new(690, 60, 540, 960) },
        { "a sliver on screen is off screen", new(1900, 100, 540, 960), true, [Left], new(690, 60, 540, 960) },
        { "half off the edge: moved fully on", new(1600, 500, 540, 960), true, [Left], new(1380, 120, 540, 960) },
        { "across two monitors: onto the one it covers most", new(1700, 0, 540, 960), true, [Left, Right], new(1920, 0, 540, 960) },
        { "taller than the monitor: shrunk to it", new(0, 0, 540, 1600), true, [Left], new(0, 0, 540, 1080) },
        { "never placed: centred", new(0, 0, 540, 960), false, [Left, Right], new(690, 60, 540, 960) },
        { "no monitor known: as saved", new(-50, 20, 540, 960), true, [], new(-50, 20, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_window_lands_on_a_monitor_there_is(string why, PixelRect saved, bool hasPosition, PixelRect[] monitors, PixelRect expected)
    {
        // PixelRect is compared inside Assert.True so that a failure prints the row's description.
        Assert.True(expected == WindowPlacement.Place(saved, hasPosition, monitors), why);
    }

    /// <summary>
    /// The height is the larger of 960 and four fifths of the monitor's, and the width keeps the
    /// 9:16 shape. For 2560x1440 that is 1152 high and 648 wide. The result must then fit the
    /// monitor: 400x2160 would ask for 972x1728, so the width drops to 400 and the height to 400 *
    /// 16 / 9, cut to 711.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 540, 960)]   // the default fits: kept
    [InlineData(1280, 1024, 540, 960)]
    [InlineData(2560, 1440, 648, 1152)]  // a tall monitor: grown to four fifths of its height
    [InlineData(3840, 2160, 972, 1728)]
    [InlineData(1366, 768, 432, 768)]    // too short: as tall as the monitor, narrowed to keep the shape
    [InlineData(600, 800, 450, 800)]
    [InlineData(400, 2160, 400, 711)]    // a narrow, tall monitor: as wide as it is
    [InlineData(0, 0, 540, 960)]         // no size known: the default
    public void A_first_window_is_the_portrait_default_fitted_to_its_monitor(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowPlacement.FirstStartSize(new PixelRect(0, 0, mw, mh)));
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder name and none sees another's file.
    /// </summary>
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-placement-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The placement and frame tests never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_tmp)) Directory.Delete(_tmp, true);
    }

    /// <summary>
    /// The last text has a usable size and only a wrongly typed flag, yet 540x960 is expected: one
    /// bad field discards the whole file instead of being skipped.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "width": 0, "height": 960 }""")]
    [InlineData("null")]
    [InlineData("""{ "width": 20000, "height": 20000 }""")]
    [InlineData("""{ "width": 700, "height": 1000, "maximized": "yes" }""")]
    public void A_window_file_that_cannot_be_read_gives_the_default_window(string text)
    {
        Directory.CreateDirectory(_tmp);
        File.WriteAllText(Path.Combine(_tmp, WindowSettings.FileName), text);
        var s = WindowSettings.Load(_tmp);
        Assert.Equal((540, 960, (int?)null, false, false), (s.width, s.height, s.x, s.fullscreen, s.maximized));
    }

    [Fact]
    public void Settings_round_trip_through_the_file_and_leave_no_temporary_file()
    {
        Directory.CreateDirectory(_tmp);
        // The negative x checks that a window partly left of the first monitor's origin is stored
        // as it is, and each value differs from the default so that a field lost on the way would
        // show.
        new WindowSettings { width = 700, height = 1000, x = -20, y = 30, fullscreen = true, maximized = true }.Save(_tmp);
        var s = WindowSettings.Load(_tmp);
        Assert.Equal((700, 1000, (int?)-20, (int?)30, true, true), (s.width, s.height, s.x, s.y, s.fullscreen, s.maximized));
        Assert.Equal([WindowSettings.FileName], Directory.GetFiles(_tmp).Select(Path.GetFileName));
    }

    [Fact]
    public void Maximised_is_written_only_when_true_and_a_file_from_before_it_reads_as_not_maximised()
    {
        Directory.CreateDirectory(_tmp);
        string path = Path.Combine(_tmp, WindowSettings.FileName);
        new WindowSettings { width = 700, height = 1000, x = 5, y = 6 }.Save(_tmp);
        Assert.DoesNotContain("maximized", File.ReadAllText(path));
        new WindowSettings { maximized = true }.Save(_tmp);
        Assert.Contains("\"maximized\": true", File.ReadAllText(path));

        // Written by hand without the maximized key, so Load has to supply false while still
        // taking the other values.
        File.WriteAllText(path, """{ "width": 700, "height": 1000, "x": 5, "y": 6, "fullscreen": false }""");
        var s = WindowSettings.Load(_tmp);
        Assert.Equal((700, 1000, false), (s.width, s.height, s.maximized));
    }

    // What the game sees of the window frame by frame, as steps: W the player's window, V another place and size
    // the player gives it, M the maximised rectangle, P the maximised place at the old size; + when raylib says
    // maximised, - when not; xN repeats.
    private static readonly PixelRect W = new(100, 50, 540, 960), V = new(300, 40, 600, 900), M = new(0, 0, 1920, 1080), P = new(0, 0, 540, 960);

    /// <summary>
    /// Each row is a description, whether the game started maximised, the steps, and the expected
    /// windowed rectangle and maximised flag. In "W- M- M+" the middle frame already has the
    /// maximised rectangle while raylib still says it is not maximised; remembering it would make
    /// un-maximising return to 1920x1080, so W is expected.
    /// </summary>
    public static TheoryData<string, bool, string, PixelRect, bool> Frames => new()
    {
        { "maximised: the windowed rectangle is kept", false, "W- M+ M+", W, true },
        { "resized a frame before it is said maximised: that frame's size is not kept", false, "W- M- M+", W, true },
        { "said maximised a few frames late", false, "M- M- M- M+", W, true },
        { "moved before resized, then said maximised", false, "P- M- M+", W, true },
        { "moved, and said maximised before the new size shows", false, "P- M+", W, true },
        { "moved and resized, then maximised much later: the new window is kept", false, "V-x10 M- M+", V, true },
        { "moved and at once maximised: the new window is kept", false, "V- M+", V, true },
        { "un-maximised: the window is tracked again", false, "M+ W- V-", V, false },
        { "maximised at start, un-maximised after a frame still at the maximised size", true, "M+ M- W-", W, false },
        { "maximised at start and left so", true, "M+ M+", W, true },
        { "moved, never maximised", false, "V-", V, false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_maximised_window_remembers_the_window_it_un_maximises_to(string why, bool startMaximized, string steps, PixelRect windowed, bool maximized)
    {
        // W is the starting windowed rectangle, which is why rows that only ever show M still
        // expect W.
        var memory = new WindowMemory(W, startMaximized);
        foreach (var step in steps.Split(' '))
        {
            var rect = step[0] switch { 'W' => W, 'V' => V, 'P' => P, _ => M };
            // A step is a rectangle letter and a sign, optionally followed by x and a count:
            // "V-x10" is longer than two characters, so the text from index 3 gives 10 frames,
            // while "V-" gives one.
            int times = step.Length > 2 ? int.Parse(step[3..], System.Globalization.CultureInfo.InvariantCulture) : 1;
            for (int i = 0; i < times; i++) memory.Observe(rect, step[1] == '+');
        }
        // Only the state after the last frame is compared, so a rectangle taken up for a frame or
        // two in between is allowed if it is dropped again.
        Assert.True((windowed, maximized) == (memory.windowed, memory.maximized), $"{why}: {memory.windowed} {memory.maximized}");
    }
}
