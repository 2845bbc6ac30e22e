using System.Numerics;
using Quorrel.Desktop.Platform;
using Quorrel.Desktop.Rendering;
using Quorrel.Desktop.UI;
using Quorrel.Engine;
using Quorrel.Game.Scenes;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quorrel.Desktop;

/// <summary>
/// The window: a portrait game view (pillarboxed on wide windows) drawn at the window's own pixels,
/// the mouse as the first finger, Escape as the back key, focus and close as pause and quit.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int ReferenceWidth = 540, ReferenceHeight = 960;

    private readonly Options _options;
    private readonly Scene _scene;
    private readonly FilePreferences _prefs;
    private readonly DesktopDevice _device;
    private readonly WindowState _window;
    private readonly DesktopKeys _keys = new();
    private SceneRenderer? _renderer;
    private readonly EffectsRenderer _effects = new();
    private UiDrawer? _ui;
    private RenderTexture2D _view;
    private bool _viewLoaded;
    private Rectangle _viewRect;
    private ViewLayout _layout;
    private bool _focused = true;
    private int _targetFps;

    public DesktopHost(Options options, string dataFolder, string cacheFolder)
    {
        _options = options;
        this.dataFolder = dataFolder;
        this.cacheFolder = cacheFolder;
        _scene = new Scene(options.seed ?? Environment.TickCount);
        _prefs = new FilePreferences(dataFolder);
        _scene.prefs = _prefs;
        _scene.resources = ShippedResources.Open();
        _device = new DesktopDevice(_scene);
        _scene.SetService<Quorrel.Game.Platform.IDevice>(_device);
        _window = new WindowState(dataFolder, options);
    }

    public string dataFolder { get; }
    public string cacheFolder { get; }

    public int Run()
    {
        using var signals = QuitSignals.Watch(_scene);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | WindowState.OpenHidden);
        Raylib.InitWindow(_window.initialWidth, _window.initialHeight, "Quorrel");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.SetOnWindow();
        Raylib.SetWindowMinSize(180, 320);
        _window.Restore();

        _renderer = new SceneRenderer();
        _ui = new UiDrawer();
        LayoutView();

        if (_options.gallery is { } page) Gallery.Build(page.Length > 0 ? page : Gallery.DefaultPage, _scene);
        else GameSceneBuilder.Build(_scene);
        Raylib.SetTargetFPS(_targetFps = _scene.time.targetFrameRate);

        long frame = 0;
        double fixedFrame = 1.0 / 60.0;
        bool automated = _options.frames is not null;
        while (true)
        {
            if (Raylib.WindowShouldClose()) break;
            _keys.Poll();
            if (_window.Poll(_keys) || Raylib.IsWindowResized()) LayoutView();
            if (_keys.any) _scene.GetService<Quorrel.Game.Screens.PauseOverlay>()?.Resume();
            PollFocus();
            PollInput();

            double dt = automated ? fixedFrame : Raylib.GetFrameTime();
            _scene.BeginFrame(frame == 0 ? fixedFrame : dt);
            DrawFrame();
            _scene.EndFrame();
            frame++;

            if (_scene.time.targetFrameRate != _targetFps) Raylib.SetTargetFPS(_targetFps = _scene.time.targetFrameRate);
            if (_options.frames is { } n && frame >= n) break;
            if (_scene.quitRequested) break;
        }

        _scene.RaiseApplicationQuit();
        _prefs.Save();
        _window.Save();
        if (_options.screenshot is { } file) Screenshot.Save(_view.Texture, file);
        return 0;
    }

    // The game view keeps the reference aspect and fills the window's height or width, whichever binds.
    private void LayoutView()
    {
        _layout = ViewLayout.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ReferenceWidth, ReferenceHeight);
        int vw = _layout.width, vh = _layout.height;
        _viewRect = new Rectangle(_layout.x, _layout.y, vw, vh);
        if (_viewLoaded) Raylib.UnloadRenderTexture(_view);
        _view = Raylib.LoadRenderTexture(vw, vh);
        Raylib.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
        _viewLoaded = true;
        _scene.screen.Resize(vw, vh);
    }

    private void PollFocus()
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused == _focused) return;
        _focused = focused;
        _scene.RaiseApplicationFocus(focused);
        _scene.RaiseApplicationPause(!focused);
    }

    private void PollInput()
    {
        Vector2 m = Raylib.GetMousePosition();
        Vector2 p = _layout.ToGame(m);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool inside = _layout.Contains(m);
        // A press outside the view (on the bars) is not a touch; a drag that leaves the view carries on.
        if (down && Raylib.IsMouseButtonPressed(MouseButton.Left) && !inside) down = false;
        if (down && !_pointerDown && !Raylib.IsMouseButtonPressed(MouseButton.Left)) down = false;
        _pointerDown = down;
        _scene.input.SetPointer(down, p);
        // Escape while typing only ends the typing; otherwise it is the back key.
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) && _scene.GetService<UiEvents>()?.focusedInput is null)
            _scene.input.PressBack();
    }

    private bool _pointerDown;

    private void DrawFrame()
    {
        Raylib.BeginTextureMode(_view);
        Raylib.ClearBackground(SceneRenderer.ToRaylib(_scene.background));
        _renderer!.Draw(_scene);
        _effects.Draw(_scene);
        _ui!.Draw(_scene, _viewRect.Height / ReferenceHeight);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(12, 14, 18, 255));
        Vector2 shake = _device.ShakeOffset(_scene.time.realtimeSinceStartup) * (_viewRect.Height / ReferenceHeight);
        var src = new Rectangle(0, 0, _view.Texture.Width, -_view.Texture.Height);
        var dst = new Rectangle(_viewRect.X + shake.X, _viewRect.Y + shake.Y, _viewRect.Width, _viewRect.Height);
        Raylib.DrawTexturePro(_view.Texture, src, dst, Vector2.Zero, 0f, RColor.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _ui?.Dispose();
        _renderer?.Dispose();
        if (_viewLoaded) Raylib.UnloadRenderTexture(_view);
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
