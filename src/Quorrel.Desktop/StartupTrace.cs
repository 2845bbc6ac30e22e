using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorrel.Desktop;

/// <summary>
/// With QUORREL_STARTUP_TRACE=1 in the environment, prints how long after the process started each step of
/// start-up ended (to stderr), so start-up can be timed step by step on a player's machine. Otherwise silent.
/// Each line also gives resident memory, the managed heap and the C heap, so growth can be traced to a step.
/// </summary>
internal static class StartupTrace
{
    public static readonly bool enabled = Environment.GetEnvironmentVariable("QUORREL_STARTUP_TRACE") == "1";
    private static readonly DateTime Started = enabled ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    // The process's resident memory (now, and its peak) from the kernel's own accounting; elsewhere than
    // Linux, the working set the system reports.
    private static double StatusMiB(string field)
    {
        if (!OperatingSystem.IsLinux())
        {
            using var self = Process.GetCurrentProcess();
            return (field == "VmHWM:" ? self.PeakWorkingSet64 : self.WorkingSet64) / (1024.0 * 1024.0);
        }
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field, StringComparison.Ordinal))
                return long.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim()) / 1024.0;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    // Bytes the C heap hands out now (small blocks plus those mapped on their own), or -1 where unknown.
    private static double CHeapMiB()
    {
        // mallinfo2 is glibc's.
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            var m = MallInfo();
            return (m.uordblks + m.hblkhd) / (1024.0 * 1024.0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    // What has been handed to the GL so far, which on a software renderer lives in the process's own memory.
    public static long spriteBytes, fontBytes, meshBytes, targetBytes;
    public static int sprites, fonts, meshes;

    private static long _steadyFrame = -1, _steadyBytes;

    /// <summary>From this frame on the game is in its steady state: the frame thread's garbage is counted from here.</summary>
    public static void SteadyFrom(long frame)
    {
        if (!enabled) return;
        _steadyFrame = frame;
        _steadyBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The frame thread's garbage per frame since the steady state began, when it has.</summary>
    public static void MarkSteady(long frame)
    {
        if (!enabled || _steadyFrame < 0 || frame <= _steadyFrame) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _steadyBytes;
        Console.Error.WriteLine($"startup steady frames {frame - _steadyFrame}: {bytes} B allocated on the frame thread, {bytes / (double)(frame - _steadyFrame):F2} B per frame");
    }

    /// <summary>A frame over this long is a hitch a player sees at 60 frames a second.</summary>
    public const double HitchSeconds = 0.025;
    private const double HitchWindowSeconds = 60;
    private static int _frames, _hitches;
    private static double _worst, _elapsed;
    private static long _worstFrame;
    // The same from the first throwable knife on: play, with the loading screen behind it.
    private static long _playFrom = -1, _playWorstFrame;
    private static int _playFrames, _playHitches;
    private static double _playWorst;

    /// <summary>From this frame on the loading screen is over: its long frames are counted apart from play's.</summary>
    public static void PlayFrom(long frame)
    {
        if (enabled) _playFrom = frame;
    }

    /// <summary>Counts, over the first minute, the frames that took longer than <see cref="HitchSeconds"/> (the frame's own time, as raylib measured it).</summary>
    public static void FrameTook(double seconds, long frame)
    {
        if (!enabled || _elapsed > HitchWindowSeconds) return;
        _elapsed += seconds;
        _frames++;
        if (seconds > HitchSeconds) _hitches++;
        if (seconds > _worst)
        {
            _worst = seconds;
            _worstFrame = frame;
        }
        if (_playFrom < 0 || frame < _playFrom) return;
        _playFrames++;
        if (seconds > HitchSeconds) _playHitches++;
        if (seconds > _playWorst)
        {
            _playWorst = seconds;
            _playWorstFrame = frame;
        }
    }

    /// <summary>Prints the count of long frames, once the run ends.</summary>
    public static void MarkHitches()
    {
        if (!enabled || _frames == 0) return;
        Console.Error.WriteLine($"startup frames over {HitchSeconds * 1000:F0} ms in the first {Math.Min(_elapsed, HitchWindowSeconds):F1} s: {_hitches} of {_frames} (longest {_worst * 1000:F1} ms, frame {_worstFrame})"
            + (_playFrom >= 0 ? $"; from the first throwable knife (frame {_playFrom}) on: {_playHitches} of {_playFrames} (longest {_playWorst * 1000:F1} ms, frame {_playWorstFrame})" : ""));
    }

    public static void Mark(string step)
    {
        if (!enabled) return;
        var gc = GC.GetGCMemoryInfo();
        Console.Error.WriteLine(
            $"startup {(DateTime.UtcNow - Started).TotalMilliseconds,7:F1} ms {StatusMiB("VmRSS:"),6:F1} MiB " +
            $"(peak {StatusMiB("VmHWM:"),6:F1}, managed {gc.TotalCommittedBytes / 1048576.0,5:F1} of {GC.GetTotalAllocatedBytes() / 1048576.0:F1} made, " +
            $"{GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} GCs, C heap {CHeapMiB(),5:F1}) " +
            $"[sprites {sprites} {spriteBytes / 1048576.0:F2}, fonts {fonts} {fontBytes / 1048576.0:F2}, meshes {meshes} {meshBytes / 1048576.0:F2}, targets {targetBytes / 1048576.0:F2}]  {step}");
    }
}
