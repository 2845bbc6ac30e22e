using System.Runtime.InteropServices;

namespace Quorrel.Desktop;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers, before raylib tries (raylib crashes the process
/// when it cannot open a window), and how large its screen is.
/// </summary>
public static class Display
{
    public const string NoDisplay = "no display: set DISPLAY, or run under xvfb-run";

    /// <summary>Null when a window can be opened, else the reason; the screen's size in pixels when known.</summary>
    public static string? Check(out (int width, int height)? screen)
    {
        screen = null;
        if (OperatingSystem.IsWindows())
        {
            // The primary monitor, where the first window opens.
            int w = GetSystemMetrics(SM_CXSCREEN), h = GetSystemMetrics(SM_CYSCREEN);
            if (w > 0 && h > 0) screen = (w, h);
            return null;
        }
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return NoDisplay;
        try
        {
            // An X server refuses connections for a moment while it resets (when its last client leaves):
            // ask again a few times before calling it absent.
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            for (int attempt = 1; d == IntPtr.Zero && attempt < 5; attempt++)
            {
                Thread.Sleep(200);
                d = XOpenDisplay(IntPtr.Zero);
            }
            if (d == IntPtr.Zero) return NoDisplay;
            int s = XDefaultScreen(d);
            screen = (XDisplayWidth(d, s), XDisplayHeight(d, s));
            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no Xlib to ask; let the window try
        }
    }

    private const int SM_CXSCREEN = 0, SM_CYSCREEN = 1;
    [DllImport("user32.dll")] private static extern int GetSystemMetrics(int index);

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(IntPtr display, int screen);
}
