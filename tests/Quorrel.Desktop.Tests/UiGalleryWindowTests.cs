namespace Quorrel.Desktop.Tests;

public class UiGalleryWindowTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-ui-" + Guid.NewGuid().ToString("N"));

    public UiGalleryWindowTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    private Png Shoot(string page, int frames, string size = "540x960")
    {
        string shot = Path.Combine(_tmp, page + size + ".png");
        var (code, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3),
            "--data-dir", Path.Combine(_tmp, "data"), "--gallery", page, "--frames", frames.ToString(), "--screenshot", shot, "--size", size);
        Assert.True(code == 0, stderr);
        return Png.Read(shot);
    }

    private static (int r, int g, int b) At(Png png, int x, int y)
    {
        int i = (y * png.width + x) * 3;
        return (png.pixels[i], png.pixels[i + 1], png.pixels[i + 2]);
    }

    [WindowFact]
    public void A_pillarboxed_view_draws_the_same_picture_as_a_window_of_its_own_size()
    {
        // The view sits 270 px in from the left: the 3D pass, the UI and the scroll view's clip must all follow it.
        var alone = Shoot("ui", 30);
        var boxed = Shoot("ui", 30, "1080x960");
        Assert.Equal((alone.width, alone.height), (boxed.width, boxed.height));
        int differing = 0;
        for (int i = 0; i < alone.pixels.Length; i += 3)
            if (Math.Abs(alone.pixels[i] - boxed.pixels[i]) + Math.Abs(alone.pixels[i + 1] - boxed.pixels[i + 1]) + Math.Abs(alone.pixels[i + 2] - boxed.pixels[i + 2]) > 24)
                differing++;
        Assert.True(differing < alone.width * alone.height / 200, $"{differing} pixels differ");
    }

    [WindowFact]
    public void The_ui_page_draws_its_elements_where_the_layout_puts_them()
    {
        var png = Shoot("ui", 30);
        // The view is half the reference size: the PLAY button spans x 25..175 at y 432..487 from the top.
        Assert.Equal((0x3F, 0xC3, 0x7A), At(png, 35, 460));
        // Rounded corners: the button's very corner is background, not green.
        Assert.NotEqual((0x3F, 0xC3, 0x7A), At(png, 25, 433));
        // The title's letters are white and anti-aliased: some white and some in-between greys in its band.
        int white = 0, grey = 0;
        for (int y = 25; y < 65; y++)
        for (int x = 150; x < 390; x++)
        {
            var (r, g, b) = At(png, x, y);
            if (r > 240 && g > 240 && b > 240) white++;
            else if (r > 90 && r < 200 && Math.Abs(r - b) < 40) grey++;
        }
        Assert.True(white > 300, $"{white} white title pixels");
        Assert.True(grey > 50, $"{grey} edge pixels: text is smoothed, not blocky");
    }

    [WindowFact]
    public void The_effects_page_draws_its_cards_and_ease_tracks()
    {
        var png = Shoot("effects", 75);
        Assert.True(png.DistinctColours() > 100, $"only {png.DistinctColours()} colours");
        // The first card is fully shown by then: its blue fills the middle of the top-left cell.
        Assert.Equal((0x4F, 0xA3, 0xF7), At(png, 80, 130));
    }
}
