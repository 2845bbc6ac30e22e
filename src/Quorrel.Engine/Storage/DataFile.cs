using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quorrel.Engine;

/// <summary>A data file that the game refuses to read or write as it stands; the message says why in plain words.</summary>
public sealed class DataFileException(string message) : IOException(message);

/// <summary>
/// The one way the game reads and writes the files it keeps. A read opens without blocking (a pipe with no
/// writer would hang the game), takes only a regular file, stops at a size cap and drops a UTF-8 byte-order
/// mark. A write goes to a temporary name beside the file, created exclusively (a leftover or a link there is
/// removed first, never followed), synced, then renamed over the final name, which replaces a link there
/// instead of writing through it; the temporary file is removed when anything fails. Appends and files held
/// open (log, analytics, lock) refuse a link and anything but a regular file.
/// </summary>
public static class DataFile
{
    /// <summary>The size cap of a read unless the caller gives its own: far above any file the game writes itself.</summary>
    public const int DefaultMaxBytes = 4 << 20;

    public const string TempSuffix = ".tmp";

    /// <summary>The file's bytes, or null when there is nothing at the path. Throws <see cref="DataFileException"/>
    /// for a folder, a pipe, a device or a file over <paramref name="maxBytes"/>, IOException for other faults.</summary>
    public static byte[]? Read(string path, int maxBytes = DefaultMaxBytes) => Read(path, maxBytes, maxBytes);

    // The cap as the player knows it can differ from the bytes allowed (a byte-order mark is not counted).
    private static byte[]? Read(string path, int maxBytes, int shownCap)
    {
        using var handle = OpenForRead(path);
        if (handle is null) return null;
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes) throw TooLarge(shownCap);
        // The length can change under us: read one byte past the cap to see it, never more.
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(length, 0) + 1)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLarge(shownCap);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
            if (n == 0) break;
            filled += n;
        }
        if (filled > maxBytes) throw TooLarge(shownCap);
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    /// <summary>A text file's bytes without a leading UTF-8 byte-order mark, or null when there is nothing at the path.</summary>
    public static ReadOnlyMemory<byte>? ReadText(string path, int maxBytes = DefaultMaxBytes)
    {
        byte[]? bytes = Read(path, maxBytes + Bom.Length, maxBytes);
        if (bytes is null) return null;
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith(Bom)) text = text[Bom.Length..];
        if (text.Length > maxBytes) throw TooLarge(maxBytes);
        return text;
    }

    /// <summary>A text file as a string (UTF-8, a byte-order mark dropped), or null when there is nothing at the path.</summary>
    public static string? ReadString(string path, int maxBytes = DefaultMaxBytes) =>
        ReadText(path, maxBytes) is { } text ? System.Text.Encoding.UTF8.GetString(text.Span) : null;

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>How a size cap reads in a message: "8 MB", "512 KB".</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KB"
        : $"{bytes} bytes";

    private static DataFileException TooLarge(long maxBytes) => new($"it is larger than {Size(maxBytes)}, the most the game reads for this file");

    /// <summary>Replaces the file with these bytes as one step: after a crash it holds either the old bytes or these.
    /// The folder must be there: a write never makes again a folder that was removed.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string tmp = full + TempSuffix;
        // A leftover of a write that never finished, or a link someone put there, goes first: the temporary
        // file is always one this write creates itself.
        RemoveFile(tmp);
        bool created = false;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0))
            {
                created = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // A rename replaces a link at the final name; it never writes into what the link points at.
            File.Move(tmp, full, overwrite: true);
            created = false;
            SyncFolder(folder);
        }
        catch when (created)
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Removes a file, a pipe or a link at the path (the link itself, never what it points at); a folder there is left alone.</summary>
    public static void RemoveFile(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists || info.LinkTarget is not null) File.Delete(path);
    }

    public static void TryDelete(string file)
    {
        try { RemoveFile(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Whether something other than a file, or a link, stands at the path (false when nothing is there).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Opens a file the game keeps open and writes in place (the log, analytics, the lock file), creating it when
    /// missing. A link at the path, a folder, a pipe or a device is refused with <see cref="DataFileException"/>.
    /// <paramref name="append"/> opens for appending; otherwise for reading and writing. <paramref name="share"/>
    /// matters where the system enforces sharing (Windows).
    /// </summary>
    public static SafeFileHandle OpenOwn(string path, bool append, FileShare share = FileShare.ReadWrite)
    {
        if (OperatingSystem.IsLinux())
        {
            int flags = (append ? O_WRONLY | O_APPEND : O_RDWR) | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC;
            int fd = open(path, flags, 0x1B6 /* 0666, less the umask */);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == ELOOP) throw new DataFileException("it is a link, and the game writes only files of its own");
                if (errno == EISDIR) throw new DataFileException("it is a folder");
                if (errno == ENXIO) throw new DataFileException("it is not a regular file");
                throw ErrnoError(errno);
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (FileType(handle) is { } type && type != S_IFREG)
            {
                handle.Dispose();
                throw new DataFileException(type == S_IFDIR ? "it is a folder" : "it is not a regular file");
            }
            return handle;
        }
        if (IsLink(path)) throw new DataFileException("it is a link, and the game writes only files of its own");
        if (Directory.Exists(path)) throw new DataFileException("it is a folder");
        var h = File.OpenHandle(path, append ? FileMode.Append : FileMode.OpenOrCreate, append ? FileAccess.Write : FileAccess.ReadWrite, share);
        if (OperatingSystem.IsWindows() && GetFileType(h) != FILE_TYPE_DISK)
        {
            h.Dispose();
            throw new DataFileException("it is not a regular file");
        }
        return h;
    }

    /// <summary>A stream over <see cref="OpenOwn"/>: unbuffered with bufferSize 0.</summary>
    public static FileStream OpenOwnStream(string path, bool append, int bufferSize = 0) =>
        new(OpenOwn(path, append), append ? FileAccess.Write : FileAccess.ReadWrite, bufferSize);

    /// <summary>
    /// Creates a new file at the path for writing, removing a link or a file there first (never writing through a
    /// link); for files written as a stream, such as a recording.
    /// </summary>
    public static FileStream CreateFresh(string path, int bufferSize = 4096)
    {
        RemoveFile(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize);
    }

    // Null when nothing is at the path.
    private static SafeFileHandle? OpenForRead(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC, 0);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is ENOENT or ENOTDIR) return null;
                throw ErrnoError(errno);
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (FileType(handle) is { } type && type != S_IFREG)
            {
                handle.Dispose();
                throw new DataFileException(type == S_IFDIR ? "it is a folder" : "it is not a regular file");
            }
            return handle;
        }
        if (Directory.Exists(path)) throw new DataFileException("it is a folder");
        SafeFileHandle h;
        try { h = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        if (OperatingSystem.IsWindows() && GetFileType(h) != FILE_TYPE_DISK)
        {
            h.Dispose();
            throw new DataFileException("it is not a regular file");
        }
        return h;
    }

    /// <summary>Whether the path holds a regular file (following a link); true when nothing is there or it cannot be looked at.</summary>
    public static bool IsRegularOrMissing(string path)
    {
        try { using var h = OpenForRead(path); return true; }
        catch (DataFileException) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    // Refusals of permission stay UnauthorizedAccessException, as .NET's own opens report them.
    private static Exception ErrnoError(int errno) =>
        errno is EACCES or EPERM
            ? new UnauthorizedAccessException(Marshal.GetPInvokeErrorMessage(errno))
            : new IOException(Marshal.GetPInvokeErrorMessage(errno));

    // The file type bits of an open file, through statx (whose layout is the same on every Linux
    // architecture); null where that is not available.
    private static unsafe int? FileType(SafeFileHandle handle)
    {
        byte* buf = stackalloc byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE, buf) != 0) return null;
        }
        catch (EntryPointNotFoundException) { return null; }
        finally { if (added) handle.DangerousRelease(); }
        return *(ushort*)(buf + 28) & S_IFMT;
    }

    /// <summary>Makes a rename in the folder reach the disk: syncs the folder's entry too (Linux and macOS).</summary>
    public static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(dir, O_RDONLY | O_CLOEXEC, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    // Linux's flags; only O_NOFOLLOW differs between its architectures the game is built for.
    private const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    private const int EPERM = 1, ENOENT = 2, ENXIO = 6, EACCES = 13, ENOTDIR = 20, EISDIR = 21, ELOOP = 40;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1;
    internal const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;
    private const int FILE_TYPE_DISK = 1;

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buf);
    [DllImport("kernel32", SetLastError = true)] private static extern int GetFileType(SafeFileHandle handle);
}
