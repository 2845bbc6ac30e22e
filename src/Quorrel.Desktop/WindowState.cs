using Raylib_cs;
using Quorrel.Game.Tools;

namespace Quorrel.Desktop;

/// <summary>
/// The window's size, place, maximised and fullscreen state: restored from the settings at start (onto a monitor
/// that exists now), F11 and Alt+Enter to toggle borderless fullscreen on the current monitor, and saved at quit.
/// A maximised window keeps the windowed size and place it had before, so un-maximising it, at once or after a
/// restart, gives back the window the player had. A run with --size uses that size and remembers nothing.
/// </summary>
public sealed class WindowState
{
    private readonly string _dataFolder;
    private readonly bool _remember;
    private readonly WindowSettings _settings;
    private readonly WindowMemory _memory;
    private bool _placed;

    public WindowState(string dataFolder, Options options)
    {
        _dataFolder = dataFolder;
        _remember = !options.sizeGiven;
        _settings = _remember ? WindowSettings.Load(dataFolder) : new WindowSettings { width = options.width, height = options.height };
        _memory = new WindowMemory(new PixelRect(_settings.x ?? 0, _settings.y ?? 0, _settings.width, _settings.height), _settings.maximized);
        _placed = _settings.x is not null && _settings.y is not null;
    }

    public int initialWidth => _settings.width;
    public int initialHeight => _settings.height;
    public bool isFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window opens hidden and shows once it is in place, so it never jumps.</summary>
    public const ConfigFlags OpenHidden = ConfigFlags.HiddenWindow;

    /// <summary>
    /// After the window opens: puts it where it was (or centred), maximised or fullscreen if it was, and shows it.
    /// A maximised window is first given its windowed size and place, which the window manager un-maximises to.
    /// </summary>
    public void Restore()
    {
        var monitors = Monitors();
        var saved = _memory.windowed;
        // A first start (nothing remembered, no --size): the default window fitted to the monitor.
        if (_remember && !_placed && monitors.Count > 0)
        {
            var (w, h) = WindowPlacement.FirstStartSize(monitors[0]);
            saved = saved with { width = w, height = h };
        }
        var r = WindowPlacement.Place(saved, _placed, monitors);
        if (monitors.Count > 0)
        {
            if (r.width != Raylib.GetScreenWidth() || r.height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(r.width, r.height);
            Raylib.SetWindowPosition(r.x, r.y);
        }
        _memory.Set(r);
        _placed = true;
        if (_remember && _settings.fullscreen) EnterFullscreen();
        else if (_memory.maximized) Raylib.MaximizeWindow();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Once a frame: the toggle keys, and the window's state while not fullscreen. True when fullscreen changed.</summary>
    public bool Poll(DesktopKeys keys)
    {
        bool toggle = keys.Pressed(KeyboardKey.F11) || keys.altHeld && keys.enterPressed;
        if (!isFullscreen) Track();
        if (!toggle) return false;
        Toggle();
        return true;
    }

    public void Toggle()
    {
        if (!isFullscreen)
        {
            Track();
            EnterFullscreen();
            return;
        }
        Raylib.ToggleBorderlessWindowed();
        // Back exactly to the window the player had, whatever the window manager made of the round trip.
        var w = _memory.windowed;
        Raylib.SetWindowSize(w.width, w.height);
        Raylib.SetWindowPosition(w.x, w.y);
        _memory.Set(w);
        if (_memory.maximized) Raylib.MaximizeWindow();
    }

    // Whether the window was maximised stays remembered for the way back.
    private static void EnterFullscreen()
    {
        // Fullscreen covers the whole monitor, which a maximised window (kept clear of the desktop's panels)
        // does not: un-maximise first.
        if (Raylib.IsWindowMaximized()) Raylib.RestoreWindow();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>At quit: the windowed size and place, and whether the game was maximised or fullscreen.</summary>
    public void Save()
    {
        if (!_remember) return;
        if (!isFullscreen) Track();
        var w = _memory.windowed;
        _settings.width = w.width;
        _settings.height = w.height;
        _settings.x = w.x;
        _settings.y = w.y;
        _settings.maximized = _memory.maximized;
        _settings.fullscreen = isFullscreen;
        _settings.Save(_dataFolder);
    }

    private void Track()
    {
        if (Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        _memory.Observe(new PixelRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Raylib.IsWindowMaximized());
    }

    private static List<PixelRect> Monitors()
    {
        var list = new List<PixelRect>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new PixelRect((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }
}
