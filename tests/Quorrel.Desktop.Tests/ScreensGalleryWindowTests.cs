namespace Quorrel.Desktop.Tests;

public class ScreensGalleryWindowTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-screens-" + Guid.NewGuid().ToString("N"));

    public ScreensGalleryWindowTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    private Png Shoot(int frames)
    {
        string shot = Path.Combine(_tmp, $"screens-{frames}.png");
        var (code, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3),
            "--data-dir", Path.Combine(_tmp, "data"), "--gallery", "screens", "--frames", frames.ToString(), "--screenshot", shot, "--size", "540x960");
        Assert.True(code == 0, stderr);
        return Png.Read(shot);
    }

    private static (int r, int g, int b) At(Png png, int x, int y)
    {
        int i = (y * png.width + x) * 3;
        return (png.pixels[i], png.pixels[i + 1], png.pixels[i + 2]);
    }

    [WindowFact]
    public void The_start_screen_and_the_continue_countdown_draw_over_the_scene()
    {
        // Start screen: the gold shop button stands at the lower left, its bag icon white in the middle.
        var start = Shoot(330);
        Assert.Equal((0xFF, 0xD2, 0x3F), At(start, 45, 849));
        Assert.Equal((0xFF, 0xFF, 0xFF), At(start, 75, 849));

        // 2.5 s into the countdown: the ring is gold on its right, already empty at its upper left,
        // and the scene beside the popup lies under the dimming layer.
        var countdown = Shoot(1230);
        Assert.Equal((0xFF, 0xD2, 0x3F), At(countdown, 332, 368));
        Assert.NotEqual((0xFF, 0xD2, 0x3F), At(countdown, 208, 368));
        var (r, g, b) = At(countdown, 30, 900);
        var (r0, g0, b0) = At(start, 30, 900);
        Assert.True(r + g + b < (r0 + g0 + b0) / 2, $"dimmed ({r},{g},{b}) against ({r0},{g0},{b0})");
    }
}
