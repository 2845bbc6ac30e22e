using Quorrel.Engine;

namespace Quorrel.Desktop;

/// <summary>
/// A second start on a data folder in use asks the running game to come forward: it leaves a small request file
/// in the folder, and the running game, which watches for it, takes it away and raises its window.
/// </summary>
public static class RaiseRequest
{
    public const string FileName = "quorrel.raise";

    /// <summary>Leaves the request and waits a moment for the running game to take it; false when it did not
    /// (a game without a window, or one too busy), and then the request is taken back.</summary>
    public static bool Send(string folder, TimeSpan? wait = null)
    {
        string path = Path.Combine(folder, FileName);
        try { DataFile.Write(path, "raise\n"u8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var until = DateTime.UtcNow + (wait ?? TimeSpan.FromSeconds(2));
        while (DateTime.UtcNow < until)
        {
            if (!File.Exists(path)) return true;
            Thread.Sleep(25);
        }
        DataFile.TryDelete(path);
        return false;
    }

    /// <summary>The running game's side: <see cref="Take"/> once a frame says whether a request came.</summary>
    public sealed class Listener : IDisposable
    {
        private readonly string _path;
        private readonly FileSystemWatcher? _watcher;
        private volatile bool _stirred;
        private int _looks;

        public Listener(string folder)
        {
            _path = Path.Combine(folder, FileName);
            DataFile.TryDelete(_path); // one left by a start that gave up waiting
            try
            {
                _watcher = new FileSystemWatcher(folder, FileName + "*") { NotifyFilter = NotifyFilters.FileName };
                _watcher.Created += (_, _) => _stirred = true;
                _watcher.Renamed += (_, _) => _stirred = true;
                _watcher.EnableRaisingEvents = true;
            }
            catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
            {
                Log.Warning($"A second start cannot bring this window forward: {e.Message}");
                _watcher?.Dispose();
                _watcher = null;
            }
        }

        /// <summary>True once for each request; costs nothing on frames when the folder did not stir.</summary>
        public bool Take()
        {
            if (!_stirred) return false;
            if (File.Exists(_path))
            {
                DataFile.TryDelete(_path);
                _stirred = false;
                _looks = 0;
                return true;
            }
            // The temporary file shows before the rename: look a few more frames, then rest.
            if (++_looks > 120) { _stirred = false; _looks = 0; }
            return false;
        }

        public void Dispose() => _watcher?.Dispose();
    }
}
