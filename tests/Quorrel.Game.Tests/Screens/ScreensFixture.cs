/*
 * Provides the scene that the screen tests share: game manager, knife, screens and popups on a
 * headless host, with small recorders in place of the device, the sound and the flying knife. The
 * fixture registers the recorders, builds the screens around them and runs one frame; tests then
 * act through Tap, Wait or the controllers and read the recorders or the short state properties.
 * Disposing it destroys the scene's objects.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;

namespace Quorrel.Game.Tests.Screens;

/// <summary>A knife that only answers the flags the screen reads.</summary>
internal sealed class StandInKnife : Component, IFlyingKnife
{
    public void SetSpeedBonus(bool on) { }
    public void Init() { }
    public bool isTriggerDeadZone { get; set; }
    public bool canControl { get; set; } = true;
    public bool canRotate { get; set; }
}

internal sealed class RecordingDevice : IDevice
{
    public readonly List<string> opened = new();
    public int quits;
    public bool reachable, opens = true;
    public void Vibrate() { }
    public void Quit() => quits++;
    /// <summary>
    /// The address is noted before the answer is given, so attempts that a test makes fail through
    /// opens are recorded too.
    /// </summary>
    public bool OpenUrl(string url) { opened.Add(url); return opens; }
    public bool isNetworkReachable => reachable;
}

internal sealed class RecordingSound : IScreenSound
{
    public int clicks;
    /// <summary>
    /// Null means that the setting was never applied, which a plain false could not be told apart
    /// from.
    /// </summary>
    public bool? music, sfx;
    public void PlaySFXButtonClick() => clicks++;
    public void SetActiveMusic(bool on) => music = on;
    public void SetActiveSFX(bool on) => sfx = on;
}

/// <summary>The game object and the screens on the headless host, without the 3D scene: events are raised by hand.</summary>
internal sealed class ScreensFixture : IDisposable
{
    public readonly Scene scene;
    public readonly HeadlessHost host;
    public readonly GameManager gm;
    public readonly MemoryPreferences prefs = new();
    public readonly StandInKnife knife;
    public readonly UIController ui;
    public readonly PopUpController pc;
    public readonly RecordingDevice device = new();
    public readonly RecordingSound sound = new();
    public readonly ScreensScene.Built built;

    public ScreensFixture(int best = 0, Action<MemoryPreferences>? store = null)
    {
        scene = new Scene(5) { prefs = prefs };
        prefs.SetInt(Keys.Of(LocalData.HighestScore), best);
        // Runs after the best score is written, so a test can override it, and before the screens
        // are built, so they find the stored values in place.
        store?.Invoke(prefs);
        scene.SetService<IDevice>(device);
        scene.SetService<IScreenSound>(sound);
        gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        knife = scene.CreateObject("Knife").AddComponent<StandInKnife>();
        // The manager needs its knife before the screens are built around it.
        gm.KnifeThrowBehavior = knife;
        built = ScreensScene.Build(scene, gm);
        ui = built.ui;
        pc = built.popups;
        host = new HeadlessHost(scene);
        // One frame passes here, so tests begin with a scene that has already run.
        host.Step();
    }

    public bool Active(PopupType type) => pc.GetPopup(type)!.gameObject.activeSelf;
    public bool dimmed => pc.fadeImg!.enabled;
    public bool hint => ui.Tutorial!.activeSelf;
    public bool rulerShown => ui.ruler!.gameObject.activeSelf;

    /// <summary>Seconds of game time, frame by frame.</summary>
    public void Wait(double seconds) => host.StepSeconds(seconds);

    public Vector2 ScreenPointOf(Component c) => c.GetComponent<RectTransform>()!.screenPosition;

    /// <summary>Taps a UI element where it is drawn: press, then release on the next frame.</summary>
    public void Tap(Component c)
    {
        // The point is read once, so the release lands where the press did even if the element
        // moves or changes size in between.
        var p = ScreenPointOf(c);
        host.Press(p);
        host.Step();
        host.Release(p);
        host.Step();
    }

    public void Dispose()
    {
        scene.DestroyAll();
    }
}
