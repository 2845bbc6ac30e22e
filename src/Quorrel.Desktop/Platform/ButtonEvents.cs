using System.Numerics;
using System.Runtime.InteropServices;

namespace Quorrel.Desktop.Platform;

/// <summary>A press (down) or release of the left button, and where on the screen the pointer was as it happened.</summary>
public readonly record struct ButtonEvent(bool down, Vector2 screen);

/// <summary>
/// Every press and release of the left mouse button, in order, with the pointer's position at that moment, from
/// the X server's raw input events on a connection of our own. raylib only shows the button's state and the
/// pointer once per frame, so on a slow frame a click goes unseen, and a flick pressed, dragged and released
/// between two frames would seem to start where the pointer stood a frame before, or where it had got to by
/// the frame. A reader thread takes each event as it comes and asks the server where the pointer is at once.
/// Null from <see cref="TryOpen"/> where there is no X server with the input extension (the host then reads
/// raylib's state).
/// </summary>
public sealed unsafe class ButtonEvents : IDisposable
{
    private const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    private const int LeftButton = 1;
    private const short PollIn = 1;
    /// <summary>How long the reader waits on the server before looking whether it should stop.</summary>
    private const int WaitMilliseconds = 100;

    private IntPtr _display;
    private readonly IntPtr _root;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(192); // one XEvent
    private readonly Thread _reader;
    private volatile bool _stop;

    // Taken by the reader, handed over at the next frame; more than this between two frames are dropped.
    private readonly object _gate = new();
    private readonly ButtonEvent[] _arrived = new ButtonEvent[64];
    private int _arrivedCount;

    private ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _root = XDefaultRootWindow(display);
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
            XFlush(d);
            return new ButtonEvents(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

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
                poll(&wait, 1, WaitMilliseconds);
                continue;
            }
            XNextEvent(_display, _event);
            var cookie = (XGenericEventCookie*)_event;
            if (cookie->type != GenericEvent || cookie->extension != _opcode || !XGetEventData(_display, _event)) continue;
            if ((cookie->evtype is XI_RawButtonPress or XI_RawButtonRelease) && ((XIRawEventHead*)cookie->data)->detail == LeftButton)
                Arrived(cookie->evtype == XI_RawButtonPress);
            XFreeEventData(_display, _event);
        }
    }

    private void Arrived(bool down)
    {
        IntPtr root, child;
        int x, y, wx, wy;
        uint buttons;
        // Asked straight away, the server answers with the pointer where the button changed (to within the
        // moment the reader took to wake). Off this screen: no position (NaN), and the host uses its own.
        var at = XQueryPointer(_display, _root, &root, &child, &x, &y, &wx, &wy, &buttons) != 0
            ? new Vector2(x, y) : new Vector2(float.NaN);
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
    [DllImport("libc", SetLastError = false)] private static extern int poll(PollFd* fds, nuint count, int timeout);
}
