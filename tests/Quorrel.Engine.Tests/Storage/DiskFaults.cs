using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorrel.Engine.Tests.Storage;

/// <summary>Real file-system faults for the store's tests: a tiny tmpfs that fills up, a read-only folder, a pipe.</summary>
public static class DiskFaults
{
    [DllImport("libc")] private static extern uint geteuid();
    [DllImport("libc", SetLastError = true)] private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0x1B6 /* 0666 */) != 0) throw new IOException($"mkfifo {path}: errno {Marshal.GetLastPInvokeError()}");
    }

    private static readonly Lazy<string?> MountProblem = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs is a Linux file system";
        string probe = Directory.CreateTempSubdirectory("quorrel-tmpfs-probe-").FullName;
        try
        {
            if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) != 0) return "cannot mount a tmpfs here (needs root with mount rights)";
            Run("umount", probe);
            return null;
        }
        catch (System.ComponentModel.Win32Exception) { return "no mount command"; }
        finally { try { Directory.Delete(probe); } catch (IOException) { } }
    });

    public static string? TmpfsProblem => MountProblem.Value;

    /// <summary>Mounts a tmpfs of the given size on a new folder; dispose to unmount it.</summary>
    public static Mounted MountTmpfs(int kilobytes)
    {
        string dir = Directory.CreateTempSubdirectory("quorrel-full-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir) != 0) throw new IOException("mount failed");
        return new Mounted(dir);
    }

    /// <summary>Fills the file system of a folder to the last byte.</summary>
    public static void Fill(string dir)
    {
        using var fs = new FileStream(Path.Combine(dir, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try { while (true) fs.Write(block); } catch (IOException) { }
        try { while (true) fs.Write(block, 0, 1); } catch (IOException) { }
    }

    public sealed class Mounted(string dir) : IDisposable
    {
        public string dir { get; } = dir;
        public void Dispose()
        {
            Run("umount", dir);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int Run(params string[] args)
    {
        var psi = new ProcessStartInfo(args[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args[1..]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}

/// <summary>A test on a small real tmpfs; skipped with the reason where one cannot be mounted.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (DiskFaults.TmpfsProblem is { } why) Skip = $"{why}: the full-disk case needs a small tmpfs";
    }
}

/// <summary>A test that needs a read-only folder to refuse writes: skipped as root, for whom it does not.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "read-only folders are tested on Linux";
        else if (DiskFaults.IsRoot) Skip = "running as root: a read-only folder stays writable for root, so this case runs as an ordinary user (the tmpfs test covers a refusing disk here)";
    }
}
