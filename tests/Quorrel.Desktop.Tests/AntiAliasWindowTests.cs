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
        int jagged = HardSteps(Shot("off"));
        Assert.True(jagged > 500, $"the page has too few edges to judge ({jagged})");
        // "" is the game's own choice on this machine.
        foreach (var mode in new[] { "", "msaa", "ssaa", "fxaa" })
        {
            int smooth = HardSteps(Shot(mode));
            Assert.True(smooth < jagged * 0.75, $"'{mode}': {smooth} hard steps against {jagged} drawn jagged");
        }
    }

    private Png Shot(string mode)
    {
        string shot = Path.Combine(_tmp, $"boards-{(mode.Length == 0 ? "auto" : mode)}.png");
        var env = new Dictionary<string, string> { ["QUORREL_AA"] = mode };
        var (code, _, stderr) = GameProcess.RunWith(TimeSpan.FromMinutes(3), env,
            "--data-dir", Path.Combine(_tmp, "data-" + mode), "--gallery", "boards", "--frames", "20", "--screenshot", shot, "--size", "540x960");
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
