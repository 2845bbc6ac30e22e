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

/// <summary>
/// Pictures of the drawn frame: an 8-bit RGB PNG (no alpha) exactly the game view's size. A routine asks for the
/// frame it is in, waits for that frame to be drawn completely, then takes the picture.
/// </summary>
public interface IScreenCapture
{
    /// <summary>The frame being made now is wanted once it is drawn.</summary>
    void Request();

    /// <summary>The PNG of the frame drawn last, if it was asked for; null when there is nothing (no window).</summary>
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

    /// <summary>Asks for a picture of the frame being made; <see cref="Write"/> takes it once the frame is drawn.</summary>
    public static void Request(Scene scene) => scene.GetService<IScreenCapture>()?.Request();

    /// <summary>
    /// Writes the picture asked for over "shared img.png"; call once the frame is drawn completely.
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
            DataFile.Write(path, png);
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
