using System.Text.Json;
using System.Text.Json.Serialization;
using Quorrel.Engine;

namespace Quorrel.Desktop;

/// <summary>A rectangle in desktop pixels: a window's client area or a monitor.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public long Overlap(PixelRect o)
    {
        long w = Math.Min(x + width, o.x + o.width) - Math.Max(x, o.x);
        long h = Math.Min(y + height, o.y + o.height) - Math.Max(y, o.y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// The window as the player left it: its size and place when windowed (neither maximised nor fullscreen), and
/// whether it was maximised or fullscreen.
/// Kept in window.json in the data folder, apart from the game's progress.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";

    public int width { get; set; } = DefaultWidth;
    public int height { get; set; } = DefaultHeight;
    /// <summary>Null until the window has been placed once: the desktop then chooses.</summary>
    public int? x { get; set; }
    public int? y { get; set; }
    public bool fullscreen { get; set; }
    /// <summary>Maximised by the window manager; the size and place above are those it un-maximises to.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool maximized { get; set; }

    public const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>The saved settings, or the defaults when there are none or they cannot be read (a warning says why).</summary>
    public static WindowSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            if (DataFile.ReadText(path, 64 << 10) is not { } text) return new WindowSettings();
            var s = JsonSerializer.Deserialize(text.Span, WindowSettingsJson.Default.WindowSettings);
            if (s is null || s.width < 1 || s.height < 1) throw new JsonException("no window size in it");
            if (s.width > CommandLine.MaxSide || s.height > CommandLine.MaxSide) throw new JsonException($"a window larger than {CommandLine.MaxSide} pixels a side");
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The saved window '{path}' could not be read ({e.Message}); the window starts at its default size.");
            return new WindowSettings();
        }
    }

    /// <summary>Writes the settings through a temporary file, so a crash never leaves half a file; a failure is logged, not thrown.</summary>
    public void Save(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            DataFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, WindowSettingsJson.Default.WindowSettings));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's size and place could not be saved to '{path}': {e.Message}");
        }
    }
}

// The file's reader and writer, made at build time: the installed game is compiled ahead of time and has no
// reflection-based serializer.
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(WindowSettings))]
internal sealed partial class WindowSettingsJson : JsonSerializerContext;

/// <summary>Where a remembered window goes on the monitors there are now.</summary>
public static class WindowPlacement
{
    /// <summary>Of a tall monitor's height, what the first window takes: room is left for panels and the title bar.</summary>
    public const float FirstStartShare = 0.8f;

    /// <summary>
    /// The window of a first start, the portrait default fitted to the monitor it opens on: on a monitor too short
    /// for it, as tall as the monitor and narrowed to keep its shape (no bars); on a tall one, grown to the share
    /// above of its height (never smaller than the default), so a high-resolution screen does not get a strip.
    /// </summary>
    public static (int width, int height) FirstStartSize(PixelRect monitor)
    {
        const int w = WindowSettings.DefaultWidth, h = WindowSettings.DefaultHeight;
        if (monitor.width <= 0 || monitor.height <= 0) return (w, h);
        float scale = monitor.height < h ? monitor.height / (float)h : Math.Max(1f, monitor.height * FirstStartShare / h);
        scale = Math.Min(scale, monitor.width / (float)w);
        return ((int)MathF.Round(w * scale), (int)MathF.Round(h * scale));
    }

    /// <summary>Less of the window than this on any monitor, in each direction, counts as off every screen.</summary>
    public const int MinVisible = 64;

    /// <summary>
    /// The window's rectangle on the monitor it overlaps most, shrunk to fit that monitor and moved fully onto
    /// it; a window off every monitor (or without a saved place) comes back centred on the first monitor.
    /// With no monitor known, the saved rectangle is kept.
    /// </summary>
    public static PixelRect Place(PixelRect saved, bool hasPosition, IReadOnlyList<PixelRect> monitors)
    {
        if (monitors.Count == 0) return saved;
        int best = -1;
        long bestOverlap = 0;
        for (int i = 0; i < monitors.Count && hasPosition; i++)
        {
            long o = saved.Overlap(monitors[i]);
            if (o > bestOverlap) (best, bestOverlap) = (i, o);
        }
        if (best >= 0)
        {
            var m = monitors[best];
            long visibleW = Math.Min(saved.x + saved.width, m.x + m.width) - Math.Max(saved.x, m.x);
            long visibleH = Math.Min(saved.y + saved.height, m.y + m.height) - Math.Max(saved.y, m.y);
            if (visibleW < Math.Min(MinVisible, saved.width) || visibleH < Math.Min(MinVisible, saved.height)) best = -1;
        }
        var monitor = monitors[Math.Max(best, 0)];
        int w = Math.Min(saved.width, monitor.width), h = Math.Min(saved.height, monitor.height);
        if (best < 0) return new PixelRect(monitor.x + (monitor.width - w) / 2, monitor.y + (monitor.height - h) / 2, w, h);
        int x = Math.Clamp(saved.x, monitor.x, monitor.x + monitor.width - w);
        int y = Math.Clamp(saved.y, monitor.y, monitor.y + monitor.height - h);
        return new PixelRect(x, y, w, h);
    }
}


/// <summary>
/// The window as the game remembers it, kept up to date from what it sees each frame while not fullscreen: the
/// windowed rectangle (the one un-maximising returns to) and whether the window is maximised.
/// </summary>
public sealed class WindowMemory
{
    /// <summary>A rectangle seen unchanged for this many frames counts as the player's own.</summary>
    public const int SettleFrames = 10;

    private PixelRect _settled;
    private int _sameFor;

    public WindowMemory(PixelRect windowed, bool maximized)
    {
        this.windowed = _settled = windowed;
        this.maximized = maximized;
        _sameFor = SettleFrames;
    }

    public PixelRect windowed { get; private set; }
    public bool maximized { get; private set; }

    /// <summary>The window's rectangle this frame, and whether it is maximised.</summary>
    public void Observe(PixelRect rect, bool isMaximized)
    {
        if (isMaximized)
        {
            // A window manager may move and resize the window a frame or more before it says the window is
            // maximised (and the window's place shows before its size): a rectangle seen in between, with the
            // maximised place or size, is not the player's. Back to the last one that stood still.
            if (!maximized && (windowed.x == rect.x && windowed.y == rect.y || windowed.width == rect.width && windowed.height == rect.height))
                windowed = _settled;
            maximized = true;
            return;
        }
        maximized = false;
        if (rect != windowed)
        {
            windowed = rect;
            _sameFor = 1;
        }
        else if (_sameFor < SettleFrames && ++_sameFor == SettleFrames) _settled = rect;
    }

    /// <summary>The window was put back to a rectangle by the game itself (at start, or leaving fullscreen).</summary>
    public void Set(PixelRect rect)
    {
        windowed = _settled = rect;
        _sameFor = SettleFrames;
    }
}
