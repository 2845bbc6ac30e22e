/*
 * Opens the boards gallery page, saves a screenshot and samples one pixel per board. Each sample
 * must differ clearly from the backdrop and from the other five, so a board that is missing or
 * wears another's face fails.
 */
namespace Quorrel.Desktop.Tests;

public class BoardGalleryWindowTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-boards-" + Guid.NewGuid().ToString("N"));

    public BoardGalleryWindowTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    [WindowFact]
    public void The_boards_page_shows_six_boards_each_with_its_own_face()
    {
        string shot = Path.Combine(_tmp, "boards.png");
        var (code, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3),
            "--data-dir", Path.Combine(_tmp, "data"), "--gallery", "boards", "--frames", "20", "--screenshot", shot, "--size", "540x960");
        Assert.True(code == 0, stderr);
        var png = Png.Read(shot);
        // Up and left of the middle of each cell (two columns, three rows) lies the board's face, never the backdrop.
        var faces = new List<(int r, int g, int b)>();
        foreach (int y in new[] { 170, 440, 710 })
        foreach (int x in new[] { 95, 360 })
        {
            // Pixels lie row by row, three bytes each: at width 540, point (95, 170) starts at
            // (170 * 540 + 95) * 3 = 275685.
            int i = (y * png.width + x) * 3;
            var c = (png.pixels[i], png.pixels[i + 1], png.pixels[i + 2]);
            Assert.True(Distance(c, (0x2B, 0x3A, 0x55)) > 40, $"backdrop at ({x}, {y})");
            faces.Add(c);
        }
        // Starting b after a skips comparing a board with itself, which would give 0 and fail.
        for (int a = 0; a < faces.Count; a++)
        for (int b = a + 1; b < faces.Count; b++)
            Assert.True(Distance(faces[a], faces[b]) > 40, $"boards {a} and {b} look alike: {faces[a]} vs {faces[b]}");
    }

    /// <summary>
    /// Straight-line distance in RGB. Against the limit of 40, a difference of 24 in each channel
    /// gives about 41.6 and passes, while 23 gives about 39.8 and fails.
    /// </summary>
    private static double Distance((int r, int g, int b) p, (int r, int g, int b) q) =>
        Math.Sqrt((p.r - q.r) * (p.r - q.r) + (p.g - q.g) * (p.g - q.g) + (p.b - q.b) * (p.b - q.b));
}
