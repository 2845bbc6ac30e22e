namespace Quorrel.Desktop.Tests;

public class WindowPlacementTests : IDisposable
{
    private static readonly PixelRect Left = new(0, 0, 1920, 1080);
    private static readonly PixelRect Right = new(1920, 0, 1280, 1024);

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
        Assert.True(expected == WindowPlacement.Place(saved, hasPosition, monitors), why);
    }

    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-placement-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_tmp)) Directory.Delete(_tmp, true);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "width": 0, "height": 960 }""")]
    [InlineData("null")]
    [InlineData("""{ "width": 20000, "height": 20000 }""")]
    public void A_window_file_that_cannot_be_read_gives_the_default_window(string text)
    {
        Directory.CreateDirectory(_tmp);
        File.WriteAllText(Path.Combine(_tmp, WindowSettings.FileName), text);
        var s = WindowSettings.Load(_tmp);
        Assert.Equal((540, 960, (int?)null, false), (s.width, s.height, s.x, s.fullscreen));
    }

    [Fact]
    public void Settings_round_trip_through_the_file_and_leave_no_temporary_file()
    {
        Directory.CreateDirectory(_tmp);
        new WindowSettings { width = 700, height = 1000, x = -20, y = 30, fullscreen = true }.Save(_tmp);
        var s = WindowSettings.Load(_tmp);
        Assert.Equal((700, 1000, (int?)-20, (int?)30, true), (s.width, s.height, s.x, s.y, s.fullscreen));
        Assert.Equal([WindowSettings.FileName], Directory.GetFiles(_tmp).Select(Path.GetFileName));
    }
}
