using System.Diagnostics;

namespace Quorrel.Desktop;

/// <summary>
/// With QUORREL_STARTUP_TRACE=1 in the environment, prints how long after the process started each step of
/// start-up ended (to stderr), so start-up can be timed step by step on a player's machine. Otherwise silent.
/// </summary>
internal static class StartupTrace
{
    public static readonly bool enabled = Environment.GetEnvironmentVariable("QUORREL_STARTUP_TRACE") == "1";
    private static readonly DateTime Started = enabled ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    // The process's resident memory now, from the kernel's own accounting.
    private static double ResidentMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) / 1024.0;
        return 0;
    }

    public static void Mark(string step)
    {
        if (!enabled) return;
        Console.Error.WriteLine($"startup {(DateTime.UtcNow - Started).TotalMilliseconds,7:F1} ms {ResidentMiB(),6:F1} MiB  {step}");
    }
}
