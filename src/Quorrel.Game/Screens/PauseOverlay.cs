using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Style;

namespace Quorrel.Game.Screens;

/// <summary>
/// When the game goes to the background during a run (the window loses focus or is minimised), game time
/// stops and a "Paused" card over the dimmed view says how to come back. A click (or any key, which the
/// host reports through <see cref="Resume"/>) resumes; the click is only that: the knife ignores the whole
/// press, down to up. No overlay on the start screen (before the first throw) or while a popup is open,
/// where nothing runs away.
/// </summary>
public sealed class PauseOverlay : Component, IPauseCard
{
    public const string Title = "Paused";
    public const string Hint = "Click or press any key to resume";

    /// <summary>The dimmed view and its card, shown while paused.</summary>
    public GameObject? view;
    /// <summary>Off for scripted runs (a fixed clock, or the game playing itself), where a window losing focus must not change the outcome.</summary>
    public bool pauseOnFocusLoss = true;

    private float _timeScaleBefore = 1f;
    private bool _pressedWhilePaused;

    public bool isShown { get; private set; }

    /// <summary>Touches belong to the overlay while it is up (the knife reads none).</summary>
    public static bool Blocks(Scene scene) => scene.GetService<IPauseCard>() is { isShown: true };

    protected override void Awake()
    {
        scene.SetService(this);
        scene.SetService<IPauseCard>(this);
        scene.onApplicationPause += OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        scene.onApplicationPause -= OnApplicationPause;
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused && pauseOnFocusLoss && !isShown && IsRunning()) Show();
    }

    /// <summary>
    /// A run is under way: a point is scored or the first knife is flying or has just stuck (its point lands at the
    /// end of the next frame), and no popup is open. Before that the start screen waits for the first throw and
    /// nothing runs away.
    /// </summary>
    private bool IsRunning()
    {
        if (scene.GetService<GameManager>() is not { KnifeThrowBehavior: { } knife } gm) return false;
        if ((scene.GetService<IOpenPopups>()?.openCount ?? 0) > 0) return false;
        return gm.score > 0 || knife is IFlyingKnife { canRotate: true } || knife is Throwing.KnifeThrowBehavior { isStatic: true };
    }

    public void Show()
    {
        if (isShown) return;
        isShown = true;
        _pressedWhilePaused = false;
        _timeScaleBefore = scene.time.timeScale;
        scene.time.timeScale = 0f;
        view?.SetActive(true);
    }

    public void Resume()
    {
        if (!isShown) return;
        isShown = false;
        scene.time.timeScale = _timeScaleBefore;
        view?.SetActive(false);
    }

    protected override void Update()
    {
        if (!isShown) return;
        if (input.backPressed)
        {
            Resume();
            return;
        }
        if (input.touchCount == 0) return;
        // Resume when the press that began on the overlay lifts; a finger already down when the game paused does not count.
        switch (input.GetTouch(0).phase)
        {
            case TouchPhase.Began:
                _pressedWhilePaused = true;
                break;
            case TouchPhase.Ended or TouchPhase.Canceled when _pressedWhilePaused:
                Resume();
                break;
        }
    }
}
