namespace Quorrel.Desktop.Tests;

public class AntiAliasWindowTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-aa-" + Guid.NewGuid().ToString("N"));

    public AntiAliasWindowTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    // The boards page stands still: the same picture drawn jagged and smoothed differs only along edges, where a
    // smoothed picture steps through in-between colours instead of jumping from one colour to the next.
    [WindowFact]
    public void Every_smoothing_softens_the_edges_of_the_3d_picture_under_software_gl_too()
    {
        var off = Shot("off");
        int jagged = HardSteps(off);
        Assert.True(jagged > 500, $"the page has too few edges to judge ({jagged})");
        // "" is the game's own choice on this machine.
        foreach (var mode in new[] { "", "msaa", "ssaa", "fxaa" })
        {
            var shot = Shot(mode);
            int smooth = HardSteps(shot);
            Assert.True(smooth < jagged * 0.75, $"'{mode}': {smooth} hard steps against {jagged} drawn jagged");
            AssertSamePicture(off, shot, mode);
        }
    }

    // A window wider than the view puts the view off the window's corner: the smoothed picture still lands
    // where the jagged one does, the right way up.
    [WindowFact]
    public void A_smoothed_view_off_the_window_corner_is_the_same_picture_as_the_jagged_one()
    {
        var off = Shot("off", "900x700");
        foreach (var mode in new[] { "", "fxaa" }) AssertSamePicture(off, Shot(mode, "900x700"), mode);
    }

    // Smoothing moves colours along edges only: on average a pixel stays within a few levels of the jagged
    // picture, where one turned over or shifted would be far off.
    private static void AssertSamePicture(Png jagged, Png smooth, string mode)
    {
        Assert.Equal((jagged.width, jagged.height), (smooth.width, smooth.height));
        long sum = 0;
        for (int i = 0; i < jagged.pixels.Length; i++) sum += Math.Abs(jagged.pixels[i] - smooth.pixels[i]);
        double mean = sum / (double)jagged.pixels.Length;
        Assert.True(mean < 3, $"'{mode}': a channel differs by {mean:F2} levels on average from the jagged picture");
    }

    private Png Shot(string mode, string size = "540x960")
    {
        string shot = Path.Combine(_tmp, $"boards-{(mode.Length == 0 ? "auto" : mode)}-{size}.png");
        var env = new Dictionary<string, string> { ["QUORREL_AA"] = mode };
        var (code, _, stderr) = GameProcess.RunWith(TimeSpan.FromMinutes(3), env,
            "--data-dir", Path.Combine(_tmp, $"data-{mode}-{size}"), "--gallery", "boards", "--frames", "20", "--screenshot", shot, "--size", size);
        Assert.True(code == 0, stderr);
        return Png.Read(shot);
    }

    // Neighbouring pixels, across and down, whose colours jump by more than a third of the way from black to white.
    private static int HardSteps(Png png)
    {
        int n = 0;
        for (int y = 0; y + 1 < png.height; y++)
        for (int x = 0; x + 1 < png.width; x++)
        {
            int i = (y * png.width + x) * 3;
            if (Jump(png.pixels, i, i + 3) > 255) n++;
            if (Jump(png.pixels, i, i + png.width * 3) > 255) n++;
        }
        return n;
    }

    private static int Jump(byte[] p, int a, int b) => Math.Abs(p[a] - p[b]) + Math.Abs(p[a + 1] - p[b + 1]) + Math.Abs(p[a + 2] - p[b + 2]);
}
