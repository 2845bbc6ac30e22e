using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorrel.Desktop;

/// <summary>
/// raylib's log, taken over once on the main thread before anything else of raylib runs: its warnings and errors
/// are printed as raylib prints them, its information lines are dropped unread, except the few that say what sound
/// device opened, which are handed to whoever is waiting for them. (Set once, never swapped: raylib reads the
/// callback without a lock, from whichever thread logs.)
/// </summary>
public static unsafe class RaylibLog
{
    private static bool _installed;
    private static volatile DeviceLines? _device;

    /// <summary>What the sound device's opening lines said.</summary>
    public sealed class DeviceLines
    {
        public string backend = "unknown backend";
        public int sampleRate;
        public int bufferFrames;
    }

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&Logged);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
    }

    /// <summary>Collects the sound device's lines while <paramref name="open"/> runs.</summary>
    public static DeviceLines CatchDevice(Action open)
    {
        var lines = new DeviceLines();
        _device = lines;
        try { open(); }
        finally { _device = null; }
        return lines;
    }

    private static ReadOnlySpan<byte> Backend => "    > Backend:"u8;
    private static ReadOnlySpan<byte> SampleRate => "    > Sample rate:"u8;
    private static ReadOnlySpan<byte> PeriodsSize => "    > Periods size:"u8;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Logged(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level >= (int)TraceLogLevel.Warning)
            {
                string prefix = (TraceLogLevel)level switch
                {
                    TraceLogLevel.Warning => "WARNING: ",
                    TraceLogLevel.Error => "ERROR: ",
                    _ => "FATAL: ",
                };
                Console.WriteLine(prefix + Logging.GetLogMessage((nint)text, (nint)args));
                // raylib ends the program after a fatal line only when it prints the line itself.
                if (level >= (int)TraceLogLevel.Fatal) Environment.Exit(1);
                return;
            }
            // Everything else is dropped before it is formatted, so it costs nothing.
            if (_device is not { } d) return;
            var format = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)text);
            bool backend = format.StartsWith(Backend), rate = format.StartsWith(SampleRate), size = format.StartsWith(PeriodsSize);
            if (!backend && !rate && !size) return;
            string line = Logging.GetLogMessage((nint)text, (nint)args).Trim();
            if (backend) d.backend = line[(line.IndexOf(':') + 1)..].Trim();
            else if (LastNumber(line) is { } n)
            {
                if (rate) d.sampleRate = n;
                else d.bufferFrames = n;
            }
        }
        catch
        {
            // A line that cannot be read is not worth the game.
        }
    }

    private static int? LastNumber(string t)
    {
        int end = t.Length;
        while (end > 0 && !char.IsDigit(t[end - 1])) end--;
        int start = end;
        while (start > 0 && char.IsDigit(t[start - 1])) start--;
        return start < end && int.TryParse(t.AsSpan(start, end - start), out int n) ? n : null;
    }
}
