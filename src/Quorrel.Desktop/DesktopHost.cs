using System.Numerics;
using Quorrel.Desktop.Platform;
using Quorrel.Desktop.Rendering;
using Quorrel.Desktop.UI;
using Quorrel.Engine;
using Quorrel.Game.Scenes;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Quorrel.Game.Tools;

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
    private readonly DesktopPad _pad = new();
    private ViewRenderer? _view;
    private Sharing.DesktopOutreach? _outreach;
    private ViewLayout _layout;
    private bool _screenshotTaken;
    private bool _focused = true;
    private int _targetFps;
    private HitTrace? _hitTrace;
    private Task<byte[][]>? _windowIcons;

    public DesktopHost(Options options, string dataFolder, string cacheFolder)
    {
        _options = options;
        this.dataFolder = dataFolder;
        this.cacheFolder = cacheFolder;
        _scene = new Scene(options.seed ?? Environment.TickCount);
        _prefs = new FilePreferences(dataFolder, writeInBackground: true);
        _scene.prefs = _prefs;
        _scene.resources = ShippedResources.Open();
        _device = new DesktopDevice(_scene);
        _scene.SetService<Quorrel.Game.Platform.IDevice>(_device);
        DesktopServices.Register(_scene, dataFolder, automated: options.frames is not null || options.autoplay is not null);
        _window = new WindowState(dataFolder, options);
        // The player's settings, in a file of their own beside the progress, written as safely.
        _settingsStore = new FilePreferences(dataFolder, writeInBackground: true, fileName: SettingsFileName);
        _scene.SetService(new Quorrel.Game.Core.PlayerSettings(_settingsStore));
        _scene.SetService<Quorrel.Game.Platform.IDisplayMode>(new WindowDisplayMode(_window));
    }

    public const string SettingsFileName = "settings.json";
    private readonly FilePreferences _settingsStore;

    private sealed class WindowDisplayMode(WindowState window) : Quorrel.Game.Platform.IDisplayMode
    {
        public bool fullscreen => window.isFullscreen;

        public void SetFullscreen(bool on)
        {
            if (on != window.isFullscreen) window.Toggle();
        }
    }

    public string dataFolder { get; }
    public string cacheFolder { get; }

    public int Run()
    {
        using var signals = QuitSignals.Watch(_scene);
        (var build, _windowIcons) = OpenWindow();
        var raise = new RaiseRequest.Listener(dataFolder);
        Raylib.SetWindowMinSize(180, 320);
        _window.Restore();
        StartupTrace.Mark("window placed");
        var auto = JoinScene(build);

        long frame = 0;
        using var hitTrace = _hitTrace = HitTrace.FromEnvironment();
        bool automated = _options.frames is not null;
        if ((automated || auto is not null) && _scene.GetService<Quorrel.Game.Screens.PauseOverlay>() is { } pause) pause.pauseOnFocusLoss = false;
        while (true)
        {
            if (Raylib.WindowShouldClose()) break;
            if (raise.Take()) BringForward();
            ReadInput(frame, auto);
            StepAndDraw(frame, automated);
            frame++;

            if (_options.fps is null && _scene.time.targetFrameRate != _targetFps) ApplyFrameRate();
            if (_options.frames is { } n && frame >= n) break;
            if (_scene.quitRequested) break;
            if (auto?.finished == true) break;
        }
        return Close(frame, auto);
    }

    private const double FixedFrame = 1.0 / 60.0;

    // The window opens hidden while the scene is built, the pictures painted and the sound opened beside it.
    private (Task build, Task<byte[][]> windowIcons) OpenWindow()
    {
        // Before the sound opens beside the window: both log through raylib from their own threads.
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (_options.fps == 0 ? 0 : ConfigFlags.VSyncHint) | WindowState.OpenHidden);
        // The scene (which never draws) is built and fontconfig asked while the window opens; nothing touches
        // the scene again until the build is joined.
        var initial = ViewLayout.Fit(_window.initialWidth, _window.initialHeight, ReferenceWidth, ReferenceHeight);
        _scene.screen.Resize(initial.width, initial.height);
        _outreach = new Sharing.DesktopOutreach(_scene, cacheFolder);
        // The loading screen's mark and the window's icons are painted beside the window's opening; the first frame
        // waits only for the mark, and the icons go on the window after it.
        if (_options.gallery is null) _ = Task.Run(() => _ = PlayScene.Mark.rgba);
        var windowIcons = Task.Run(WindowIcon.DrawAll);
        var build = Task.Run(BuildScene);
        // The sound device is opened and every clip made while the window opens and the first frames draw: on a
        // machine with sound that is a good part of a second, which the first frame does not wait for.
        _audioOpening = Task.Run(Quorrel.Desktop.Audio.DesktopAudio.Open);
        UiFonts.FindFilesInBackground();
        StartupTrace.Mark("host ready");
        Raylib.InitWindow(_window.initialWidth, _window.initialHeight, "Quorrel");
        StartupTrace.Mark("window open");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        Raylib.SetExitKey(KeyboardKey.Null);
        return (build, windowIcons);
    }

    // The built scene taken up: its icons painted on, the autoplayer attached when asked for, the view laid out.
    private AutoPlayer? JoinScene(Task build)
    {
        _view = new ViewRenderer();
        build.GetAwaiter().GetResult();
        StartupTrace.Mark("scene built");
        // The screens' icons are painted on another thread while the loading screen shows; one asked for sooner is
        // painted where it is asked for. Pictures too big to be uploaded ahead are painted only when a screen first
        // shows them (a millisecond or two, on that frame): painted ahead, they were held unseen for the whole run.
        _ = Task.Run(() => Sprite.PaintPending(UploadAhead.MaxAheadPixels));
        var auto = _options.autoplay is { } throws && _options.gallery is null ? Autoplay.Attach(_scene, throws, _options.autoplayInput == "keys") : null;
        if (_scene.FindComponent<Quorrel.Game.Screens.KeyControls>() is { } keyControls) keyControls.devTools = _options.dev;
        LayoutView();
        ApplyFrameRate();
        return auto;
    }

    // The frame's input step: keys, window, pad, focus, the pointer; and the pieces that wait for the first frame.
    private void ReadInput(long frame, AutoPlayer? auto)
    {
        _keys.Poll();
        if (_window.Poll(_keys) || Raylib.IsWindowResized()) LayoutView();
        _keys.Feed(_scene);
        _keys.FeedTyping(_scene);
        _pad.Poll(_scene.input);
        PollFocus();
        // What the loading screen does not show waits for its first frame, one piece a frame so none is long:
        // the shop's pictures (painted one a frame from here), the window's icons, the pointer's button reader.
        if (frame == 1) _outreach!.PaintShopPictures();
        else if (frame == 2 && _windowIcons is { } icons)
        {
            WindowIcon.SetOnWindow(icons.GetAwaiter().GetResult());
            // The window keeps its own copy of the icons' pixels.
            _windowIcons = null;
        }
        else if (frame == 3)
        {
            _buttons = (IButtonSource?)ButtonEvents.TryOpen() ?? WindowsWindowEvents.TryOpen(GetWindowHandle(), SaveAtSessionEnd);
            StartupTrace.Mark("window icons and input set");
        }
        _outreach!.Poll();
        // While the game plays itself, its finger is the only one.
        if (auto is null) PollInput();
    }

    private void StepAndDraw(long frame, bool automated)
    {
        double dt = automated ? FixedFrame : Raylib.GetFrameTime();
        // The first frame's time is the window's opening, not a frame.
        if (frame > 1) StartupTrace.FrameTook(Raylib.GetFrameTime(), frame - 1);
        _scene.BeginFrame(frame == 0 ? FixedFrame : dt);
        if (frame == 0) StartupTrace.Mark("first frame stepped");
        // The screenshot is read off the back buffer of the last frame, before it is shown.
        DrawFrame(capture: _options.screenshot is not null && ((_options.frames is { } last && frame + 1 >= last) || _scene.quitRequested));
        // Letters are laid out with the window's fonts from the first drawn frame on (the loading screen needs none).
        if (frame == 0 && _scene.GetService<ITextLayout>() is null) _scene.SetService(_view!.textLayout);
        // The end of the frame comes after drawing and before the frame is shown, so a sound asked for there (a
        // knife's hit) starts with the picture of it rather than a frame later.
        _scene.EndFrame();
        _hitTrace?.BeforeShown(_scene);
        Raylib.EndDrawing();
        if (_audioOpening is { IsCompleted: true }) AttachAudio();
        _startup.AfterFrame(_scene);
        CollectStartupGarbage(frame);
    }

    private bool _uploadsCollected;

    // Start-up makes its garbage in one burst (the scene's build, the icons painted, the meshes and the fonts'
    // atlases), and the collector left to itself runs once, somewhere in that burst: what it has not collected stays
    // resident for good, since play makes no garbage to trigger another. So it is collected where it is known to be
    // garbage, under the loading screen: once the first frame is shown (the build's leftovers, before the first
    // frames' own work reuses their room), and once everything has been uploaded ahead (the icons' pixels the
    // textures now hold), each a few milliseconds.
    private void CollectStartupGarbage(long frame)
    {
        if (frame == 0) Collect();
        else if (!_uploadsCollected && !_view!.uploadsPending)
        {
            _uploadsCollected = true;
            Quorrel.Game.Art.MeshBuilder.ReleaseSpares();
            Collect();
            StartupTrace.Mark($"start-up garbage collected (frame {frame})");
        }
    }

    private static void Collect() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    // After the last frame: the final picture, the quit, and everything saved.
    private int Close(long frame, AutoPlayer? auto)
    {
        StartupTrace.MarkSteady(_scene.time.frameCount);
        StartupTrace.MarkHitches();
        if (auto is not null) Console.WriteLine(Autoplay.Line(auto));

        // A quit asked for after the frame was drawn: draw the final state once more for the picture.
        if (_options.screenshot is not null && !_screenshotTaken)
        {
            DrawFrame(capture: true);
            Raylib.EndDrawing();
        }
        if (!_quitRaised) _scene.RaiseApplicationQuit();
        StartupTrace.Mark($"run ended (frame {frame})");
        _prefs.Save();
        _prefs.WaitForWrites();
        // The settings are saved as they change; a run that changed none writes no settings file.
        _settingsStore.WaitForWrites();
        _window.Save();
        return _options.designer?.Finish(_scene, Console.Out, Console.Error) ?? 0;
    }

    private static unsafe IntPtr GetWindowHandle() => (IntPtr)Raylib.GetWindowHandle();

    // Windows may end the process as soon as the log-off message is answered: save what a quit saves, now.
    private bool _quitRaised;

    private void SaveAtSessionEnd()
    {
        _quitRaised = true;
        _scene.RaiseApplicationQuit();
        _prefs.Save();
        _prefs.WaitForWrites();
        _window.Save();
        _scene.RequestQuit();
    }

    private void BuildScene()
    {
        if (_options.gallery is { } page) Gallery.Build(page.Length > 0 ? page : Gallery.DefaultPage, _scene);
        else
        {
            _options.designer?.Attach(_scene);
            GameSceneBuilder.Build(_scene);
            // The loading screen's text is rasterised while the window finishes opening; its frame only uploads it.
            if (_scene.FindComponent<Quorrel.Game.Core.LoadingController>()?.GetComponent<Canvas>() is { } loading) UiDrawer.RasteriseAhead(loading);
        }
    }

    // --fps N fixes the cap (0: uncapped, no vertical sync); otherwise the game's own target frame rate holds.
    private void ApplyFrameRate()
    {
        _targetFps = _options.fps ?? _scene.time.targetFrameRate;
        Raylib.SetTargetFPS(_targetFps);
    }

    // The game view keeps the reference aspect and fills the window's height or width, whichever binds.
    private void LayoutView()
    {
        _layout = ViewLayout.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ReferenceWidth, ReferenceHeight);
        _scene.screen.Resize(_layout.width, _layout.height);
    }

    // Started again from the desktop menu: the game the player already has comes forward instead.
    private static void BringForward()
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
        Log.Info("A second start asked for this window: brought it forward.");
    }

    private void PollFocus()
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused == _focused) return;
        _focused = focused;
        _scene.RaiseApplicationFocus(focused);
        _scene.RaiseApplicationPause(!focused);
        // Leaving the game (another window, minimised) is when a player may kill it: be on disk first.
        if (!focused) _prefs.WaitForWrites();
    }

    // Input: button presses and releases come from the X server's event stream where it can be read (so a click
    // within one frame is not lost, and each lands where the pointer was as it happened), else from raylib's
    // per-frame state at the pointer of the frame; the held pointer moves as raylib reads it once a frame.
    private IButtonSource? _buttons;
    private readonly ButtonEvent[] _buttonEvents = new ButtonEvent[64];
    private readonly bool[] _extraTouchDown = new bool[GameInput.MaxTouches];
    private bool _pointerDown;
    private bool _buttonEventsSeen;
    private bool _unseenDown;
    private long _unseenClickEndedAt;

    private void PollInput()
    {
        Vector2 m = Raylib.GetMousePosition();
        Vector2 p = _layout.ToGame(m);
        int n = 0;
        if (_buttons is not null)
        {
            n = _buttons.Drain(_buttonEvents);
            // A server that never sends these events for the mouse: raylib's state is all there is.
            if (n > 0) _buttonEventsSeen = true;
            else if (!_buttonEventsSeen && SendsNoButtons(_buttons))
            {
                _buttons.Dispose();
                _buttons = null;
            }
        }
        if (_buttons is not null)
        {
            // A press outside the view (on the bars, or outside the window) is not a touch; a drag that leaves the
            // view carries on. The window's pointer is the screen's less the window's corner, as raylib reads it.
            Vector2 corner = Raylib.GetWindowPosition();
            // The press was the window's if raylib saw the button this frame, or the pointer is over the window
            // (a click that goes down and up between two frames shows no button in raylib).
            bool ours = Raylib.IsCursorOnScreen() || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
            for (int i = 0; i < n; i++)
            {
                var e = _buttonEvents[i];
                Vector2 at = float.IsNaN(e.screen.X) ? m : e.screen - corner;
                if (e.down == _pointerDown || (e.down && !(ours && _layout.Contains(at)))) continue;
                _scene.input.SetPointer(e.down, _layout.ToGame(at));
                _pointerDown = e.down;
            }
        }
        else
        {
            bool inside = _layout.Contains(m) && Raylib.IsCursorOnScreen();
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (down && Raylib.IsMouseButtonPressed(MouseButton.Left) && !inside) down = false;
            if (down && !_pointerDown && !Raylib.IsMouseButtonPressed(MouseButton.Left)) down = false;
            _pointerDown = down;
        }
        // raylib reads the pointer a little before the server's events are drained: until it shows the button
        // down too, its pointer may be from before the press, and the finger stays where it went down.
        if (!_pointerDown || _buttons is null || Raylib.IsMouseButtonDown(MouseButton.Left)) _scene.input.SetPointer(_pointerDown, p);
        PollExtraTouches();
        // Escape while typing only ends the typing; otherwise it is the back key. Read from the frame's keys, so a
        // tap whose press and release fall inside one frame still goes back.
        if (_keys.Pressed(KeyboardKey.Escape) && _scene.GetService<UiEvents>()?.focusedInput is null)
            _scene.input.PressBack();
    }

    // Judged on a whole click that raylib saw and the reader never reported though it has read everything the server
    // sent since: never on frames counted while the button is held, for on a busy machine the reader's first event can
    // come many frames late, and dropping the reader then lost the player's first flick.
    private bool SendsNoButtons(IButtonSource buttons)
    {
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _unseenDown = true;
            _unseenClickEndedAt = 0;
            return false;
        }
        if (_unseenDown)
        {
            _unseenDown = false;
            _unseenClickEndedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        // A fifth of a second for the server's own delivery, after the click ended.
        return _unseenClickEndedAt != 0 && buttons.HasReadPast(_unseenClickEndedAt + System.Diagnostics.Stopwatch.Frequency / 5);
    }

    // Further fingers where the device reports touch points (a touch screen); raylib's point 0 is the mouse.
    private void PollExtraTouches()
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), GameInput.MaxTouches);
        for (int i = 1; i < GameInput.MaxTouches; i++)
        {
            bool down = i < count;
            if (!down && !_extraTouchDown[i]) continue;
            Vector2 at = down ? _layout.ToGame(Raylib.GetTouchPosition(i)) : Vector2.Zero;
            if (down) _scene.input.SetTouch(i, true, at);
            else _scene.input.Release(i);
            _extraTouchDown[i] = down;
        }
    }

    private static readonly RColor Bars = new(12, 14, 18, 255);
    private Quorrel.Desktop.Audio.DesktopAudio? _audio;
    private Task<Quorrel.Desktop.Audio.DesktopAudio?>? _audioOpening;
    private readonly StartupClock _startup = new();

    // Draws the frame into the back buffer; the caller shows it (EndDrawing) once the frame's end has run.
    private void DrawFrame(bool capture)
    {
        Raylib.BeginDrawing();
        Vector2 shake = _device.ShakeOffset(_scene.time.realtimeSinceStartup) * (_layout.height / (float)ReferenceHeight);
        _view!.Draw(_scene, _layout, shake, Bars);
        if (capture && _options.screenshot is { } file)
        {
            Screenshot.SaveView(_view.lastViewPixels, file);
            _screenshotTaken = true;
        }
        _outreach!.AfterDraw(_view.lastViewPixels);
    }

    // The sound, once it is ready: the scene plays through it from now on, and a tune that was asked for before it
    // was ready (the menu music starts with the scene) starts now. Effects asked for before were not heard.
    private void AttachAudio()
    {
        try
        {
            _audio = _audioOpening!.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // Sound is never worth a crash: the game plays on silently, as without a device.
            Log.Warning($"[Audio] The sound could not be opened ({e.Message}); the game runs silently.");
        }
        _audioOpening = null;
        if (_audio is null) return;
        _scene.SetService<Quorrel.Engine.IAudioOutput>(_audio);
        StartWhatPlays(_scene, _audio);
    }

    /// <summary>Starts, on a sound output that arrived late, the looping clips the scene's players are already playing.</summary>
    internal static void StartWhatPlays(Scene scene, Quorrel.Engine.IAudioOutput output)
    {
        var sources = new List<Quorrel.Engine.AudioSource>();
        scene.FindComponents(sources);
        foreach (var source in sources)
        {
            if (!Component.IsAlive(source) || !source.isPlaying || source.clip is null) continue;
            output.Play(source, source.clip, source.loop);
            if (source.mute) output.SetMute(source, true);
        }
    }

    public void Dispose()
    {
        // A quit before the sound was ready still waits for it, so the device is closed and nothing plays on.
        if (_audioOpening is not null)
        {
            try { _audio = _audioOpening.GetAwaiter().GetResult(); }
            catch (Exception e) { Log.Warning($"[Audio] The sound could not be opened: {e.Message}"); }
            _audioOpening = null;
        }
        _audio?.Dispose();
        _prefs.Dispose();
        _settingsStore.Dispose();
        _buttons?.Dispose();
        _view?.Dispose();
        _view = null;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
