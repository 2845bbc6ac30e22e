using Quorrel.Engine;

namespace Quorrel.Desktop;

/// <summary>Writes the game's log to a file in the data folder; warnings and errors also go to stderr.</summary>
public sealed class LogFile : IDisposable
{
    private StreamWriter? _writer;
    private readonly IDisposable _subscription;
    private readonly object _gate = new();
    private bool _failed;

    public LogFile(string path)
    {
        // Each run starts the log afresh; whatever stands at its name (a link included) is replaced, never written through.
        try { _writer = new StreamWriter(DataFile.CreateFresh(path)) { AutoFlush = true }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _writer = null; }
        _subscription = Log.Listen(Write);
    }

    private void Write(LogLevel level, string message)
    {
        string line = $"{DateTime.UtcNow:HH:mm:ss.fff} {level,-7} {message}";
        lock (_gate)
        {
            try { _writer?.WriteLine(line); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full or failing disk: the game goes on, the log goes to stderr from here on.
                Console.Error.WriteLine($"quorrel: the log file cannot be written any more ({e.Message}); logging to stderr");
                try { _writer?.Dispose(); } catch (IOException) { }
                _writer = null;
                _failed = true;
            }
        }
        if (level != LogLevel.Info || _failed) Console.Error.WriteLine(line);
    }

    public void Dispose()
    {
        _subscription.Dispose();
        lock (_gate)
        {
            try { _writer?.Dispose(); } catch (IOException) { }
        }
    }
}

public static class CrashReport
{
    public static void Write(string folder, Exception e)
    {
        try
        {
            // The same version line as --version, commit included, so a report names the exact build.
            DataFile.Write(Path.Combine(folder, "crash.log"), System.Text.Encoding.UTF8.GetBytes(
                $"{AppVersion.Line} crashed at {DateTime.UtcNow:O}\nOS: {System.Runtime.InteropServices.RuntimeInformation.OSDescription}\n" +
                $".NET: {Environment.Version}\n\n{e}\n"));
        }
        catch (Exception) { /* nothing more we can do */ }
    }
}
