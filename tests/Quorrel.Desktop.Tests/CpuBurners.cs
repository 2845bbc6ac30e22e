using System.Diagnostics;
using System.Globalization;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// Busy loops on one processor, the way other work loads a shared machine, and a thread of the game's that can be
/// set to share that processor at the lowest priority: starved as a thread of a busy computer is, not slowed by a
/// hook in the game.
/// </summary>
public sealed class CpuBurners : IDisposable
{
    private readonly List<Process> _loops = new();
    private readonly string _cpu;

    private CpuBurners(int count)
    {
        _cpu = FirstCpu();
        for (int i = 0; i < count; i++)
            _loops.Add(Process.Start(new ProcessStartInfo("taskset", ["-c", _cpu, "sh", "-c", "while :; do :; done"]) { UseShellExecute = false })!);
    }

    public static CpuBurners Start(int count) => new(count);

    public static bool Available => Tools.OnPath("taskset") && Tools.OnPath("renice");

    /// <summary>Moves a named thread of a process onto the burners' processor at the lowest priority; whether it was found in time.</summary>
    public bool Starve(int processId, string threadName)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{processId}/task"))
            {
                string comm;
                try { comm = File.ReadAllText(Path.Combine(task, "comm")).Trim(); }
                catch (IOException) { continue; }
                if (comm != threadName) continue;
                string tid = Path.GetFileName(task);
                Run("taskset", "-p", "-c", _cpu, tid);
                Run("renice", "-n", "19", "-p", tid);
                return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    // The first processor this process may run on (a container may not own processor 0).
    private static string FirstCpu()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))
                return line["Cpus_allowed_list:".Length..].Trim().Split(',', '-')[0];
        return "0";
    }

    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    public void Dispose()
    {
        foreach (var p in _loops)
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            p.Dispose();
        }
    }
}
