using Quorrel.Engine;

namespace Quorrel.Desktop;

/// <summary>
/// Tells when a CSV file in the designer's folder is written, created, renamed or removed, from the file
/// system's own notices; where those cannot be had (or stop coming), by looking at the files' sizes and times
/// twice a second. The callback runs on a worker thread.
/// </summary>
public sealed class TableFolderWatch : IDisposable
{
    private const int PollMilliseconds = 500;

    private readonly string _folder;
    private readonly Action _changed;
    private FileSystemWatcher? _watcher;
    private Timer? _poll;
    private string _lastLook = "";

    public TableFolderWatch(string folder, Action changed)
    {
        _folder = folder;
        _changed = changed;
        try
        {
            var w = new FileSystemWatcher(folder, "*.csv")
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
                IncludeSubdirectories = false,
            };
            w.Changed += (_, _) => _changed();
            w.Created += (_, _) => _changed();
            w.Deleted += (_, _) => _changed();
            w.Renamed += (_, _) => _changed();
            w.Error += (_, e) => FallBack(e.GetException().Message);
            w.EnableRaisingEvents = true;
            _watcher = w;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            FallBack(e.Message);
        }
    }

    /// <summary>True while the folder is looked at by polling.</summary>
    public bool polling => _poll is not null;

    private void FallBack(string why)
    {
        Log.Warning($"[TableFolderWatch] no file notices for {_folder} ({why}); looking at the files twice a second instead");
        _watcher?.Dispose();
        _watcher = null;
        _lastLook = Look();
        _poll ??= new Timer(_ =>
        {
            string now = Look();
            if (now == _lastLook) return;
            _lastLook = now;
            _changed();
        }, null, PollMilliseconds, PollMilliseconds);
    }

    private string Look()
    {
        try
        {
            var parts = new List<string>();
            foreach (var f in Directory.EnumerateFiles(_folder, "*.csv").Order(StringComparer.Ordinal))
            {
                var info = new FileInfo(f);
                parts.Add($"{f}:{info.Length}:{info.LastWriteTimeUtc.Ticks}");
            }
            return string.Join("|", parts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unreadable";
        }
    }

    public void Dispose()
    {
        _watcher?.Dispose();
        _poll?.Dispose();
    }
}
