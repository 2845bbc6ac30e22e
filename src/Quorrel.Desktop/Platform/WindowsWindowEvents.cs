using System.Numerics;
using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Platform;

/// <summary>
/// On Windows, the game window's own messages, read before raylib's window library sees them: every press and
/// release of the left button with the point it happened at (raylib shows the button once a frame, so at a
/// low frame rate a flick pressed and released between two frames was lost), and the end of the session
/// (log-off, shut-down), when Windows may end the process as soon as the message returns, so the game saves
/// there and then. The window's procedure is wrapped and every message passed on unchanged. It runs on the
/// game's thread, inside raylib's event polling.
/// </summary>
public sealed unsafe class WindowsWindowEvents : IButtonSource
{
    private const int GWLP_WNDPROC = -4;
    private const uint WM_ENDSESSION = 0x0016, WM_LBUTTONDOWN = 0x0201, WM_LBUTTONUP = 0x0202;

    // One game window per process: the wrapped procedure finds its reader here.
    private static WindowsWindowEvents? _current;
    private readonly IntPtr _window;
    private readonly IntPtr _previous;
    private readonly Action _sessionEnding;
    private readonly ButtonEvent[] _arrived = new ButtonEvent[64];
    private int _arrivedCount;
    private bool _ended;

    private WindowsWindowEvents(IntPtr window, IntPtr previous, Action sessionEnding)
    {
        _window = window;
        _previous = previous;
        _sessionEnding = sessionEnding;
    }

    /// <summary>Wraps the window's procedure; null where this is not Windows or the window has no handle.</summary>
    public static WindowsWindowEvents? TryOpen(IntPtr window, Action sessionEnding)
    {
        if (!OperatingSystem.IsWindows() || window == IntPtr.Zero || _current is not null) return null;
        IntPtr previous = GetWindowLongPtrW(window, GWLP_WNDPROC);
        if (previous == IntPtr.Zero) return null;
        var events = new WindowsWindowEvents(window, previous, sessionEnding);
        _current = events;
        delegate* unmanaged<IntPtr, uint, nuint, nint, nint> proc = &Procedure;
        if (SetWindowLongPtrW(window, GWLP_WNDPROC, (IntPtr)proc) == IntPtr.Zero)
        {
            _current = null;
            return null;
        }
        return events;
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(IntPtr window, uint message, nuint wParam, nint lParam)
    {
        var self = _current;
        if (self is null) return 0;
        switch (message)
        {
            case WM_LBUTTONDOWN or WM_LBUTTONUP:
                // The point is in the window's client pixels; the host takes screen points, as the X11 reader gives.
                var p = new Point { x = (short)(lParam & 0xFFFF), y = (short)((lParam >> 16) & 0xFFFF) };
                ClientToScreen(window, ref p);
                self.Arrived(new ButtonEvent(message == WM_LBUTTONDOWN, new Vector2(p.x, p.y)));
                break;
            case WM_ENDSESSION when wParam != 0 && !self._ended:
                self._ended = true;
                try { self._sessionEnding(); }
                catch (Exception e) { Quorrel.Engine.Log.Error($"saving at the end of the session failed: {e.Message}"); }
                break;
        }
        return CallWindowProcW(self._previous, window, message, wParam, lParam);
    }

    private void Arrived(ButtonEvent e)
    {
        if (_arrivedCount < _arrived.Length) _arrived[_arrivedCount++] = e;
    }

    public int Drain(Span<ButtonEvent> events)
    {
        int n = Math.Min(_arrivedCount, events.Length);
        _arrived.AsSpan(0, n).CopyTo(events);
        _arrivedCount = 0;
        return n;
    }

    public void Dispose()
    {
        if (_current != this) return;
        SetWindowLongPtrW(_window, GWLP_WNDPROC, _previous);
        _current = null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Point { public int x, y; }

    [DllImport("user32.dll")] private static extern IntPtr GetWindowLongPtrW(IntPtr window, int index);
    [DllImport("user32.dll")] private static extern IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);
    [DllImport("user32.dll")] private static extern nint CallWindowProcW(IntPtr previous, IntPtr window, uint message, nuint wParam, nint lParam);
    [DllImport("user32.dll")] private static extern int ClientToScreen(IntPtr window, ref Point point);
}
