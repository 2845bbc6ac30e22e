using Quorrel.Engine;

namespace Quorrel.Game.Platform;

/// <summary>How a share sheet ended.</summary>
public enum ShareResult
{
    Undetermined,
    Shared,
    NotShared,
}

/// <summary>
/// One share: a file, a message and a callback, handed to the scene's share sheet by <see cref="Share"/>.
/// The sheet calls the callback once, later, with the outcome and the app the player picked (empty when unknown).
/// </summary>
public sealed class ShareRequest(Scene scene)
{
    public string? filePath { get; private set; }
    public string text { get; private set; } = "";
    public Action<ShareResult, string>? callback { get; private set; }

    public ShareRequest AddFile(string path)
    {
        filePath = path;
        return this;
    }

    public ShareRequest SetText(string message)
    {
        text = message ?? "";
        return this;
    }

    public ShareRequest SetCallback(Action<ShareResult, string>? done)
    {
        callback = done;
        return this;
    }

    /// <summary>Opens the sheet; the game goes on at once.</summary>
    public void Share() => Services.ShareSheet(scene).Open(this);
}

/// <summary>The platform's share sheet.</summary>
public interface IShareSheet
{
    void Open(ShareRequest request);
}

/// <summary>Reads the frame just drawn: an 8-bit RGB PNG (no alpha) exactly the game view's size.</summary>
public interface IScreenCapture
{
    /// <summary>The PNG bytes, or null when there is nothing to capture (no window).</summary>
    byte[]? CapturePng();
}

/// <summary>The app's temporary cache folder.</summary>
public interface ITemporaryCache
{
    string temporaryCachePath { get; }
}

/// <summary>The one file both share routines write, and the capture that fills it.</summary>
public static class SharedImage
{
    public const string FileName = "shared img.png";

    public static string PathIn(Scene scene) => Path.Combine(Services.TemporaryCache(scene).temporaryCachePath, FileName);

    /// <summary>
    /// Captures the drawn frame and writes it over "shared img.png"; call once the frame is drawn completely.
    /// Null, with a warning in the log, when there is no capture or the file cannot be written.
    /// </summary>
    public static string? Write(Scene scene)
    {
        var capture = scene.GetService<IScreenCapture>();
        byte[]? png = capture?.CapturePng();
        if (png is null)
        {
            Log.Warning("[Share] No screen capture here; nothing to share.");
            return null;
        }
        string path = PathIn(scene);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, png);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Share] Could not write '{path}': {e.Message}");
            return null;
        }
    }
}

internal sealed class NoShareSheet : IShareSheet
{
    public static readonly NoShareSheet Instance = new();
    public void Open(ShareRequest request) => request.callback?.Invoke(ShareResult.NotShared, "");
}

internal sealed class SystemTempCache : ITemporaryCache
{
    public static readonly SystemTempCache Instance = new();
    public string temporaryCachePath => Path.Combine(Path.GetTempPath(), "quorrel-cache");
}
