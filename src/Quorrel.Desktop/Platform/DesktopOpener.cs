using System.Diagnostics;

namespace Quorrel.Desktop.Platform;

/// <summary>
/// Opens a file or a web address with the desktop's own choice of program: xdg-open on Linux, open on a Mac,
/// the shell's association on Windows. The target is always one argument, never a command line.
/// </summary>
public static class DesktopOpener
{
    public static string Name => OperatingSystem.IsWindows() ? "the Windows shell" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Null when the opener started, else why not.</summary>
    public static string? Open(string target)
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
            return $"no {Name} here ({e.Message})";
        }
    }
}
