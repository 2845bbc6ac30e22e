using System.Runtime.InteropServices;
using Quorrel.Engine;

namespace Quorrel.Desktop;

/// <summary>
/// SIGTERM (a desktop session logging out), SIGINT (Ctrl+C in a terminal) and SIGHUP end the game the way
/// closing its window does, at the end of the frame, so progress and the window are saved. A second signal
/// is not held back, so a game that stopped answering can still be ended.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public static QuitSignals Watch(Scene scene) => new(scene);

    private QuitSignals(Scene scene)
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, c =>
            {
                if (Interlocked.Increment(ref _received) > 1) return;
                c.Cancel = true;
                scene.RequestQuit();
            }));
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
