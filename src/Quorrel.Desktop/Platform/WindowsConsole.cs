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
