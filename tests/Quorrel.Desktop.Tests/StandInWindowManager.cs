using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// The part of a window manager that maximises windows, on a test's private X server (which has no window
/// manager: there, asking to maximise does nothing). It tells programs that start afterwards that maximising is
/// supported (the desktop standard's root-window properties), maximises a window that maps already marked
/// maximised, answers a program's own requests to maximise or un-maximise, and maximises or un-maximises on the
/// test's say-so as a title bar's button does. Maximised means the work area (the monitor less a panel); un-maximised
/// means back to the place and size the window had just before.
/// </summary>
internal sealed class StandInWindowManager : IDisposable
{
    private const int MapNotify = 19, ClientMessage = 33;
    private const long SubstructureNotifyMask = 1L << 19;
    private const ulong XA_ATOM = 4, XA_WINDOW = 33;

    private readonly IntPtr _events, _commands;
    private readonly ulong _root, _check, _state, _vert, _horz;
    private readonly (int x, int y, int width, int height) _workArea;
    private readonly Dictionary<ulong, (int x, int y, int width, int height)> _before = new();
    private readonly Lock _lock = new();
    private readonly Thread _loop;
    private volatile bool _stop;

    public StandInWindowManager(string display, (int x, int y, int width, int height) workArea)
    {
        _workArea = workArea;
        _events = XOpenDisplay(display);
        _commands = XOpenDisplay(display);
        if (_events == IntPtr.Zero || _commands == IntPtr.Zero) throw new InvalidOperationException($"could not connect to the X server {display}");
        _root = XDefaultRootWindow(_commands);
        _state = XInternAtom(_commands, "_NET_WM_STATE", false);
        _vert = XInternAtom(_commands, "_NET_WM_STATE_MAXIMIZED_VERT", false);
        _horz = XInternAtom(_commands, "_NET_WM_STATE_MAXIMIZED_HORZ", false);
        _check = XCreateSimpleWindow(_commands, _root, -10, -10, 1, 1, 0, 0, 0);
        ulong checkAtom = XInternAtom(_commands, "_NET_SUPPORTING_WM_CHECK", false);
        Set(_commands, _check, checkAtom, XA_WINDOW, [_check]);
        Set(_commands, _root, checkAtom, XA_WINDOW, [_check]);
        Set(_commands, _root, XInternAtom(_commands, "_NET_SUPPORTED", false), XA_ATOM, [_state, _vert, _horz]);
        XSync(_commands, false);
        XSelectInput(_events, XDefaultRootWindow(_events), SubstructureNotifyMask);
        XSync(_events, false);
        _loop = new Thread(Loop) { IsBackground = true, Name = "stand-in window manager" };
        _loop.Start();
    }

    /// <summary>The player maximises the window (its title bar's button).</summary>
    public void Maximise(string window) => Maximise(_commands, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The player un-maximises it.</summary>
    public void Unmaximise(string window) => Unmaximise(_commands, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Whether the window is marked maximised, by its program or by this manager.</summary>
    public bool IsMaximised(string window)
    {
        lock (_lock) return MarkedMaximised(_commands, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
    }

    private void Loop()
    {
        var ev = Marshal.AllocHGlobal(192);
        try
        {
            while (!_stop)
            {
                if (XPending(_events) == 0) { Thread.Sleep(5); continue; }
                XNextEvent(_events, ev);
                int type = Marshal.ReadInt32(ev);
                if (type == MapNotify && Marshal.ReadInt32(ev, 48) == 0)
                {
                    ulong w = (ulong)Marshal.ReadInt64(ev, 40);
                    lock (_lock)
                        if (MarkedMaximised(_events, w)) Maximise(_events, w);
                }
                else if (type == ClientMessage && (ulong)Marshal.ReadInt64(ev, 40) == _state)
                {
                    ulong w = (ulong)Marshal.ReadInt64(ev, 32);
                    long action = Marshal.ReadInt64(ev, 56), first = Marshal.ReadInt64(ev, 64), second = Marshal.ReadInt64(ev, 72);
                    if ((ulong)first != _vert && (ulong)first != _horz && (ulong)second != _vert && (ulong)second != _horz) continue;
                    bool on;
                    lock (_lock) on = action == 1 || action == 2 && !MarkedMaximised(_events, w);
                    if (on) Maximise(_events, w);
                    else Unmaximise(_events, w);
                }
            }
        }
        finally { Marshal.FreeHGlobal(ev); }
    }

    private void Maximise(IntPtr d, ulong w)
    {
        lock (_lock)
        {
            // Under a server grab, so the program's own moves never land between looking and moving.
            XGrabServer(d);
            if (!_before.ContainsKey(w)) _before[w] = Geometry(d, w);
            Set(d, w, _state, XA_ATOM, [_vert, _horz]);
            XMoveResizeWindow(d, w, _workArea.x, _workArea.y, (uint)_workArea.width, (uint)_workArea.height);
            XUngrabServer(d);
            XSync(d, false);
        }
    }

    private void Unmaximise(IntPtr d, ulong w)
    {
        lock (_lock)
        {
            XGrabServer(d);
            Set(d, w, _state, XA_ATOM, []);
            // Only a window still at the maximised size goes back: one the program has since put elsewhere
            // (fullscreen, say) stays where it put it.
            if (_before.Remove(w, out var r) && Geometry(d, w) == _workArea)
                XMoveResizeWindow(d, w, r.x, r.y, (uint)r.width, (uint)r.height);
            XUngrabServer(d);
            XSync(d, false);
        }
    }

    private bool MarkedMaximised(IntPtr d, ulong w)
    {
        if (XGetWindowProperty(d, w, _state, 0, 64, false, XA_ATOM, out _, out _, out ulong n, out _, out IntPtr data) != 0) return false;
        if (data == IntPtr.Zero) return false;
        var atoms = new long[n];
        if (n > 0) Marshal.Copy(data, atoms, 0, (int)n);
        XFree(data);
        return atoms.Contains((long)_vert) && atoms.Contains((long)_horz);
    }

    private static (int x, int y, int width, int height) Geometry(IntPtr d, ulong w)
    {
        XGetGeometry(d, w, out _, out int x, out int y, out uint width, out uint height, out _, out _);
        return (x, y, (int)width, (int)height);
    }

    private static void Set(IntPtr d, ulong w, ulong property, ulong type, ulong[] values) =>
        XChangeProperty(d, w, property, type, 32, 0, values, values.Length);

    public void Dispose()
    {
        _stop = true;
        _loop.Join();
        XCloseDisplay(_events);
        XCloseDisplay(_commands);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint border, ulong borderColour, ulong background);
    [DllImport("libX11.so.6")] private static extern int XChangeProperty(IntPtr display, ulong w, ulong property, ulong type, int format, int mode, ulong[] data, int count);
    [DllImport("libX11.so.6")] private static extern int XGetWindowProperty(IntPtr display, ulong w, ulong property, long offset, long length, bool delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong count, out ulong bytesAfter, out IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XGetGeometry(IntPtr display, ulong d, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport("libX11.so.6")] private static extern int XMoveResizeWindow(IntPtr display, ulong w, int x, int y, uint width, uint height);
    [DllImport("libX11.so.6")] private static extern int XSelectInput(IntPtr display, ulong w, long mask);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern int XGrabServer(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XUngrabServer(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
}
