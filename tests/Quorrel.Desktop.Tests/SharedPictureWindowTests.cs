namespace Quorrel.Desktop.Tests;

/// <summary>The shop page's tour shares the statistics screen at 15.5 s and a lost run's score at 25.5 s.</summary>
public class SharedPictureWindowTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-shared-" + Guid.NewGuid().ToString("N"));

    public SharedPictureWindowTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    private Png SharedAfter(int frames)
    {
        string data = Path.Combine(_tmp, "data" + frames);
        var (code, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3),
            "--data-dir", data, "--gallery", "shop", "--frames", frames.ToString(), "--size", "540x960");
        Assert.True(code == 0, stderr);
        string file = Path.Combine(data, "cache", "shared img.png");
        Assert.True(File.Exists(file), $"no {file}");
        var png = Png.Read(file);
        Assert.Equal((8, 2), (png.bitDepth, png.colourType)); // 8-bit RGB, no alpha
        Assert.Equal((540, 960), (png.width, png.height));
        return png;
    }

    private static (int r, int g, int b) At(Png png, int x, int y)
    {
        int i = (y * png.width + x) * 3;
        return (png.pixels[i], png.pixels[i + 1], png.pixels[i + 2]);
    }

    private static readonly (int, int, int) Panel = (0x22, 0x30, 0x4F), Green = (0x3F, 0xC3, 0x7A);

    [WindowFact]
    public void The_statistics_picture_shows_the_screen_and_the_lose_picture_leaves_out_its_controls()
    {
        // Both runs at once: each takes most of half a minute of game time.
        var statsRun = Task.Run(() => SharedAfter(1000));
        var loseRun = Task.Run(() => SharedAfter(1560));
        var stats = statsRun.Result;
        var lose = loseRun.Result;

        // The statistics panel and its blue share button.
        Assert.Equal(Panel, At(stats, 52, 480));
        var (r, g, b) = At(stats, 375, 831);
        Assert.True(b > 200 && r < 150, $"share button blue, got ({r},{g},{b})");

        // Where the play-again button and the best-score band stand, the picture shows bare panel.
        Assert.Equal(Panel, At(lose, 270, 688));
        Assert.Equal(Panel, At(lose, 160, 575));
        Assert.NotEqual(Green, At(lose, 270, 688));
    }
}
