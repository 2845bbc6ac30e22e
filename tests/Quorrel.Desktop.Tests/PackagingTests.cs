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
    private static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256, 512];

    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-packaging-" + Guid.NewGuid().ToString("N"));
    private readonly string _home;
    private readonly string _exe;

    public PackagingTests()
    {
        _home = Path.Combine(_tmp, "home with space");
        Directory.CreateDirectory(_home);
        _exe = Packaging.Executable(_tmp);
    }

    public void Dispose() => Directory.Delete(_tmp, true);

    private string Bin => Path.Combine(_home, ".local", "bin", "quorrel");
    private string Entry => Path.Combine(_home, ".local", "share", "applications", "quorrel.desktop");
    private string Icon(int n) => Path.Combine(_home, ".local", "share", "icons", "hicolor", $"{n}x{n}", "apps", "quorrel.png");
    private string Progress => Path.Combine(_home, ".local", "share", "quorrel");
    private string LibDir => Path.Combine(_home, ".local", "lib", "quorrel");
    private string Dist => Path.GetDirectoryName(_exe)!;

    [Fact]
    public void Install_puts_the_program_its_libraries_menu_entry_and_icons_in_place_and_uninstall_leaves_only_the_progress()
    {
        var install = Packaging.Run(_home, "install.sh", _exe);
        Assert.True(install.code == 0, install.output);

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
        foreach (var line in install.output.Split('\n').Where(l => l.StartsWith("installed ")))
            Assert.True(File.Exists(line["installed ".Length..]), line);

        // Every library beside the executable, as it is, where the game looks from ~/.local/bin.
        var shipped = Directory.GetFiles(Dist, "lib*.so").Select(Path.GetFileName).Order().ToArray();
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
        Assert.Equal([Path.Combine(Progress, "prefs.json")], Directory.GetFiles(_home, "*", SearchOption.AllDirectories));
        Assert.Equal([".local"], Directory.GetDirectories(_home).Select(Path.GetFileName));
        Assert.False(Directory.Exists(Path.GetDirectoryName(LibDir)), "the library folders it made go too");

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

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Install_refuses_a_target_it_did_not_put_there_or_an_executable_without_raylib_and_changes_nothing(string? relative)
    {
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
        Assert.Equal(1, install.code);
        Assert.Contains(expected, install.output);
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
        File.AppendAllText(Path.Combine(LibDir, "libpatched.so"), ", patched");

        var again = Packaging.Run(_home, "install.sh", _exe);
        Assert.True(again.code == 0, again.output);
        Assert.False(File.Exists(Path.Combine(LibDir, "libgone.so")), "an older install's own library goes");
        Assert.Equal("shipped once, patched", File.ReadAllText(Path.Combine(LibDir, "libpatched.so")));
        Assert.True(File.Exists(Path.Combine(LibDir, "libraylib.so")));

        string entry = File.ReadAllText(Entry);
        File.AppendAllText(Entry, "# the player's own edit\n");
        var uninstall = Packaging.Run(_home, "uninstall.sh");
        Assert.Equal(1, uninstall.code);
        Assert.Contains("has changed since it was installed", uninstall.output);
        Assert.True(File.Exists(Bin) && File.Exists(Icon(32)), "a refused uninstall removes nothing");

        // The patched library is the player's now: no longer recorded, so it neither blocks nor goes.
        File.WriteAllText(Entry, entry);
        var undone = Packaging.Run(_home, "uninstall.sh");
        Assert.True(undone.code == 0, undone.output);
        Assert.Equal([Path.Combine(LibDir, "libpatched.so")], Directory.GetFiles(_home, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Uninstall_without_a_record_refuses_to_touch_a_program_it_does_not_know()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Bin)!);
        File.WriteAllText(Bin, "another quorrel");
        var uninstall = Packaging.Run(_home, "uninstall.sh");
        Assert.Equal(1, uninstall.code);
        Assert.Contains("has no record of it", uninstall.output);
        Assert.True(File.Exists(Bin));

        File.Delete(Bin);
        var nothing = Packaging.Run(_home, "uninstall.sh");
        Assert.Equal(0, nothing.code);
        Assert.Contains("not installed", nothing.output);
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
        Tools.WriteProgram(exe, $"#!/bin/sh\nexec dotnet '{dll}' \"$@\"\n");
        File.WriteAllText(Path.Combine(dist, "libraylib.so"), "a stand-in: the test build brings its own raylib");
        return exe;
    }

    public static (int code, string output) Run(string home, string script, params string[] args)
    {
        var psi = Start(Path.Combine(Tools.RepoRoot, "packaging", script), home, args);
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(true); throw new TimeoutException(script); }
        return (p.ExitCode, output + err.Result);
    }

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
        foreach (var v in new[] { "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME", "DOTNET_BUNDLE_EXTRACT_BASE_DIR" })
            psi.Environment.Remove(v);
        // The stand-in's dotnet keeps its own first-run files out of the HOME under test.
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        return psi;
    }

}

/// <summary>The keys of a desktop entry's main group.</summary>
internal static class DesktopEntry
{
    public static Dictionary<string, string> Read(string path)
    {
        var keys = new Dictionary<string, string>();
        var lines = File.ReadAllLines(path);
        Assert.Equal("[Desktop Entry]", lines[0]);
        foreach (var line in lines.Skip(1))
        {
            if (line.StartsWith('[')) break;
            int eq = line.IndexOf('=');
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
        if (Tools.Which("fc-match") is { } fc) File.CreateSymbolicLink(Path.Combine(bin, "fc-match"), fc);

        // The executable alone, without its libraries: refused with a line saying where raylib belongs.
        string alone = Path.Combine(_tmp, "alone", "quorrel");
        Directory.CreateDirectory(Path.GetDirectoryName(alone)!);
        Tools.CopyProgram(PublishedProgramFactAttribute.Path, alone);
        var refused = Run(alone, home, bin, "--frames", "1", "--data-dir", Path.Combine(_tmp, "alone-data"));
        Assert.True(refused.code == 1, refused.output);
        Assert.Contains("libraylib.so) is missing", refused.output);
        Assert.False(File.Exists(Path.Combine(_tmp, "alone-data", "crash.log")), "a refusal, not a crash");

        foreach (var (layout, exeFolder, libFolder) in new[] { ("published", "published", "published"), ("installed", "installed/bin", "installed/lib/quorrel") })
        {
            string exe = Path.Combine(_tmp, exeFolder, "quorrel");
            Directory.CreateDirectory(Path.GetDirectoryName(exe)!);
            Directory.CreateDirectory(Path.Combine(_tmp, libFolder));
            PublishedProgramFactAttribute.CopyTo(exe, Path.Combine(_tmp, libFolder));

            var version = Run(exe, home, bin, "--version");
            Assert.True(version.code == 0, $"{layout}: {version.output}");
            Assert.StartsWith("quorrel ", version.output);

            if (!WindowFactAttribute.HasDisplay) continue;
            string shot = Path.Combine(_tmp, layout + ".png");
            string data = Path.Combine(_tmp, layout + "-data");
            var play = Run(exe, home, bin, "--frames", "60", "--screenshot", shot, "--size", "540x960", "--data-dir", data);
            Assert.True(play.code == 0, $"{layout}: {play.output}");
            Assert.True(Png.Read(shot).DistinctColours() > 50, $"{layout}: the scene was drawn");
            // The tables come from inside the executable: no missing-table errors in the log.
            Assert.DoesNotContain("is missing", File.ReadAllText(Path.Combine(data, "quorrel.log")));
        }
    }

    private (int code, string output) Run(string exe, string home, string bin, params string[] args)
    {
        var psi = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _tmp };
        psi.Environment.Clear();
        psi.Environment["HOME"] = home;
        psi.Environment["PATH"] = bin;
        psi.Environment["ALSA_CONFIG_PATH"] = GameProcess.AlsaNullConfig();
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
    public static string Path => System.IO.Path.Combine(Tools.RepoRoot, "src", "Quorrel.Desktop", "bin", "Release", "net10.0", "linux-x64", "publish", "quorrel");

    /// <summary>Copies the published executable to <paramref name="exe"/> and the libraries beside it to <paramref name="libFolder"/>.</summary>
    public static void CopyTo(string exe, string libFolder)
    {
        Tools.CopyProgram(Path, exe);
        foreach (var lib in Directory.GetFiles(System.IO.Path.GetDirectoryName(Path)!, "lib*.so"))
            File.Copy(lib, System.IO.Path.Combine(libFolder, System.IO.Path.GetFileName(lib)));
    }

    public PublishedProgramFactAttribute()
    {
        if (!File.Exists(Path)) Skip = "the program is not published: dotnet publish src/Quorrel.Desktop -c Release -r linux-x64";
    }
}
