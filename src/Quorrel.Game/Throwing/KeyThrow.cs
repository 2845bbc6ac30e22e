using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;

namespace Quorrel.Game.Throwing;

/// <summary>
/// Throwing without a mouse: the arrow keys (or A and D) or the pad's left stick turn the aim, holding Space, Up
/// or W (or the pad's south button or a trigger) charges the throw's length on a gauge, and letting go throws.
/// The throw is a finger of its own drawn on the touch screen: it goes down on the knife as the charge starts,
/// follows the aim and the charge, and lifts where the charge stopped, so the swipe reader, the ruler and every
/// rule of the throw read it as they read a finger. It is touch <see cref="Finger"/>, so a real finger that was
/// down first keeps the throw.
/// </summary>
public sealed class KeyThrow : Component
{
    /// <summary>The finger id the keys draw with; the last one, out of the way of real fingers.</summary>
    public const int Finger = GameInput.MaxTouches - 1;
    /// <summary>Swipe units of the shortest and the longest throw: just over the throw's 10-unit minimum, and past the lowest pitch.</summary>
    public const float MinLength = 11f, MaxLength = 44f;
    /// <summary>Seconds of holding from the shortest throw to the longest.</summary>
    public const float ChargeSeconds = 1.1f;
    public const float MaxAimDegrees = 45f, AimDegreesPerSecond = 32f;
    /// <summary>The stick's rest: less deflection than this turns nothing.</summary>
    public const float StickDeadZone = 0.25f;
    public const float TriggerHeld = 0.6f;
    /// <summary>The aim marks stay this long after the aim last turned.</summary>
    public const float AimShownSeconds = 2f;

    /// <summary>Degrees from straight up, positive to the left (as a swipe's yaw).</summary>
    public float aim;
    /// <summary>The charge, 0 (shortest) to 1 (longest), while charging.</summary>
    public float charge { get; private set; }
    public bool charging { get; private set; }
    /// <summary>The stroke's start and current end in screen pixels, while charging (and after, the last one drawn).</summary>
    public Vector2 strokeFrom { get; private set; }
    public Vector2 strokeTo { get; private set; }

    /// <summary>The gauge: shown while charging, its fill following the charge.</summary>
    public GameObject? gauge;
    public Image? gaugeFill;
    /// <summary>Marks laid along the aim from the knife while the aim is being turned.</summary>
    public readonly List<RectTransform> aimMarks = new();
    public float aimMarkSpacing = 0.045f;

    private bool _blockedBefore = true;
    private float _aimTurnedAt = -100f;

    /// <summary>Swipe units of a throw charged to a share of the gauge.</summary>
    public static float LengthAt(float charge) => MinLength + (MaxLength - MinLength) * Math.Clamp(charge, 0f, 1f);

    protected override void Update()
    {
        var gm = scene.GetService<GameManager>();
        var knife = gm?.KnifeThrowBehavior as KnifeThrowBehavior;
        var cam = gm?.SwipeCamera;
        bool ready = knife is { canControl: true, canRotate: false } && cam is not null && gm!.life >= 1
            && (scene.GetService<IOpenPopups>()?.openCount ?? 0) == 0 && scene.GetService<IPauseCard>() is not { isShown: true }
            && UiEvents.For(scene).focusedInput is null;
        // A press that closed a popup on this frame is the popup's, never the start of a throw.
        bool wasBlocked = _blockedBefore;
        _blockedBefore = !ready;
        if (!ready)
        {
            if (charging) Cancel();
            ShowGauge();
            return;
        }

        Turn();
        // A focused control takes the press (the start screen's buttons, reached by Tab).
        var focus = UiFocus.For(scene);
        if (!charging && !wasBlocked && HoldPressed() && focus.focused is null && focus.lastPressFrame != time.frameCount) Begin(knife!);
        if (charging)
        {
            charge = MathF.Min(1f, charge + time.deltaTime / ChargeSeconds);
            AimMath.StrokeEnd(cam!, strokeFrom, LengthAt(charge), aim, out var to);
            strokeTo = to;
            if (Held()) input.SetTouch(Finger, true, to);
            else
            {
                input.SetTouch(Finger, false, to);
                charging = false;
            }
        }
        ShowGauge();
    }

    private void Turn()
    {
        float turn = 0f;
        if (input.GetKey(InputKey.Left) || input.GetKey(InputKey.A)) turn += 1f;
        if (input.GetKey(InputKey.Right) || input.GetKey(InputKey.D)) turn -= 1f;
        var pad = input.pad;
        if (pad.connected)
        {
            float x = pad.leftStick.X;
            if (MathF.Abs(x) > StickDeadZone) turn -= (x - MathF.Sign(x) * StickDeadZone) / (1f - StickDeadZone) * 1.5f;
            if (pad.Held(PadButtons.DpadLeft)) turn += 1f;
            if (pad.Held(PadButtons.DpadRight)) turn -= 1f;
        }
        if (turn == 0f) return;
        aim = Math.Clamp(aim + turn * AimDegreesPerSecond * time.deltaTime, -MaxAimDegrees, MaxAimDegrees);
        _aimTurnedAt = time.time;
    }

    private bool HoldPressed() =>
        input.GetKeyDown(InputKey.Space) || input.GetKeyDown(InputKey.Up) || input.GetKeyDown(InputKey.W)
        || input.PadPressed(PadButtons.South)
        || (input.pad.connected && TriggerOf(input.pad) && !(input.padBefore.connected && TriggerOf(input.padBefore)));

    private bool Held() =>
        input.GetKey(InputKey.Space) || input.GetKey(InputKey.Up) || input.GetKey(InputKey.W)
        || input.pad.Held(PadButtons.South) || (input.pad.connected && TriggerOf(input.pad));

    private static bool TriggerOf(in GamepadState p) => p.rightTrigger >= TriggerHeld || p.leftTrigger >= TriggerHeld;

    private void Begin(KnifeThrowBehavior knife)
    {
        strokeFrom = StartPoint(knife);
        strokeTo = strokeFrom;
        charge = 0f;
        charging = true;
        input.SetTouch(Finger, true, strokeFrom);
    }

    // Lifting where it went down is no throw: the stroke is far under the shortest.
    private void Cancel()
    {
        charging = false;
        input.SetTouch(Finger, false, strokeFrom);
    }

    /// <summary>Where the stroke starts: on the knife as the player sees it, or low in the middle when that is covered.</summary>
    public Vector2 StartPoint(KnifeThrowBehavior knife)
    {
        var ui = UiEvents.For(scene);
        if (scene.mainCamera is { } cam)
        {
            Vector3 s = cam.WorldToScreenPoint(knife.transform.position);
            var p = new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
            if (s.Z > 0f && p.X > 0f && p.Y > 0f && p.X < scene.screen.width && p.Y < scene.screen.height && ui.Raycast(p) is null) return p;
        }
        return new Vector2(MathF.Round(scene.screen.width * 0.5f), MathF.Round(scene.screen.height * 0.18f));
    }

    private void ShowGauge()
    {
        if (gauge is not null)
        {
            if (gauge.activeSelf != charging) gauge.SetActive(charging);
            if (charging && gaugeFill is not null) gaugeFill.fillAmount = charge;
            if (charging && gauge.GetComponent<RectTransform>() is { } rt) rt.SetScreenPosition(strokeFrom);
        }
        bool marks = !charging && !_blockedBefore && time.time - _aimTurnedAt < AimShownSeconds;
        if (marks && scene.GetService<GameManager>() is { KnifeThrowBehavior: KnifeThrowBehavior knife, SwipeCamera: { } cam })
        {
            Vector2 from = StartPoint(knife);
            for (int i = 0; i < aimMarks.Count; i++)
            {
                float share = (i + 1) * aimMarkSpacing;
                // Marks laid as the stroke would go, in view heights so they look alike at any window size.
                AimMath.StrokeEnd(cam, from, share * 2f * cam.orthographicSize, aim, out var at);
                aimMarks[i].SetScreenPosition(at);
                if (!aimMarks[i].gameObject.activeSelf) aimMarks[i].gameObject.SetActive(true);
            }
        }
        else
        {
            for (int i = 0; i < aimMarks.Count; i++)
                if (aimMarks[i].gameObject.activeSelf) aimMarks[i].gameObject.SetActive(false);
        }
    }
}
