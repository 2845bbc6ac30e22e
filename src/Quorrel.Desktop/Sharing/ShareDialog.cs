using System.Diagnostics;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Style;

namespace Quorrel.Desktop.Sharing;

/// <summary>
/// The desktop's share sheet, drawn in the game: the picture with its message, a button that saves a copy in the
/// player's pictures folder (Quorrel/, a timestamped name) and, once saved, one that opens it with the desktop's
/// opener. Closing reports "Shared" when a copy was saved, else "NotShared". A folder that cannot be written is
/// said so in the dialog; the picture stays in the cache and the player may try again.
/// </summary>
public sealed class ShareDialog : IShareSheet
{
    public const string SavedApp = "pictures-folder";

    private readonly Scene _scene;
    private readonly Func<string> _picturesFolder;
    private readonly Func<string, string?> _open;
    private readonly Func<DateTime> _now;
    private readonly Func<byte[], (int w, int h, byte[] rgba)?> _decode;

    private GameObject? _root;
    private Image? _preview;
    private Label? _message, _status, _primaryCaption, _secondaryCaption;
    private Sprite? _previewSprite;

    private ShareRequest? _request;
    private byte[]? _png;
    private string? _savedPath;
    private bool _opened;

    /// <param name="picturesFolder">Where copies go (default: <see cref="PicturesFolder"/>).</param>
    /// <param name="open">Opens a file; null on success, else what went wrong (default: the desktop's opener).</param>
    public ShareDialog(Scene scene, Func<string>? picturesFolder = null, Func<string, string?>? open = null, Func<DateTime>? now = null,
        Func<byte[], (int w, int h, byte[] rgba)?>? decode = null)
    {
        _scene = scene;
        _picturesFolder = picturesFolder ?? PicturesFolder;
        _open = open ?? OpenWithDesktop;
        _now = now ?? (() => DateTime.Now);
        _decode = decode ?? (_ => null);
    }

    public bool isOpen => _request is not null;
    public string? savedPath => _savedPath;
    public string statusText => _status?.text ?? "";
    public string messageText => _message?.text ?? "";

    /// <summary>
    /// $XDG_PICTURES_DIR (an absolute path), else the pictures folder user-dirs.dirs names, else ~/Pictures, then
    /// Quorrel; on Windows the user's Pictures folder.
    /// </summary>
    public static string PicturesFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            // The Pictures known folder, wherever the user has moved it.
            string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (pictures.Length > 0) return Path.Combine(pictures, "Quorrel");
        }
        string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string root = xdg is { Length: > 0 } && Path.IsPathRooted(xdg)
            ? xdg
            : Platform.UserDirs.Read("XDG_PICTURES_DIR", Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), home) ?? Path.Combine(home, "Pictures");
        return Path.Combine(root, "Quorrel");
    }

    /// <summary>"Quorrel 2026-12-23 15-31-02.png", or with " (2)", " (3)" ... where that name is taken.</summary>
    public static string FreeName(string folder, DateTime at)
    {
        string stem = "Quorrel " + at.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem} ({n}).png");
        return path;
    }

    public void Open(ShareRequest request)
    {
        // A second share while one is showing: the first ends unshared.
        if (_request is not null) Finish();
        byte[] png;
        try
        {
            png = DataFile.Read(request.filePath ?? throw new FileNotFoundException("no file was attached"), 64 << 20)
                  ?? throw new FileNotFoundException("the attached picture is not there");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Share] Nothing to share: {e.Message}");
            request.callback?.Invoke(ShareResult.NotShared, "");
            return;
        }
        _request = request;
        _png = png;
        // Counted as an open overlay: no throw beneath it, and the back key is the dialog's (it closes it).
        Quorrel.Game.Screens.OverlayBlock.Open(_scene);
        _savedPath = null;
        _opened = false;
        Build();
        _message!.text = request.text.Length > 0 ? "\u201C" + request.text + "\u201D" : "";
        SetStatus("Save a copy to your pictures to share it.", Palette.Muted);
        _primaryCaption!.text = "SAVE TO PICTURES";
        _secondaryCaption!.text = "CLOSE";
        ShowPreview(png);
        _root!.transform.SetAsLastSibling();
        _root.SetActive(true);
    }

    /// <summary>The first button: save a copy, or once saved, open it.</summary>
    public void OnPrimary()
    {
        if (_request is null) return;
        if (_savedPath is null) Save();
        else OpenSaved();
    }

    public void Save()
    {
        if (_png is null) return;
        string folder = _picturesFolder();
        try
        {
            Directory.CreateDirectory(folder);
            string path = FreeName(folder, _now());
            using (var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                f.Write(_png);
            _savedPath = path;
            SetStatus("Saved to " + ShortPath(path), Palette.Green);
            _primaryCaption!.text = "OPEN PICTURE";
            _secondaryCaption!.text = "DONE";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"[Share] Could not save a copy in '{folder}': {e.Message}");
            SetStatus($"Could not save in {ShortPath(folder)}: {e.Message}", Palette.Red);
        }
    }

    private void OpenSaved()
    {
        if (_savedPath is null) return;
        string? problem = _open(_savedPath);
        if (problem is null)
        {
            _opened = true;
            SetStatus("Opened " + ShortPath(_savedPath), Palette.Green);
        }
        // One short line: the picture is saved (the line before said where); only opening it failed.
        else SetStatus($"It could not be opened: {problem}", Palette.Gold);
    }

    /// <summary>Closes the dialog and reports once.</summary>
    public void Finish()
    {
        var request = _request;
        if (request is null) return;
        _request = null;
        _png = null;
        Quorrel.Game.Screens.OverlayBlock.Close(_scene);
        _root?.SetActive(false);
        var result = _savedPath is not null ? ShareResult.Shared : ShareResult.NotShared;
        string app = _opened ? OpenerName : _savedPath is not null ? SavedApp : "";
        request.callback?.Invoke(result, app);
    }

    private static string OpenerName => Platform.DesktopOpener.lastOpener;

    /// <summary>The desktop's opener with the file as its one argument, never through a shell.</summary>
    public static string? OpenWithDesktop(string path) => Platform.DesktopOpener.Open(path);

    private static string ShortPath(string path)
    {
        // "~" is the home folder's name in Unix shells only: Windows shows the whole path.
        if (OperatingSystem.IsWindows()) return path;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    private void SetStatus(string text, Color color)
    {
        if (_status is null) return;
        _status.text = text;
        _status.color = color;
    }

    private void ShowPreview(byte[] png)
    {
        if (_preview is null) return;
        if (_decode(png) is not { } pic || pic.w <= 0 || pic.h <= 0)
        {
            _preview.sprite = null;
            _preview.color = Palette.Ink;
            return;
        }
        if (_previewSprite is null || _previewSprite.width != pic.w || _previewSprite.height != pic.h)
            _previewSprite = new Sprite("SharePreview", pic.w, pic.h, pic.rgba);
        else
        {
            pic.rgba.CopyTo(_previewSprite.rgba, 0);
            _previewSprite.version++;
        }
        _preview.sprite = _previewSprite;
        _preview.color = Color.White;
    }

    // Built on the first share: most runs never share.
    private void Build()
    {
        if (_root is not null) return;
        var sheet = ShareSheetScene.Build(_scene, OnPrimary, Finish);
        _root = sheet.root;
        _preview = sheet.preview;
        _message = sheet.message;
        _status = sheet.status;
        _primaryCaption = sheet.primaryCaption;
        _secondaryCaption = sheet.secondaryCaption;
        _root.AddComponent<BackCloses>().dialog = this;
    }
}

/// <summary>
/// The back key closes the share sheet. Read late in the frame, after the screens have seen the key with the
/// sheet still counted as open, so the same press never also asks to quit.
/// </summary>
internal sealed class BackCloses : Component
{
    public ShareDialog? dialog;

    protected override void LateUpdate()
    {
        if (dialog is { isOpen: true } && input.backPressed) dialog.Finish();
    }
}
