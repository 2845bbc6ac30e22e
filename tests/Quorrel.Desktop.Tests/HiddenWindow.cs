using Raylib_cs;

namespace Quorrel.Desktop.Tests;

/// <summary>raylib's one window, hidden, opened inside the test process for a test and closed after it.</summary>
internal sealed class HiddenWindow : IDisposable
{
    public HiddenWindow(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        Assert.True(Raylib.IsWindowReady());
    }

    public void Dispose() => Raylib.CloseWindow();
}
