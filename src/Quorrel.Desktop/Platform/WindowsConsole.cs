using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Platform;

/// <summary>
/// The Windows build is a windowed program, so a command prompt does not give it its console: started from
/// one, it takes that console for its output (the help, the version, the table and balance verbs, errors).
/// Output sent to a file or a pipe is left where it goes.
/// </summary>
public static class WindowsConsole
{
    private const int StdOutput = -11, StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);

    /// <summary>Whether these arguments only write and quit: a verb, the help, the version, a headless run.</summary>
    public static bool WritesOnly(string[] args) =>
        args.Length > 0 && args[0] is "tables" or "balance"
        || args.Any(a => a is "--help" or "-h" or "--version" or "--headless" or "--write-icon" or "--write-man");

    /// <summary>Takes the parent's console for output, where there is one and output goes nowhere else. Idempotent.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (Given(StdOutput) || Given(StdError)) return;
        AttachConsole(AttachParentProcess);
    }

    private static bool Given(int which)
    {
        IntPtr h = GetStdHandle(which);
        return h != IntPtr.Zero && h != new IntPtr(-1);
    }

    [DllImport("kernel32.dll")] private static extern IntPtr GetStdHandle(int which);
    [DllImport("kernel32.dll")] private static extern bool AttachConsole(uint processId);
}
