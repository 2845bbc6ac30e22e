using System.Diagnostics;
using System.Runtime.Versioning;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// packaging/install.sh and uninstall.sh run into a temporary HOME, with the published single file when it
/// has been built and otherwise a stand-in that runs the test build of the game.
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

    [Fact]
    public void Install_puts_the_program_menu_entry_and_icons_in_place_and_uninstall_leaves_only_the_progress()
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

        // The player's progress, made by playing, must survive an uninstall.
        Directory.CreateDirectory(Progress);
        File.WriteAllText(Path.Combine(Progress, "prefs.json"), "{}");

        var uninstall = Packaging.Run(_home, "uninstall.sh");
        Assert.True(uninstall.code == 0, uninstall.output);
        Assert.Contains("kept your progress", uninstall.output);
        Assert.Equal([Path.Combine(Progress, "prefs.json")], Directory.GetFiles(_home, "*", SearchOption.AllDirectories));
        Assert.Equal([".local"], Directory.GetDirectories(_home).Select(Path.GetFileName));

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

    public static TheoryData<string> ForeignTargets => new()
    {
        ".local/bin/quorrel",
        ".local/share/applications/quorrel.desktop",
        ".local/share/icons/hicolor/256x256/apps/quorrel.png",
    };

    [Theory]
    [MemberData(nameof(ForeignTargets))]
    public void Install_refuses_a_target_it_did_not_put_there_and_changes_nothing(string relative)
    {
        string foreign = Path.Combine(_home, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(foreign)!);
        File.WriteAllText(foreign, "someone else's");

        var install = Packaging.Run(_home, "install.sh", _exe);
        Assert.Equal(1, install.code);
        Assert.Contains($"refusing: '{foreign}' exists and was not installed by this script", install.output);
        Assert.Equal("someone else's", File.ReadAllText(foreign));
        Assert.Equal([foreign], Directory.GetFiles(_home, "*", SearchOption.AllDirectories).Where(f => !f.Contains("/.net/")));
    }

    [Fact]
    public void Reinstalling_replaces_its_own_files_and_uninstall_refuses_a_file_changed_since()
    {
        Assert.Equal(0, Packaging.Run(_home, "install.sh", _exe).code);
        var again = Packaging.Run(_home, "install.sh", _exe);
        Assert.True(again.code == 0, again.output);

        File.AppendAllText(Entry, "# the player's own edit\n");
        var uninstall = Packaging.Run(_home, "uninstall.sh");
        Assert.Equal(1, uninstall.code);
        Assert.Contains("has changed since it was installed", uninstall.output);
        Assert.True(File.Exists(Bin) && File.Exists(Icon(32)), "a refused uninstall removes nothing");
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
    /// <summary>The published single file when it exists, else a script that runs the test build as the game.</summary>
    public static string Executable(string scratch)
    {
        string published = PublishedFileFactAttribute.Path;
        if (File.Exists(published)) return published;
        string standIn = Path.Combine(scratch, "quorrel");
        string dll = Path.Combine(AppContext.BaseDirectory, "quorrel.dll");
        Tools.WriteProgram(standIn, $"#!/bin/sh\nexec dotnet '{dll}' \"$@\"\n");
        return standIn;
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

/// <summary>The published single file, run from a clean folder with no .NET on the PATH.</summary>
[UnsupportedOSPlatform("windows")]
public class PublishedFileTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-published-" + Guid.NewGuid().ToString("N"));

    public PublishedFileTests() => Directory.CreateDirectory(_tmp);

    public void Dispose() => Directory.Delete(_tmp, true);

    [PublishedFileFact]
    public void The_single_file_starts_and_plays_from_a_clean_folder_without_the_sdk()
    {
        string exe = Path.Combine(_tmp, "quorrel");
        Tools.CopyProgram(PublishedFileFactAttribute.Path, exe);
        string home = Path.Combine(_tmp, "home");
        Directory.CreateDirectory(home);
        // A PATH with nothing of .NET on it: only the font lookup the game uses.
        string bin = Path.Combine(_tmp, "bin");
        Directory.CreateDirectory(bin);
        if (Tools.Which("fc-match") is { } fc) File.CreateSymbolicLink(Path.Combine(bin, "fc-match"), fc);

        (int code, string output) Run(params string[] args)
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

        var version = Run("--version");
        Assert.True(version.code == 0, version.output);
        Assert.StartsWith("quorrel ", version.output);

        if (!WindowFactAttribute.HasDisplay) return;
        string shot = Path.Combine(_tmp, "shot.png");
        var play = Run("--frames", "60", "--screenshot", shot, "--size", "540x960", "--data-dir", Path.Combine(_tmp, "data"));
        Assert.True(play.code == 0, play.output);
        Assert.True(Png.Read(shot).DistinctColours() > 50, "the scene was drawn");
        // The tables come from inside the file: no missing-table errors in the log.
        string log = File.ReadAllText(Path.Combine(_tmp, "data", "quorrel.log"));
        Assert.DoesNotContain("is missing", log);
    }
}

/// <summary>Runs when the single file has been published (dotnet publish src/Quorrel.Desktop -c Release -r linux-x64).</summary>
[UnsupportedOSPlatform("windows")]
public sealed class PublishedFileFactAttribute : FactAttribute
{
    public static string Path => System.IO.Path.Combine(Tools.RepoRoot, "src", "Quorrel.Desktop", "bin", "Release", "net10.0", "linux-x64", "publish", "quorrel");

    public PublishedFileFactAttribute()
    {
        if (!File.Exists(Path)) Skip = "the single file is not published: dotnet publish src/Quorrel.Desktop -c Release -r linux-x64";
    }
}
