/*
 * Checks what the program says about itself and the icon it draws. The version and icon files come
 * from running the game as a separate process through GameProcess, while the version splitting,
 * the crash report and the raw icon pixels are tested by direct calls. The pixels from
 * IconArt.Draw are checked first at fixed points, and then serve as the reference for the rendered
 * SVG. Files go to a temporary folder that each test creates and deletes.
 */
using Quorrel.Game.Scenes;
using System.Text.RegularExpressions;
using Quorrel.Game.Art;

namespace Quorrel.Desktop.Tests;

/// <summary>The program's name, version and icon, as the desktop and the installer see them.</summary>
public class IdentityTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-identity-" + Guid.NewGuid().ToString("N"));

    public IdentityTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    [Fact]
    public void Version_prints_the_version_from_the_build_props_and_the_commit_when_built_from_git()
    {
        string props = File.ReadAllText(Path.Combine(Tools.RepoRoot, "Directory.Build.props"));
        string version = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEqual("", version);

        var (code, stdout, _) = GameProcess.Run(TimeSpan.FromMinutes(3), "--version");
        Assert.Equal(0, code);
        // In an ordinary clone .git is a folder, but in a linked worktree it is a file, so either
        // one counts as a git build.
        bool fromGit = Directory.Exists(Path.Combine(Tools.RepoRoot, ".git")) || File.Exists(Path.Combine(Tools.RepoRoot, ".git"));
        Assert.Matches(fromGit ? $"^quorrel {Regex.Escape(version)} \\(commit [0-9a-f]{{12}}\\)\n$" : $"^quorrel {Regex.Escape(version)}\n$", stdout);
    }

    /// <summary>
    /// The part after the plus sign is cut to 12 characters, kept whole when shorter, and becomes
    /// null when empty.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.3", null)]
    [InlineData("1.2.3+0123456789abcdef0123", "1.2.3", "0123456789ab")]
    [InlineData("1.2.3+abc", "1.2.3", "abc")]
    [InlineData("1.2.3+", "1.2.3", null)]
    public void The_informational_version_splits_into_version_and_short_commit(string info, string version, string? commit)
    {
        Assert.Equal((version, commit), AppVersion.Split(info));
    }

    [Fact]
    public void A_crash_report_names_the_build_as_the_version_line_does()
    {
        CrashReport.Write(_tmp, new InvalidOperationException("boom"));
        var lines = File.ReadAllLines(Path.Combine(_tmp, "crash.log"));
        Assert.StartsWith(AppVersion.Line + " crashed at ", lines[0]);
        Assert.Contains(lines, l => l.Contains("boom"));
    }

    [Fact]
    public void Write_icon_writes_a_square_rgba_png_and_refuses_bad_sizes_and_places()
    {
        string icon = Path.Combine(_tmp, "icon.png");
        var (code, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3), "--write-icon", icon, "48");
        Assert.True(code == 0, stderr);
        var png = Png.Read(icon);
        Assert.Equal((48, 48, 8, 6), (png.width, png.height, png.bitDepth, png.colourType));

        // Each refusal must exit with 2 and explain itself on stderr: too small, not a number,
        // wrong extension, missing folder.
        foreach (var (args, message) in new[]
        {
            (new[] { "--write-icon", icon, "8" }, "from 16 to 1024 pixels, not '8'"),
            (new[] { "--write-icon", icon, "big" }, "not 'big'"),
            (new[] { "--write-icon", Path.Combine(_tmp, "icon.jpg"), "32" }, "should end in .png"),
            (new[] { "--write-icon", Path.Combine(_tmp, "missing", "icon.png"), "32" }, "does not exist"),
        })
        {
            var bad = GameProcess.Run(TimeSpan.FromMinutes(3), args);
            Assert.Equal(2, bad.exitCode);
            Assert.Contains(message, bad.stderr);
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(256)]
    public void The_icon_is_a_round_board_on_a_clear_ground_with_the_knife_reaching_the_top_right(int size)
    {
        byte[] rgba = IconArt.Draw(size);
        Assert.Equal(size * size * 4, rgba.Length);
        // Takes a point as fractions of the side, from the top left, and returns its alpha byte.
        // At size 16, (0.84, 0.16) is column 13 of row 2, so the index is (2 * 16 + 13) * 4 + 3 =
        // 183.
        int Alpha(float u, float v) => rgba[((int)(v * size) * size + (int)(u * size)) * 4 + 3];
        // Transparent corners outside the board (bottom left, top left); the board opaque in the middle.
        Assert.Equal(0, Alpha(0.02f, 0.98f));
        Assert.Equal(0, Alpha(0.02f, 0.02f));
        Assert.Equal(255, Alpha(0.43f, 0.57f));
        Assert.Equal(255, Alpha(0.25f, 0.75f));
        // The handle stands out against the clear top right, the one corner the knife covers.
        Assert.True(Alpha(0.84f, 0.16f) > 200, "the handle is drawn at the top right");
        // The same point as the handle check above, but at the pixel's red byte; green follows it.
        int i = ((int)(0.84f * size) + (int)(0.16f * size) * size) * 4;
        Assert.True(rgba[i] > rgba[i + 1] + 30, "the handle is a dark red");
    }

    [Fact]
    public void The_scalable_icon_draws_the_same_picture_as_the_png_one()
    {
        string svg = Path.Combine(_tmp, "quorrel.svg");
        var (code, _, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3), "--write-icon", svg, "256");
        Assert.True(code == 0, stderr);
        var doc = System.Xml.Linq.XDocument.Load(svg);
        Assert.Equal("{http://www.w3.org/2000/svg}svg", doc.Root!.Name.ToString());
        if (Tools.Which("rsvg-convert") is not { } rsvg) return; // the drawing itself is compared where librsvg is installed
        string drawn = Path.Combine(_tmp, "drawn.png");
        using (var p = System.Diagnostics.Process.Start(rsvg, ["-w", "128", "-h", "128", svg, "-o", drawn])) p.WaitForExit();
        var png = Png.Read(drawn);
        byte[] want = IconArt.Draw(128);
        // Colour by colour, pixel by pixel, over the pixels either picture covers: edges may differ by antialiasing only.
        double sum = 0;
        int far = 0, counted = 0;
        for (int i = 0; i < 128 * 128; i++)
        {
            // Pixels clear in both pictures are left out, since counting the empty ground would
            // dilute the mean.
            int a = png.pixels[i * 4 + 3], b = want[i * 4 + 3];
            if (a == 0 && b == 0) continue;
            counted++;
            int diff = 0;
            // A pixel's difference is that of its worst channel, alpha included.
            for (int c = 0; c < 4; c++) diff = Math.Max(diff, Math.Abs(png.pixels[i * 4 + c] - want[i * 4 + c]));
            sum += diff;
            if (diff > 96) far++;
        }
        // If no pixel were counted, 0.0 / 0 would be NaN, which is not below 8, so two empty
        // pictures fail.
        Assert.True(sum / counted < 8, $"mean difference {sum / counted:0.0} of 255");
        // At most about one counted pixel in fifty may differ by more than 96.
        Assert.True(far < counted / 50, $"{far} of {counted} pixels differ plainly");
    }
}
