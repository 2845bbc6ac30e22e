using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;
using Raylib_cs;
using Quorrel.Game.Art;

namespace Quorrel.Desktop.Sharing;

/// <summary>
/// The desktop's sharing and picture services: the screen capture, the cache folder and the share dialog are
/// registered before the scene is built; the shop's pictures are painted on the window's thread once the window
/// is open.
/// </summary>
public sealed unsafe class DesktopOutreach
{
    private readonly Scene _scene;
    private readonly ScreenCapture _capture = new();

    public DesktopOutreach(Scene scene, string cacheFolder)
    {
        _scene = scene;
        scene.SetService<IScreenCapture>(_capture);
        scene.SetService<ITemporaryCache>(new CacheFolder(cacheFolder));
        scene.SetService<IShareSheet>(new ShareDialog(scene, decode: DecodePng));
    }

    private ModelIconRenderer? _icons;
    private IEnumerator<bool>? _painting;
    private bool _mayPaint;
    private int _painted;
    private long _paintTicks, _paintLongest;

    /// <summary>
    /// Lets the shop's pictures be painted from now on: once the shop first opens, every knife and board model is
    /// painted, one model per frame, the first page's knives first, the cells showing stand-ins until theirs is
    /// ready (a run that never opens the shop never holds the pictures). Call once the window is open and the
    /// scene built.
    /// </summary>
    public void PaintShopPictures()
    {
        _mayPaint = true;
        _icons = new ModelIconRenderer();
        // A thumbnail painted now, under the loading screen, keeps the first real picture from stalling the shop's opening.
        ShopIcons.Rehearse(_icons);
    }

    /// <summary>The host's call once a frame, outside drawing: the next shop picture.</summary>
    public void Poll()
    {
        if (_mayPaint && _scene.GetService<ShopSprites>() is { wanted: true })
        {
            _mayPaint = false;
            _icons ??= new ModelIconRenderer();
            _painting = ShopIcons.PaintOneByOne(_scene, _icons);
        }
        if (_painting is null) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        bool more = _painting.MoveNext();
        long took = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        _paintTicks += took;
        _paintLongest = Math.Max(_paintLongest, took);
        if (more)
        {
            if (_painting.Current) _painted++;
            return;
        }
        _painting.Dispose();
        _painting = null;
        _icons?.Dispose();
        _icons = null;
        Log.Info($"[Shop] {_painted} models painted into the shop's pictures, {_paintTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F0} ms as the shop first opened (longest frame's share {_paintLongest * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F1} ms)");
    }

    /// <summary>The host's call after drawing the view and before showing it.</summary>
    public void AfterDraw((int x, int y, int width, int height) view) => _capture.AfterDraw(view);

    /// <summary>A PNG's pixels as RGBA rows from the top.</summary>
    public static (int w, int h, byte[] rgba)? DecodePng(byte[] png)
    {
        Raylib_cs.Image img = Raylib.LoadImageFromMemory(".png", png);
        if (img.Data is null || img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
            return (img.Width, img.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
