using Quorrel.Engine;

namespace Quorrel.Desktop;

/// <summary>
/// A second start on a data folder in use asks the running game to come forward: it leaves a small request file
/// in the folder, and the running game, which looks for it a few times a second, takes it away and raises its window.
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
    public sealed class Listener
    {
        // A few looks a second at one path, well inside the sender's wait. A watcher of the folder would keep a
        // thread blocked in a read into a buffer of the managed heap for the whole run, pinned there, and the
        // collector could not compact start-up's garbage around it (about 1.7 MiB left resident).
        private const int LookMilliseconds = 250;
        private readonly string _path;
        private long _nextLook;

        public Listener(string folder)
        {
            _path = Path.Combine(folder, FileName);
            DataFile.TryDelete(_path); // one left by a start that gave up waiting
        }

        /// <summary>True once for each request; between looks a frame only reads the clock.</summary>
        public bool Take()
        {
            long now = Environment.TickCount64;
            if (now < _nextLook) return false;
            _nextLook = now + LookMilliseconds;
            // The request is written aside and renamed into place, so a file seen here is whole.
            if (!File.Exists(_path)) return false;
            DataFile.TryDelete(_path);
            return true;
        }
    }
}
