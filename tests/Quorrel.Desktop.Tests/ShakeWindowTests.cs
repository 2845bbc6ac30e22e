namespace Quorrel.Desktop.Tests;

public class ShakeWindowTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-shake-" + Guid.NewGuid().ToString("N"));

    public ShakeWindowTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    // throw-hit is captured three frames after the knife goes in, while the hit's vibration shakes the view.
    [WindowFact]
    public void The_hit_shake_moves_the_picture_inside_the_view_leaving_no_edge_uncovered_and_the_hud_in_place()
    {
        var shaken = Shot("throw-hit");
        var still = Shot("throw-far");
        for (int y = 0; y < shaken.height; y++)
            foreach (int x in new[] { 0, 1, shaken.width - 2, shaken.width - 1 })
            {
                var (r, g, b) = shaken.At(x, y);
                Assert.False(r + g + b < 90, $"a dark, uncovered edge at ({x}, {y}): {(r, g, b)}");
            }
        // The bug counter's icon is drawn opaque over its pill: the same pixels with or without a shake.
        int moved = 0;
        for (int y = 40; y < 70; y++)
        for (int x = 40; x < 70; x++)
        {
            var (r0, g0, b0) = shaken.At(x, y);
            var (r1, g1, b1) = still.At(x, y);
            if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 40) moved++;
        }
        Assert.True(moved < 20, $"{moved} pixels of the HUD's bug icon moved with the shake");
    }

    private Png Shot(string page)
    {
        string shot = Path.Combine(_tmp, page + ".png");
        var (code, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3),
            "--data-dir", Path.Combine(_tmp, "data-" + page), "--gallery", page, "--frames", "900", "--screenshot", shot, "--size", "540x960", "--seed", "3");
        Assert.True(code == 0, stderr);
        return Png.Read(shot);
    }
}
