/*
 * Checks how a user folder is found through the XDG user-dirs file and how a picture is handed to
 * an external program. The parsing cases give UserDirs.Find the text directly, while the lookup
 * test lets UserDirs.Read find real files laid out under a temporary folder. The opener test
 * starts a small shell script in place of a system program, so it needs /bin/sh. xUnit builds a
 * new instance for each case, so each has its own folder, which Dispose deletes.
 */
using Quorrel.Desktop.Platform;

namespace Quorrel.Desktop.Tests.Platform;

public sealed class UserDirsAndOpenerTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("quorrel-userdirs-").FullName;

    public void Dispose() => Directory.Delete(_tmp, true);

    [Theory]
    [InlineData("XDG_DESKTOP_DIR=\"$HOME/Schreibtisch\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/anna/Bilder")]
    [InlineData("# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"/srv/fotos\"", "/srv/fotos")]
    // "$HOME" alone is how the file says the folder is switched off: the home folder itself.
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"", "/home/anna")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Mes \\\"images\\\"\"", "/home/anna/Mes \"images\"")]
    // The last line for the key wins, as in a shell.
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Alt\"\nXDG_PICTURES_DIR=\"$HOME/Neu\"", "/home/anna/Neu")]
    [InlineData("#XDG_PICTURES_DIR=\"$HOME/Bilder\"", null)]
    [InlineData("XDG_PICTURES_DIR=$HOME/Bilder", null)]
    [InlineData("XDG_PICTURES_DIR=\"Bilder\"", null)]
    [InlineData("XDG_PICTURES_DIRX=\"$HOME/Bilder\"", null)]
    public void The_pictures_folder_is_read_as_user_dirs_dirs_writes_it(string text, string? folder) =>
        Assert.Equal(folder, UserDirs.Find(text, "XDG_PICTURES_DIR", "/home/anna"));

    [Fact]
    public void The_file_is_looked_for_in_the_config_home_or_under_the_home_folder()
    {
        string home = Path.Combine(_tmp, "home");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Equal(Path.Combine(home, "Bilder"), UserDirs.Read("XDG_PICTURES_DIR", null, home));
        // A relative config home counts as none at all: the result is the same as for null, from
        // .config under the home folder.
        Assert.Equal(Path.Combine(home, "Bilder"), UserDirs.Read("XDG_PICTURES_DIR", "relative/ignored", home));
        string config = Path.Combine(_tmp, "config");
        Directory.CreateDirectory(config);
        // The config home now exists but has no file in it. The answer is null although the one
        // under the home folder would match, so a usable config home rules out the fallback.
        Assert.Null(UserDirs.Read("XDG_PICTURES_DIR", config, home));
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"/elsewhere\"\n");
        Assert.Equal("/elsewhere", UserDirs.Read("XDG_PICTURES_DIR", config, home));
    }

    [Fact]
    public void The_opener_falls_back_to_the_next_program_and_says_in_one_short_line_when_none_is_there()
    {
        string said = Path.Combine(_tmp, "said");
        string gio = Path.Combine(_tmp, "gio");
        Tools.WriteProgram(gio, $"#!/bin/sh\necho \"$@\" > '{said}'\n");
        string picture = Path.Combine(_tmp, "a picture.png");

        // The candidate's own arguments come before the picture's path, and null means that a
        // program was started.
        Assert.Null(DesktopOpener.OpenWithFirst(picture, [(Path.Combine(_tmp, "no-xdg-open"), []), (gio, ["open"])]));
        Assert.Equal(gio, DesktopOpener.lastOpener);
        // The script may still be running when the opener returns, so this waits up to 100 × 50 ms
        // = 5 s. The length is checked too, because the shell creates the file before echo fills
        // it.
        for (int i = 0; i < 100 && !(File.Exists(said) && new FileInfo(said).Length > 0); i++) Thread.Sleep(50);
        Assert.Equal($"open {picture}\n", File.ReadAllText(said));

        string? problem = DesktopOpener.OpenWithFirst(picture, [("/nowhere/xdg-open", []), ("/nowhere/gio", ["open"])]);
        Assert.Equal("no /nowhere/xdg-open or /nowhere/gio", problem);
    }
}
