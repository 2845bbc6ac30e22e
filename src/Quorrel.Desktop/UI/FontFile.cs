using System.IO.MemoryMappedFiles;

namespace Quorrel.Desktop.UI;

/// <summary>
/// A TTF on disk, mapped into memory only while an atlas is rasterised from it: between rasterisations the process
/// holds no copy of the file (the two UI faces are about 1.4 MiB, which a read-once copy kept for good).
/// </summary>
internal sealed unsafe class FontFile
{
    private FontFile(string path, long length)
    {
        this.path = path;
        this.length = length;
    }

    public string path { get; }
    public long length { get; }

    /// <summary>The file, if it can be opened and is not empty; otherwise null.</summary>
    public static FontFile? Open(string path)
    {
        try
        {
            long length = new FileInfo(path).Length;
            if (length <= 0 || length > int.MaxValue) return null;
            using var check = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return new FontFile(path, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Calls <paramref name="use"/> with the file's bytes mapped in, and unmaps them after; the pointer is valid only
    /// during the call. The default of <typeparamref name="T"/> when the file can no longer be read.
    /// </summary>
    public T? Read<T>(Func<nint, int, T?> use)
    {
        MemoryMappedFile map;
        MemoryMappedViewAccessor view;
        try
        {
            map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return default;
        }
        using (map)
        {
            try
            {
                view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return default;
            }
            using (view)
            {
                byte* p = null;
                view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
                try
                {
                    // The view may be longer than the file (rounded to a page); the file's own length is what counts.
                    long mapped = (long)view.SafeMemoryMappedViewHandle.ByteLength;
                    return use((nint)(p + view.PointerOffset), (int)Math.Min(length, mapped - view.PointerOffset));
                }
                finally
                {
                    view.SafeMemoryMappedViewHandle.ReleasePointer();
                }
            }
        }
    }
}
