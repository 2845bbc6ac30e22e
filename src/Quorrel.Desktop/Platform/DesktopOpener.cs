using System.Diagnostics;

namespace Quorrel.Desktop.Platform;

/// <summary>
/// Opens a file or a web address with the desktop's own choice of program: xdg-open on Linux (gio open where
/// xdg-open is missing, as on a bare GNOME), open on a Mac, the shell's association on Windows. The target is
/// always one argument, never a command line.
/// </summary>
public static class DesktopOpener
{
    public static string Name => OperatingSystem.IsWindows() ? "the Windows shell" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The program that opened the last target (gio after a fallback).</summary>
    public static string lastOpener { get; private set; } = Name;

    /// <summary>Null when the opener started, else why not, in one short line (the details go to the log).</summary>
    public static string? Open(string target)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return OpenWithFirst(target, [("xdg-open", []), ("gio", ["open"])]);
        return OpenWith(target);
    }

    /// <summary>Tries each program in turn, going on only when one is not there at all.</summary>
    public static string? OpenWithFirst(string target, IReadOnlyList<(string program, string[] before)> openers)
    {
        var missing = new List<string>();
        foreach (var (program, before) in openers)
        {
            try
            {
                var psi = new ProcessStartInfo(program) { UseShellExecute = false };
                foreach (var a in before) psi.ArgumentList.Add(a);
                psi.ArgumentList.Add(target);
                using var p = Process.Start(psi);
                if (p is null) return $"{program} did not start";
                lastOpener = program;
                return null;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                missing.Add($"{program}: {e.Message}");
            }
        }
        Quorrel.Engine.Log.Warning($"[Open] nothing could open '{target}': {string.Join("; ", missing)}");
        return $"no {string.Join(" or ", openers.Select(o => o.program))}";
    }

    private static string? OpenWith(string target)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
            {
                // ShellExecute with the "open" verb: the file's or the scheme's associated program.
                psi = new ProcessStartInfo(target) { UseShellExecute = true, Verb = "open" };
            }
            else
            {
                psi = new ProcessStartInfo(Name) { UseShellExecute = false };
                psi.ArgumentList.Add(target);
            }
            using var p = Process.Start(psi);
            // ShellExecute may hand the file to a program already running and start nothing.
            return p is null && !OperatingSystem.IsWindows() ? $"{Name} did not start" : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Quorrel.Engine.Log.Warning($"[Open] {Name} could not open '{target}': {e.Message}");
            return $"no {Name} here";
        }
    }
}
