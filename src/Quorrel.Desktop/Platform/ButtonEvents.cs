using System.Numerics;
using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Platform;

/// <summary>A press (down) or release of the left button, and where on the screen the pointer was as it happened.</summary>
public readonly record struct ButtonEvent(bool down, Vector2 screen);

/// <summary>Where the left button's presses and releases come from, each as it happened, between two frames.</summary>
public interface IButtonSource : IDisposable
{
    /// <summary>Moves what arrived since the last call into events, in order; returns how many.</summary>
    int Drain(Span<ButtonEvent> events);

    /// <summary>
    /// Whether the source has read everything the system sent it up to a moment (a <see cref="System.Diagnostics.Stopwatch"/>
    /// timestamp): a source read on a thread of its own may be behind on a busy machine.
    /// </summary>
    bool HasReadPast(long timestamp) => true;
}

/// <summary>
/// Every press and release of the left mouse button, in order, with the pointer's position at that moment, from
/// the X server's raw input events on a connection of our own. raylib only shows the button's state and the
/// pointer once per frame, so on a slow frame a click goes unseen, and a flick pressed, dragged and released
/// between two frames would seem to start where the pointer stood a frame before, or where it had got to by
/// the frame. A reader thread takes the events as they come: a press lands where the window's last pointer
/// motion left the pointer (the game window's motion reaches this connection too, until the press hands the
/// pointer to the window's own library), a release where the server says the pointer is at once.
/// Null from <see cref="TryOpen"/> where there is no X server with the input extension (the host then reads
/// raylib's state).
/// </summary>
public sealed unsafe class ButtonEvents : IButtonSource
{
    private const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    private const int LeftButton = 1;
    private const int MotionNotify = 6, EnterNotify = 7, LeaveNotify = 8;
    private const long EnterWindowMask = 1 << 4, LeaveWindowMask = 1 << 5, PointerMotionMask = 1 << 6;
    private const short PollIn = 1;
    /// <summary>How long the reader waits on the server before looking whether it should stop.</summary>
    private const int WaitMilliseconds = 100;

    private IntPtr _display;
    private readonly IntPtr _root;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(192); // one XEvent
    private readonly Thread _reader;
    private volatile bool _stop;
    // The reader's own: where the last motion over the game window left the pointer, while that is still true.
    private Vector2 _lastMotion;
    private bool _motionKnown;
    // When the reader last found nothing more to read from the server.
    private long _caughtUpAt;

    // Taken by the reader, handed over at the next frame; more than this between two frames are dropped.
    private readonly object _gate = new();
    private readonly ButtonEvent[] _arrived = new ButtonEvent[64];
    private int _arrivedCount;

    private ButtonEvents(IntPtr display, int opcode, Vector2? pointer)
    {
        _display = display;
        _opcode = opcode;
        _root = XDefaultRootWindow(display);
        _lastMotion = pointer ?? default;
        _motionKnown = pointer is not null;
        _reader = new Thread(Read) { IsBackground = true, Name = "button events" };
        _reader.Start();
    }

    public static ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // The window's own library has already made Xlib safe for threads; this connection is the reader's alone.
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << (XI_RawButtonPress - 8);
            bits[2] = 1 << (XI_RawButtonRelease - 16);
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 3, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            IntPtr window = WatchGameWindow(d);
            XFlush(d);
            return new ButtonEvents(d, opcode, PointerIn(d, window));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // The game's window is the one of this process: its pointer motion and crossings come here too. Windows of
    // others may go while they are looked at: their errors are ignored meanwhile, not fatal as Xlib's are.
    private static IntPtr WatchGameWindow(IntPtr d)
    {
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            IntPtr pidAtom = XInternAtom(d, "_NET_WM_PID", 0);
            IntPtr window = WindowOf(d, XDefaultRootWindow(d), pidAtom, Environment.ProcessId, 0);
            if (window != IntPtr.Zero) XSelectInput(d, window, PointerMotionMask | EnterWindowMask | LeaveWindowMask);
            // What came before the window was watched is older than the pointer asked for next.
            XSync(d, 1);
            return window;
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }

    // Where the pointer stands over the game window as the reader starts (the window's library puts it in the
    // window's middle as it opens), so a first press that follows no motion lands there without asking the server
    // then, which on a busy machine answers late, when the drag has already moved the pointer on. Null off the window.
    private static Vector2? PointerIn(IntPtr d, IntPtr window)
    {
        if (window == IntPtr.Zero) return null;
        IntPtr root, child;
        int x, y, wx, wy;
        uint buttons;
        if (XQueryPointer(d, window, &root, &child, &x, &y, &wx, &wy, &buttons) == 0) return null;
        int* attributes = stackalloc int[64];
        if (XGetWindowAttributes(d, window, (IntPtr)attributes) == 0) return null;
        return wx >= 0 && wy >= 0 && wx < attributes[2] && wy < attributes[3] ? new Vector2(x, y) : null;
    }

    public bool HasReadPast(long timestamp) => Volatile.Read(ref _caughtUpAt) > timestamp;

    private static IntPtr WindowOf(IntPtr d, IntPtr window, IntPtr pidAtom, int pid, int depth)
    {
        if (depth > 0 && IsGameWindow(d, window, pidAtom, pid)) return window;
        // Under the root, and at most inside a window manager's frame or two.
        if (depth >= 3) return IntPtr.Zero;
        IntPtr root, parent, children;
        uint count;
        if (XQueryTree(d, window, &root, &parent, &children, &count) == 0) return IntPtr.Zero;
        IntPtr found = IntPtr.Zero;
        for (uint i = 0; i < count && found == IntPtr.Zero; i++) found = WindowOf(d, ((IntPtr*)children)[i], pidAtom, pid, depth + 1);
        if (children != IntPtr.Zero) XFree(children);
        return found;
    }

    // Ours by its process id, and bigger than a pixel (the window library keeps a hidden helper window too).
    private static bool IsGameWindow(IntPtr d, IntPtr window, IntPtr pidAtom, int pid)
    {
        IntPtr type, value;
        int format;
        nuint items, after;
        if (XGetWindowProperty(d, window, pidAtom, 0, 1, 0, XA_CARDINAL, &type, &format, &items, &after, &value) != 0) return false;
        if (value == IntPtr.Zero) return false;
        bool ours = format == 32 && items == 1 && *(nint*)value == pid;
        XFree(value);
        if (!ours) return false;
        int* attributes = stackalloc int[64]; // an XWindowAttributes begins x, y, width, height
        return XGetWindowAttributes(d, window, (IntPtr)attributes) != 0 && attributes[2] > 1 && attributes[3] > 1;
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    /// <summary>Moves what arrived since the last call into events, in order; returns how many.</summary>
    public int Drain(Span<ButtonEvent> events)
    {
        lock (_gate)
        {
            int n = Math.Min(_arrivedCount, events.Length);
            _arrived.AsSpan(0, n).CopyTo(events);
            _arrivedCount = 0;
            return n;
        }
    }

    private void Read()
    {
        var wait = new PollFd { fd = XConnectionNumber(_display), events = PollIn };
        while (!_stop)
        {
            if (XPending(_display) == 0)
            {
                Volatile.Write(ref _caughtUpAt, System.Diagnostics.Stopwatch.GetTimestamp());
                poll(&wait, 1, WaitMilliseconds);
                continue;
            }
            XNextEvent(_display, _event);
            var pointer = (XPointerEventHead*)_event;
            if (pointer->type is MotionNotify or EnterNotify)
            {
                _lastMotion = new Vector2(pointer->x_root, pointer->y_root);
                _motionKnown = true;
                continue;
            }
            if (pointer->type == LeaveNotify)
            {
                _motionKnown = false;
                continue;
            }
            var cookie = (XGenericEventCookie*)_event;
            if (cookie->type != GenericEvent || cookie->extension != _opcode || !XGetEventData(_display, _event)) continue;
            if ((cookie->evtype is XI_RawButtonPress or XI_RawButtonRelease) && ((XIRawEventHead*)cookie->data)->detail == LeftButton)
                Arrived(cookie->evtype == XI_RawButtonPress);
            XFreeEventData(_display, _event);
        }
    }

    private void Arrived(bool down)
    {
        Vector2 at;
        if (down && _motionKnown) at = _lastMotion;
        else
        {
            // Asked straight away, the server answers with the pointer where the button changed (to within the
            // moment the reader took to wake). Off this screen: no position (NaN), and the host uses its own.
            IntPtr root, child;
            int x, y, wx, wy;
            uint buttons;
            at = XQueryPointer(_display, _root, &root, &child, &x, &y, &wx, &wy, &buttons) != 0 ? new Vector2(x, y) : new Vector2(float.NaN);
        }
        // While the button is held the window's library has the pointer to itself: no motion comes here until
        // after the release, from where the release left it (a press that follows with no motion lands there).
        _lastMotion = at;
        _motionKnown = !down && !float.IsNaN(at.X);
        lock (_gate)
        {
            if (_arrivedCount < _arrived.Length) _arrived[_arrivedCount++] = new ButtonEvent(down, at);
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _stop = true;
        _reader.Join();
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public uint cookie; public IntPtr data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public nuint time; public int deviceid; public int sourceid; public int detail;
    }

    // The head shared by motion and crossing events, as far as the pointer's place on the screen.
    [StructLayout(LayoutKind.Sequential)]
    private struct XPointerEventHead
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public IntPtr window; public IntPtr root; public IntPtr subwindow; public nuint time;
        public int x; public int y; public int x_root; public int y_root;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd { public int fd; public short events; public short revents; }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XConnectionNumber(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, IntPtr* root, IntPtr* child, int* rootX, int* rootY, int* winX, int* winY, uint* mask);
    [DllImport("libX11.so.6")]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
    private const int XA_CARDINAL = 6;
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XSelectInput(IntPtr display, IntPtr window, long mask);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, IntPtr window, IntPtr* root, IntPtr* parent, IntPtr* children, uint* count);
    [DllImport("libX11.so.6")] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, IntPtr attributes);
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, int delete, IntPtr type,
        IntPtr* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, IntPtr* value);
    [DllImport("libX11.so.6")]
    private static extern delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
    [DllImport("libc", SetLastError = false)] private static extern int poll(PollFd* fds, nuint count, int timeout);
}
