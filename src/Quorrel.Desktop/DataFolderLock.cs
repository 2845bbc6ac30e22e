using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Quorrel.Engine;

namespace Quorrel.Desktop;

/// <summary>
/// One game per data folder: an exclusive advisory lock on a lock file in it, held for the whole run. The
/// kernel drops the lock when the process ends in any way, so a killed game never leaves a stale lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quorrel.lock";
    private readonly SafeFileHandle _file;

    private DataFolderLock(SafeFileHandle file) => _file = file;

    /// <summary>The lock; null when another game holds it (the problem null too) or with the reason the file cannot be opened.</summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        SafeFileHandle file;
        if (OperatingSystem.IsWindows())
        {
            try { file = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException e) { problem = $"cannot open the lock file in '{folder}': {e.Message}"; return null; }
            return new DataFolderLock(file);
        }
        // Opened as a raw handle: .NET's own advisory locking on its file streams would collide with ours. A link
        // or anything but a file at the name is refused, so the lock never creates or touches a file elsewhere.
        try { file = DataFile.OpenOwn(path, append: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot use the lock file '{path}': {e.Message}";
            return null;
        }
        if (!Lock(file))
        {
            file.Dispose();
            return null;
        }
        return new DataFolderLock(file);
    }

    private static bool Lock(SafeFileHandle handle)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0) return true;
            // Only "held by someone else" refuses the start; a file system without locks does not.
            return Marshal.GetLastPInvokeError() != EWOULDBLOCK;
        }
        finally { if (added) handle.DangerousRelease(); }
    }

    public void Dispose() => _file.Dispose();

    private const int LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11;
    [DllImport("libc", SetLastError = true)] private static extern int flock(int fd, int operation);
}
