/*
 * Checks how UiFonts.FindWindowsFonts picks a regular and a bold font file out of a list of
 * folders. Folder lays out empty files under a temporary folder, so the expected choice can rest
 * on file names alone, never on font data.
 */
using Quorrel.Desktop.UI;

namespace Quorrel.Desktop.Tests.Platform;

public class WindowsFontsTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-winfonts-" + Guid.NewGuid().ToString("N"));

    public WindowsFontsTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    private string Folder(string name, params string[] files)
    {
        string d = Path.Combine(_tmp, name);
        Directory.CreateDirectory(d);
        foreach (var f in files) File.WriteAllText(Path.Combine(d, f), "");
        return d;
    }

    [Fact]
    public void The_best_family_wins_whichever_folder_holds_it_and_a_missing_bold_falls_back_to_the_regular()
    {
        string system = Folder("system", "arial.ttf", "arialbd.ttf", "tahoma.ttf");
        string user = Folder("user", "segoeui.ttf");
        string wine = Folder("wine", "tahoma.ttf", "tahomabd.ttf");

        // Segoe UI in the user's folder beats Arial in the system's; with no segoeuib.ttf the regular face serves.
        var (regular, bold) = UiFonts.FindWindowsFonts([system, user, wine]);
        Assert.Equal(Path.Combine(user, "segoeui.ttf"), regular);
        Assert.Equal(regular, bold);

        (regular, bold) = UiFonts.FindWindowsFonts([system, wine]);
        // Without the user's folder Arial is the best family left: it beats the Tahoma that both
        // folders hold, and its own bold is used.
        Assert.Equal((Path.Combine(system, "arial.ttf"), Path.Combine(system, "arialbd.ttf")), (regular, bold));

        // Wine's own Tahoma, as under Wine 8 with an empty C:\windows\Fonts.
        (regular, bold) = UiFonts.FindWindowsFonts([Folder("empty"), wine, Path.Combine(_tmp, "missing")]);
        // An empty folder and one that does not exist are both passed over without an error.
        Assert.Equal((Path.Combine(wine, "tahoma.ttf"), Path.Combine(wine, "tahomabd.ttf")), (regular, bold));

        // A font outside the known families is not taken as a last resort: both paths come back
        // null.
        Assert.Equal((null, null), UiFonts.FindWindowsFonts([Folder("none", "comic.ttf")]));
    }
}
