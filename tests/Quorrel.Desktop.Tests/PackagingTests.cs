/*
 * Runs the install and uninstall scripts as real processes against throwaway folders and checks
 * exit codes, messages and the exact files left behind. Packaging prepares the program to install
 * and starts the scripts with a controlled environment, and DesktopEntry reads back the menu entry
 * they write. Further tests compare the metainfo with the repository and run the published program
 * from copied layouts. The fact attributes skip tests whose tool or published build is absent.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// packaging/install.sh and uninstall.sh run into a temporary HOME, with a copy of the published program and
/// its libraries when it has been built, and otherwise a stand-in that runs the test build of the game, with a
/// stand-in raylib beside it.
/// </summary>
[UnsupportedOSPlatform("windows")]
public class PackagingTests : IDisposable
{
    /// <summary>
    /// Must stay above PackageTree: static fields are initialised in textual order, and PackageTree
    /// selects from this array.
    /// </summary>
    private static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256, 512];

    /// <summary>
    /// Holds both the home under test and the program to install. xUnit builds a new instance for
    /// each test, so a test may change either without disturbing the next.
    /// </summary>
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-packaging-" + Guid.NewGuid().ToString("N"));
    private readonly string _home;
    private readonly string _exe;

    public PackagingTests()
    {
        // The space makes any unquoted path in the scripts show up as a failure, and it decides
        // how Exec must be written in the menu entry.
        _home = Path.Combine(_tmp, "home with space");
        Directory.CreateDirectory(_home);
        _exe = Packaging.Executable(_tmp);
    }

    public void Dispose() => Directory.Delete(_tmp, true);

    private string Bin => Path.Combine(_home, ".local", "bin", "quorrel");
    private string Entry => Path.Combine(_home, ".local", "share", "applications", "quorrel.desktop");
    private string Icon(int n) => Path.Combine(_home, ".local", "share", "icons", "hicolor", $"{n}x{n}", "apps", "quorrel.png");
    /// <summary>
    /// Where the player's saved files live; a plain uninstall leaves this folder and --purge
    /// removes it.
    /// </summary>
    private string Progress => Path.Combine(_home, ".local", "share", "quorrel");
    private string LibDir => Path.Combine(_home, ".local", "lib", "quorrel");
    /// <summary>
    /// The folder the scripts install from. Tests add and delete libraries here to imitate
    /// different builds, so it needs _exe to be set by the constructor first.
    /// </summary>
    private string Dist => Path.GetDirectoryName(_exe)!;

    [Fact]
    public void Install_puts_the_program_its_libraries_menu_entry_and_icons_in_place_and_uninstall_leaves_only_the_progress()
    {
        var install = Packaging.Run(_home, "install.sh", _exe);
        Assert.True(install.code == 0, install.output);

        // Exec gives the program the temp folder as HOME, so whatever it writes there cannot
        // disturb the exact file listings of _home below.
        var version = Packaging.Exec(Bin, "--version");
        Assert.StartsWith("quorrel ", version);
        Assert.True(File.GetUnixFileMode(Bin).HasFlag(UnixFileMode.UserExecute));

        var entry = DesktopEntry.Read(Entry);
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Quorrel", entry["Name"]);
        Assert.Equal("quorrel", entry["Icon"]); // by theme name, so every size is found
        Assert.Equal("Quorrel", entry["StartupWMClass"]);
        Assert.Contains("Game;", entry["Categories"]);
        // The home folder has a space: the program path is quoted, as desktop entries require.
        Assert.Equal($"\"{Bin}\"", entry["Exec"]);
        Assert.Equal(Bin, entry["TryExec"]);

        foreach (int n in IconSizes)
        {
            var png = Png.Read(Icon(n));
            Assert.Equal((n, n, 6), (png.width, png.height, png.colourType)); // square RGBA
        }
        // The script's own report is held to account: the rest of each such line must be the path
        // of a file that exists.
        foreach (var line in install.output.Split('\n').Where(l => l.StartsWith("installed ")))
            Assert.True(File.Exists(line["installed ".Length..]), line);

        // Every library beside the executable, as it is, where the game looks from ~/.local/bin.
        var shipped = Directory.GetFiles(Dist, "lib*.so").Select(Path.GetFileName).Order().ToArray();
        // Both sides are sorted before they are compared because GetFiles promises no order. The
        // equality also shows that nothing besides the libraries is put in this folder.
        Assert.Contains("libraylib.so", shipped);
        Assert.Equal(shipped, Directory.GetFiles(LibDir).Select(Path.GetFileName).Order());
        foreach (var lib in shipped)
            Assert.Equal(File.ReadAllBytes(Path.Combine(Dist, lib!)), File.ReadAllBytes(Path.Combine(LibDir, lib!)));

        // The player's progress, made by playing, must survive an uninstall.
        Directory.CreateDirectory(Progress);
        File.WriteAllText(Path.Combine(Progress, "prefs.json"), "{}");

        var uninstall = Packaging.Run(_home, "uninstall.sh");
        Assert.True(uninstall.code == 0, uninstall.output);
        Assert.Contains("kept your progress", uninstall.output);
        // The listing covers the whole home, so a leftover record of the install would fail here
        // as well as a forgotten icon.
        Assert.Equal([Path.Combine(Progress, "prefs.json")], Directory.GetFiles(_home, "*", SearchOption.AllDirectories));
        Assert.Equal([".local"], Directory.GetDirectories(_home).Select(Path.GetFileName));
        Assert.False(Directory.Exists(Path.GetDirectoryName(LibDir)), "the library folders it made go too");

        // The purge runs when the program is already gone, so it must still succeed with nothing
        // but the progress left to remove.
        var purge = Packaging.Run(_home, "uninstall.sh", "--purge");
        Assert.True(purge.code == 0, purge.output);
        Assert.False(Directory.Exists(Progress));
    }

    [DesktopFileValidateFact]
    public void The_menu_entry_passes_desktop_file_validate()
    {
        var install = Packaging.Run(_home, "install.sh", _exe);
        Assert.True(install.code == 0, install.output);
        var psi = new ProcessStartInfo("desktop-file-validate", [Entry]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        string said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        // The validator can print warnings or hints and still exit with 0, so its output has to be
        // empty too.
        Assert.True(p.ExitCode == 0 && said.Trim().Length == 0, said);
    }

    /// <summary>A file in the way that install.sh did not put there; none: raylib's library is missing beside the executable.</summary>
    public static TheoryData<string?> Refusals => new()
    {
        ".local/bin/quorrel",
        ".local/lib/quorrel/libraylib.so",
        ".local/share/applications/quorrel.desktop",
        ".local/share/icons/hicolor/256x256/apps/quorrel.png",
        null,
    };

    /// <summary>
    /// Each case must stop before the first file is written. A path puts a foreign file at that
    /// target; null takes raylib away from the source folder instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Install_refuses_a_target_it_did_not_put_there_or_an_executable_without_raylib_and_changes_nothing(string? relative)
    {
        // The files expected in the home afterwards: none for the missing library, otherwise just
        // the foreign one.
        string[] left = [];
        string expected = $"no libraylib.so beside '{_exe}'";
        if (relative is null)
            File.Delete(Path.Combine(Dist, "libraylib.so"));
        else
        {
            string foreign = Path.Combine(_home, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(foreign)!);
            File.WriteAllText(foreign, "someone else's");
            left = [foreign];
            expected = $"refusing: '{foreign}' exists and was not installed by this script";
        }

        var install = Packaging.Run(_home, "install.sh", _exe);
        // A refusal over the state of the files exits with 1; a wrong command line exits with 2,
        // as the prefix test checks.
        Assert.Equal(1, install.code);
        Assert.Contains(expected, install.output);
        // The full listing shows that no other target was written before the refusal, whichever
        // target was blocked.
        Assert.Equal(left, Directory.GetFiles(_home, "*", SearchOption.AllDirectories));
        foreach (var foreign in left) Assert.Equal("someone else's", File.ReadAllText(foreign));
    }

    [Fact]
    public void Reinstalling_replaces_its_own_files_and_drops_libraries_no_longer_shipped_and_uninstall_refuses_a_file_changed_since()
    {
        // The first build ships two libraries the next one does not; the player patches one of them.
        foreach (var lib in new[] { "libgone.so", "libpatched.so" })
            File.WriteAllText(Path.Combine(Dist, lib), "shipped once");
        Assert.Equal(0, Packaging.Run(_home, "install.sh", _exe).code);
        foreach (var lib in new[] { "libgone.so", "libpatched.so" })
            File.Delete(Path.Combine(Dist, lib));
        // Changing the installed copy is what separates the two libraries: both are gone from the
        // new build, but this one no longer matches what was installed.
        File.AppendAllText(Path.Combine(LibDir, "libpatched.so"), ", patched");

        var again = Packaging.Run(_home, "install.sh", _exe);
        Assert.True(again.code == 0, again.output);
        Assert.False(File.Exists(Path.Combine(LibDir, "libgone.so")), "an older install's own library goes");
        // A library that is no longer shipped is removed only if it is unchanged; this one keeps
        // the player's text.
        Assert.Equal("shipped once, patched", File.ReadAllText(Path.Combine(LibDir, "libpatched.so")));
        Assert.True(File.Exists(Path.Combine(LibDir, "libraylib.so")));

        // Kept so that the exact text can be put back below, which must be enough to make the
        // uninstall acceptable again.
        string entry = File.ReadAllText(Entry);
        File.AppendAllText(Entry, "# the player's own edit\n");
        var uninstall = Packaging.Run(_home, "uninstall.sh");
        Assert.Equal(1, uninstall.code);
        Assert.Contains("has changed since it was installed", uninstall.output);
        // The changed entry must be noticed before anything is deleted, or the player would be
        // left with half an install.
        Assert.True(File.Exists(Bin) && File.Exists(Icon(32)), "a refused uninstall removes nothing");

        // The patched library is the player's now: no longer recorded, so it neither blocks nor goes.
        File.WriteAllText(Entry, entry);
        var undone = Packaging.Run(_home, "uninstall.sh");
        Assert.True(undone.code == 0, undone.output);
        Assert.Equal([Path.Combine(LibDir, "libpatched.so")], Directory.GetFiles(_home, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Lists paths relative to the folder, in ordinal order so that the result does not depend on
    /// the machine's culture. A folder that does not exist gives an empty list, so callers can use
    /// it to show that nothing was created.
    /// </summary>
    private static string[] FilesUnder(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)).Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>
    /// The files a prefix install lays down, relative to the prefix. The order here does not matter
    /// because each use sorts it ordinally to match FilesUnder. The install record is not listed,
    /// since a staged tree must not have one.
    /// </summary>
    private static readonly string[] PackageTree =
    [
        "bin/quorrel", "lib/quorrel/libraylib.so", "share/applications/quorrel.desktop",
        .. IconSizes.Select(n => $"share/icons/hicolor/{n}x{n}/apps/quorrel.png"),
        "share/icons/hicolor/scalable/apps/quorrel.svg", "share/man/man6/quorrel.6", "share/metainfo/example.quorrel.Quorrel.metainfo.xml",
    ];

    [Fact]
    public void A_prefix_gets_a_package_layout_that_uninstalls_exactly_and_DESTDIR_stages_it_recording_nothing()
    {
        // --prefix DIR: the system layout under DIR, recorded there, the player's HOME untouched.
        string prefix = Path.Combine(_tmp, "opt", "quorrel");
        // The trailing slash is deliberate: the Exec check below expects the path without a
        // doubled slash.
        var install = Packaging.Run(_home, "install.sh", "--prefix", prefix + "/", _exe);
        Assert.True(install.code == 0, install.output);
        // Under a prefix the record is lib/quorrel/installed, the one file more than in the staged
        // tree.
        Assert.Equal(PackageTree.Append("lib/quorrel/installed").Order(StringComparer.Ordinal), FilesUnder(prefix));
        Assert.Equal($"{prefix}/bin/quorrel", DesktopEntry.Read(Path.Combine(prefix, "share/applications/quorrel.desktop"))["Exec"]);
        Assert.Empty(FilesUnder(_home));
        var uninstall = Packaging.Run(_home, "uninstall.sh", "--prefix", prefix);
        Assert.True(uninstall.code == 0, uninstall.output);
        Assert.False(Directory.Exists(prefix), "the folders the install made go with it");

        // DESTDIR=STAGE --prefix /usr: the same tree under STAGE, running /usr/bin/quorrel; staging again replaces it.
        string stage = Path.Combine(_tmp, "stage");
        // The second round finds the first round's files with no record of them, and must replace
        // them rather than refuse them as foreign.
        for (int i = 0; i < 2; i++)
        {
            var staged = Packaging.RunWith(_home, "install.sh", new() { ["DESTDIR"] = stage }, "--prefix", "/usr", _exe);
            Assert.True(staged.code == 0, staged.output);
        }
        // There is no record in this list, so the stage holds just what a package should carry.
        Assert.Equal(PackageTree.Order(StringComparer.Ordinal), FilesUnder(Path.Combine(stage, "usr")));
        var entry = DesktopEntry.Read(Path.Combine(stage, "usr/share/applications/quorrel.desktop"));
        // The entry must name the place where the program will finally run; a path with the stage
        // in it would break once the package is installed.
        Assert.Equal(("/usr/bin/quorrel", "/usr/bin/quorrel"), (entry["Exec"], entry["TryExec"]));
        Assert.Contains(".TH QUORREL 6", File.ReadAllText(Path.Combine(stage, "usr/share/man/man6/quorrel.6")));
        Assert.Empty(FilesUnder(_home));

        // Each case is a wrong command line or environment, which exits with 2 and names the
        // problem. The first has DESTDIR without --prefix.
        foreach (var (env, args, says) in new (Dictionary<string, string>, string[], string)[]
        {
            (new() { ["DESTDIR"] = stage }, [_exe], "DESTDIR stages a --prefix layout"),
            (new(), ["--prefix", "relative/dir", _exe], "--prefix wants an absolute folder"),
            (new(), ["--prefix", "/", _exe], "--prefix / would scatter"),
            (new(), ["--bogus", _exe], "unknown option '--bogus'"),
        })
        {
            var refused = Packaging.RunWith(_home, "install.sh", env, args);
            Assert.True(refused.code == 2, refused.output);
            Assert.Contains(says, refused.output);
        }
    }

    [Fact]
    public void The_plotting_libraries_are_installed_on_request_kept_on_reinstall_and_dropped_when_asked()
    {
        // The plotting libraries sit in a subfolder of the program's folder, but are installed
        // flat into LibDir beside raylib, which is where Has looks.
        string plotting = Path.Combine(Dist, "plotting");
        Directory.CreateDirectory(plotting);
        string[] plots = ["libHarfBuzzSharp.so", "libSkiaSharp.so"];
        foreach (var lib in plots) File.WriteAllText(Path.Combine(plotting, lib), "a stand-in plotting library");
        bool Has(string lib) => File.Exists(Path.Combine(LibDir, lib));

        var plain = Packaging.Run(_home, "install.sh", _exe);
        Assert.True(plain.code == 0, plain.output);
        Assert.DoesNotContain(plots, Has);
        // An install that finds the plotting libraries but was not asked for them says how to add
        // them.
        Assert.Contains("--with-plotting adds them", plain.output);

        Assert.Equal(0, Packaging.Run(_home, "install.sh", "--with-plotting", _exe).code);
        Assert.All(plots, lib => Assert.True(Has(lib), lib));
        // A later install of the game alone keeps the part the player added.
        Assert.Equal(0, Packaging.Run(_home, "install.sh", _exe).code);
        Assert.All(plots, lib => Assert.True(Has(lib), lib));
        // Leaving the option out keeps the present choice, so removing the libraries takes an
        // explicit --without-plotting.
        Assert.Equal(0, Packaging.Run(_home, "install.sh", "--without-plotting", _exe).code);
        Assert.DoesNotContain(plots, Has);
        Assert.True(Has("libraylib.so"));

        Directory.Delete(plotting, true);
        var missing = Packaging.Run(_home, "install.sh", "--with-plotting", _exe);
        // Asking for plotting with no such libraries to install is an error, not a silent plain
        // install.
        Assert.Equal(1, missing.code);
        Assert.Contains("no plotting/libSkiaSharp.so beside", missing.output);
    }

    [Fact]
    public void Uninstall_stops_the_reminder_the_game_left_pending()
    {
        Assert.Equal(0, Packaging.Run(_home, "install.sh", _exe).code);
        // A stand-in service manager: it lists one pending reminder and writes down what it is asked.
        string tools = Path.Combine(_tmp, "tools");
        Directory.CreateDirectory(tools);
        string calls = Path.Combine(_tmp, "systemctl-calls");
        // Each call appends its arguments as one line to the calls file. A call containing
        // list-units is answered with two timers, the game's and an unrelated one, so the script
        // has to choose between them.
        Tools.WriteProgram(Path.Combine(tools, "systemctl"),
            $"#!/bin/sh\necho \"$*\" >> '{calls}'\n" +
            "case \"$*\" in *list-units*) echo 'quorrel-reminder-0a1b2c3d.timer loaded active waiting Quorrel reminder'; echo 'other.timer loaded active waiting x';; esac\n");
        var uninstall = Packaging.RunWith(_home, "uninstall.sh", new() { ["PATH"] = tools + ":" + Environment.GetEnvironmentVariable("PATH") });
        Assert.True(uninstall.code == 0, uninstall.output);
        Assert.Contains("stopped the pending reminder quorrel-reminder-0a1b2c3d.timer", uninstall.output);
        var asked = File.ReadAllLines(calls);
        // The whole line must match: the user's own service manager is asked, and the timer is
        // named in full.
        Assert.Contains("--user stop quorrel-reminder-0a1b2c3d.timer", asked);
        Assert.DoesNotContain(asked, a => a.Contains("other.timer"));
    }

    [Fact]
    public void Uninstall_without_a_record_refuses_to_touch_a_program_it_does_not_know()
    {
        // The folder is made by hand because no install has run, which also means there is no
        // record.
        Directory.CreateDirectory(Path.GetDirectoryName(Bin)!);
        File.WriteAllText(Bin, "another quorrel");
        var uninstall = Packaging.Run(_home, "uninstall.sh");
        Assert.Equal(1, uninstall.code);
        Assert.Contains("has no record of it", uninstall.output);
        Assert.True(File.Exists(Bin));

        File.Delete(Bin);
        // With the foreign file gone there is nothing to remove, and that counts as success: exit
        // code 0 and a message.
        var nothing = Packaging.Run(_home, "uninstall.sh");
        Assert.Equal(0, nothing.code);
        Assert.Contains("not installed", nothing.output);
    }
}

/// <summary>packaging/quorrel.metainfo.xml, what software centres and flatpak builds read.</summary>
[UnsupportedOSPlatform("windows")]
public class MetainfoTests
{
    private static readonly string File_ = Path.Combine(Tools.RepoRoot, "packaging", "quorrel.metainfo.xml");

    [Fact]
    public void The_metainfo_names_the_menu_entry_the_version_and_screenshots_the_gallery_made()
    {
        var doc = System.Xml.Linq.XDocument.Load(File_);
        var c = doc.Root!;
        // Throws when the element is missing, so a required field that disappears fails the test.
        string Text(string name) => c.Element(name)!.Value.Trim();
        // The id the install scripts name the file after.
        string common = File.ReadAllText(Path.Combine(Tools.RepoRoot, "packaging", "common.sh"));
        // The scripts build the installed file's name from APP_ID, so the two ids must be changed
        // together.
        Assert.Contains($"APP_ID=\"{Text("id")}\"", common);
        Assert.Equal(("desktop-application", "LicenseRef-proprietary", "quorrel.desktop"), (c.Attribute("type")!.Value, Text("project_license"), Text("launchable")));

        string props = File.ReadAllText(Path.Combine(Tools.RepoRoot, "Directory.Build.props"));
        string version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        // The first release listed must be the version being built, so raising the version in the
        // props needs a new entry at the top.
        Assert.Equal(version, c.Element("releases")!.Elements("release").First().Attribute("version")!.Value);

        var images = c.Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!).ToList();
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            // The image address is used just for its last path segment, which must name a picture
            // in packaging/screenshots; nothing is downloaded.
            string file = Path.Combine(Tools.RepoRoot, "packaging", "screenshots", Path.GetFileName(new Uri(image.Value.Trim()).AbsolutePath));
            Assert.True(File.Exists(file), $"{file} (made by packaging/screenshots.sh)");
            var png = Png.Read(file);
            Assert.Equal((image.Attribute("width")!.Value, image.Attribute("height")!.Value), (png.width.ToString(), png.height.ToString()));
            // A blank or single-colour picture has few colours, so this catches a screenshot taken
            // before the scene was drawn.
            Assert.True(png.DistinctColours() > 50, $"{file} shows the game");
        }
    }

    [AppstreamFact]
    public void The_metainfo_passes_appstreamcli_validate()
    {
        // With --no-net the validator does not fetch the screenshot addresses, so the result does
        // not depend on a connection.
        var psi = new ProcessStartInfo("appstreamcli", ["validate", "--no-net", File_]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        string said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, said);
    }
}

/// <summary>Needs appstreamcli (appstream); skipped with a message where it is missing.</summary>
public sealed class AppstreamFactAttribute : FactAttribute
{
    public AppstreamFactAttribute()
    {
        // Setting Skip in the constructor makes xUnit report the test as skipped instead of
        // running it.
        if (!Tools.OnPath("appstreamcli")) Skip = "appstreamcli is not installed (apt-get install appstream); .ci/run installs it";
    }
}

/// <summary>Needs desktop-file-validate (desktop-file-utils); skipped with a message where it is missing.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class DesktopFileValidateFactAttribute : FactAttribute
{
    public DesktopFileValidateFactAttribute()
    {
        if (!Tools.OnPath("desktop-file-validate"))
            Skip = "desktop-file-validate is not installed (apt-get install desktop-file-utils); the entry's keys are still checked by the install test";
    }
}

/// <summary>
/// Prepares the program to install and runs processes for the tests. Run goes through RunWith, and
/// both RunWith and Exec take their start settings from Start, so the cleaned environment is
/// decided in one place.
/// </summary>
[UnsupportedOSPlatform("windows")]
internal static class Packaging
{
    /// <summary>
    /// The game in a folder of its own under <paramref name="scratch"/>, its libraries beside it: a copy of the
    /// published program when it exists, else a script that runs the test build as the game and a stand-in raylib.
    /// </summary>
    public static string Executable(string scratch)
    {
        string dist = Path.Combine(scratch, "dist");
        Directory.CreateDirectory(dist);
        string exe = Path.Combine(dist, "quorrel");
        if (File.Exists(PublishedProgramFactAttribute.Path))
        {
            PublishedProgramFactAttribute.CopyTo(exe, dist);
            return exe;
        }
        string dll = Path.Combine(AppContext.BaseDirectory, "quorrel.dll");
        // The exec replaces the shell, so the game's exit code is the script's own, and "$@"
        // passes arguments with spaces through intact.
        Tools.WriteProgram(exe, $"#!/bin/sh\nexec dotnet '{dll}' \"$@\"\n");
        // The install script insists on this file beside the executable.
        File.WriteAllText(Path.Combine(dist, "libraylib.so"), "a stand-in: the test build brings its own raylib");
        return exe;
    }

    public static (int code, string output) Run(string home, string script, params string[] args) => RunWith(home, script, [], args);

    /// <summary>The script run with <paramref name="env"/> added to its environment.</summary>
    public static (int code, string output) RunWith(string home, string script, Dictionary<string, string> env, params string[] args)
    {
        var psi = Start(Path.Combine(Tools.RepoRoot, "packaging", script), home, args);
        // Added after Start has removed the inherited variables, so a DESTDIR passed by a test
        // takes effect while one from the developer's shell does not.
        foreach (var (k, v) in env) psi.Environment[k] = v;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read; otherwise a script that filled
        // the stderr pipe would block and never close stdout.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(true); throw new TimeoutException(script); }
        // The two streams are joined one after the other, so messages can be searched for but
        // their order across streams is lost.
        return (p.ExitCode, output + err.Result);
    }

    /// <summary>
    /// Returns stdout alone. The exit code is not reported, so callers judge by the text.
    /// </summary>
    public static string Exec(string program, params string[] args)
    {
        using var p = Process.Start(Start(program, Path.GetTempPath(), args))!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static ProcessStartInfo Start(string program, string home, string[] args)
    {
        var psi = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.Environment["HOME"] = home;
        // Inherited values of these would send files outside the HOME under test or turn an
        // ordinary install into a staged one.
        foreach (var v in new[] { "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME", "DOTNET_BUNDLE_EXTRACT_BASE_DIR", "DESTDIR" })
            psi.Environment.Remove(v);
        // The stand-in's dotnet keeps its own first-run files out of the HOME under test.
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        return psi;
    }

}

/// <summary>The keys of a desktop entry's main group.</summary>
internal static class DesktopEntry
{
    /// <summary>
    /// Returns the keys as written, with later duplicates replacing earlier ones. The file must
    /// open with the main group's header, without a comment or blank line before it.
    /// </summary>
    public static Dictionary<string, string> Read(string path)
    {
        var keys = new Dictionary<string, string>();
        var lines = File.ReadAllLines(path);
        Assert.Equal("[Desktop Entry]", lines[0]);
        foreach (var line in lines.Skip(1))
        {
            // Another group, such as a desktop action, may have its own Name and Exec, which must
            // not overwrite the main ones.
            if (line.StartsWith('[')) break;
            int eq = line.IndexOf('=');
            // The split is at the first equals sign, so a value may contain more of them; blank
            // lines and lines without a key are passed over.
            if (eq > 0 && !line.StartsWith('#')) keys[line[..eq]] = line[(eq + 1)..];
        }
        return keys;
    }
}

/// <summary>
/// The published program, copied with its libraries to a clean folder and run with no .NET on the PATH: as
/// dotnet publish lays it out (libraries beside it) and as install.sh does (bin/quorrel, lib/quorrel/).
/// </summary>
[UnsupportedOSPlatform("windows")]
public class PublishedProgramTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-published-" + Guid.NewGuid().ToString("N"));

    public PublishedProgramTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    [PublishedProgramFact]
    public void The_published_program_starts_and_plays_from_a_clean_folder_and_from_the_installed_layout_without_the_sdk()
    {
        string home = Path.Combine(_tmp, "home");
        Directory.CreateDirectory(home);
        // A PATH with nothing of .NET on it: only the font lookup the game uses.
        string bin = Path.Combine(_tmp, "path");
        Directory.CreateDirectory(bin);
        // A link to the one tool keeps the rest of its folder, where a dotnet could also be, off
        // the PATH.
        if (Tools.Which("fc-match") is { } fc) File.CreateSymbolicLink(Path.Combine(bin, "fc-match"), fc);

        // The executable alone, without its libraries: refused with a line saying where raylib belongs.
        string alone = Path.Combine(_tmp, "alone", "quorrel");
        Directory.CreateDirectory(Path.GetDirectoryName(alone)!);
        Tools.CopyProgram(PublishedProgramFactAttribute.Path, alone);
        var refused = Run(alone, home, bin, "--frames", "1", "--data-dir", Path.Combine(_tmp, "alone-data"));
        Assert.True(refused.code == 1, refused.output);
        Assert.Contains("libraylib.so) is missing", refused.output);
        // The missing library must be noticed and reported by the program itself, before it turns
        // into an unhandled exception that leaves a log.
        Assert.False(File.Exists(Path.Combine(_tmp, "alone-data", "crash.log")), "a refusal, not a crash");

        // In the published layout both folders are the same; in the installed one the libraries
        // are in ../lib/quorrel, seen from the executable.
        foreach (var (layout, exeFolder, libFolder) in new[] { ("published", "published", "published"), ("installed", "installed/bin", "installed/lib/quorrel") })
        {
            string exe = Path.Combine(_tmp, exeFolder, "quorrel");
            Directory.CreateDirectory(Path.GetDirectoryName(exe)!);
            Directory.CreateDirectory(Path.Combine(_tmp, libFolder));
            PublishedProgramFactAttribute.CopyTo(exe, Path.Combine(_tmp, libFolder));

            var version = Run(exe, home, bin, "--version");
            Assert.True(version.code == 0, $"{layout}: {version.output}");
            Assert.StartsWith("quorrel ", version.output);

            // Without a display just the version is checked for each layout, since the rest opens
            // a window.
            if (!WindowFactAttribute.HasDisplay) continue;
            string shot = Path.Combine(_tmp, layout + ".png");
            string data = Path.Combine(_tmp, layout + "-data");
            // The run ends by itself after 60 frames and leaves a screenshot, so no input is
            // needed.
            var play = Run(exe, home, bin, "--frames", "60", "--screenshot", shot, "--size", "540x960", "--data-dir", data);
            Assert.True(play.code == 0, $"{layout}: {play.output}");
            Assert.True(Png.Read(shot).DistinctColours() > 50, $"{layout}: the scene was drawn");
            // The tables come from inside the executable: no missing-table errors in the log.
            Assert.DoesNotContain("is missing", File.ReadAllText(Path.Combine(data, "quorrel.log")));
        }
    }

    [PublishedProgramFact]
    public void The_installed_program_exports_its_own_tables_and_says_how_to_get_the_plots_it_lacks()
    {
        string home = Path.Combine(_tmp, "home");
        string bin = Path.Combine(_tmp, "path");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(bin);
        string exe = Path.Combine(_tmp, "installed", "bin", "quorrel");
        Directory.CreateDirectory(Path.GetDirectoryName(exe)!);
        Directory.CreateDirectory(Path.Combine(_tmp, "installed", "lib", "quorrel"));
        PublishedProgramFactAttribute.CopyTo(exe, Path.Combine(_tmp, "installed", "lib", "quorrel"));

        // A designer without a checkout starts from the tables the game plays with.
        string csv = Path.Combine(_tmp, "csv");
        // Exported to CSV and read back, the tables must hash the same as the built-in ones, which
        // shows that the round trip loses nothing the hash covers.
        var export = Run(exe, home, bin, "tables", "export", "--shipped", csv);
        Assert.True(export.code == 0, export.output);
        var problems = new List<string>();
        var exported = Quorrel.Game.Config.TableSet.FromCsvFolder(csv, problems);
        // A null result means the folder could not be read as tables; the collected problems
        // become the failure message.
        Assert.True(exported is not null, string.Join("\n", problems));
        Assert.Equal(Quorrel.Game.Config.TableSet.FromResources(ShippedResources.Open(), out _)!.hash, exported!.hash);

        var balance = Run(exe, home, bin, "balance", "--runs", "1", "--max-level", "2", "--out", Path.Combine(_tmp, "report"));
        // Lacking the plotting libraries makes the command exit with 1, but the CSV report must
        // still be written, so the numbers are not lost with the plot.
        Assert.True(balance.code == 1, balance.output);
        Assert.Contains("install.sh --with-plotting", balance.output);
        Assert.True(File.Exists(Path.Combine(_tmp, "report", "balance.csv")));
        Assert.False(File.Exists(Path.Combine(_tmp, "report", "balance.png")));
    }

    /// <summary>
    /// Runs the program with an environment built from nothing, unlike Packaging.Start, which
    /// inherits the caller's. A DOTNET_ROOT or library path from the developer's shell therefore
    /// cannot help it start.
    /// </summary>
    private (int code, string output) Run(string exe, string home, string bin, params string[] args)
    {
        var psi = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _tmp };
        psi.Environment.Clear();
        psi.Environment["HOME"] = home;
        psi.Environment["PATH"] = bin;
        psi.Environment["ALSA_CONFIG_PATH"] = GameProcess.AlsaNullConfig();
        // Passed on when set, because after the clearing above the game could not otherwise find
        // or open the X display.
        foreach (var v in new[] { "DISPLAY", "XAUTHORITY" })
            if (Environment.GetEnvironmentVariable(v) is { } value) psi.Environment[v] = value;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(true); throw new TimeoutException(string.Join(' ', args)); }
        return (p.ExitCode, output + err.Result);
    }
}

/// <summary>Runs when the program has been published (dotnet publish src/Quorrel.Desktop -c Release -r linux-x64).</summary>
[UnsupportedOSPlatform("windows")]
public sealed class PublishedProgramFactAttribute : FactAttribute
{
    /// <summary>
    /// This property hides System.IO.Path inside the class, which is why the framework's type is
    /// written out in full here.
    /// </summary>
    public static string Path => System.IO.Path.Combine(Tools.RepoRoot, "src", "Quorrel.Desktop", "bin", "Release", "net10.0", "linux-x64", "publish", "quorrel");

    /// <summary>Copies the published executable to <paramref name="exe"/> and the libraries beside it to <paramref name="libFolder"/>.</summary>
    public static void CopyTo(string exe, string libFolder)
    {
        Tools.CopyProgram(Path, exe);
        // Only libraries directly beside the executable are copied, not those in subfolders.
        // libFolder must already exist and hold none of them, as File.Copy neither creates folders
        // nor overwrites.
        foreach (var lib in Directory.GetFiles(System.IO.Path.GetDirectoryName(Path)!, "lib*.so"))
            File.Copy(lib, System.IO.Path.Combine(libFolder, System.IO.Path.GetFileName(lib)));
    }

    public PublishedProgramFactAttribute()
    {
        // Looks at whether the file exists, not at its age, so after a source change the program
        // must be published again for these tests to cover it.
        if (!File.Exists(Path)) Skip = "the program is not published: dotnet publish src/Quorrel.Desktop -c Release -r linux-x64";
    }
}
