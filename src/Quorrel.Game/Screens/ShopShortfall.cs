/*
 * Runs two timers, one for the price's shake and flash and one for the note, each counting up from
 * 0 and idle at -1. Play starts or restarts them, Update advances them through Step in unscaled
 * time, and OnDisable ends them early through Stop.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Style;

namespace Quorrel.Game.Screens;

/// <summary>
/// What a tap on BUY shows when the player has too few bugs: the price flashes red and shakes, and a short
/// note says why. It changes nothing in the store; the buy button stays as it was.
/// </summary>
public sealed class ShopShortfall : Component
{
    public const string NoteText = "Not enough bugs";
    public const float ShakeSeconds = 0.45f, NoteSeconds = 1.6f;

    public Label? price;
    public Label? note;

    private float _shake = -1f, _note = -1f;
    private Vector2 _rest;
    private Color _restColor;

    public bool isPlaying => _shake >= 0f || _note >= 0f;

    public void Play()
    {
        if (price is not null)
        {
            var rt = price.GetComponent<RectTransform>();
            // Captured only while no shake runs: a repeat tap would otherwise take the shifted
            // place and reddened colour as the rest state.
            if (_shake < 0f && rt is not null) (_rest, _restColor) = (rt.anchoredPosition, price.color);
            _shake = 0f;
        }
        if (note is not null)
        {
            note.text = NoteText;
            note.gameObject.SetActive(true);
            note.alpha = 1f;
            _note = 0f;
        }
    }

    protected override void Update() => Step(time.unscaledDeltaTime);

    protected override void OnDisable() => Stop();

    private void Step(float dt)
    {
        if (_shake >= 0f && price is not null)
        {
            _shake += dt;
            var rt = price.GetComponent<RectTransform>();
            if (_shake >= ShakeSeconds)
            {
                if (rt is not null) rt.anchoredPosition = _rest;
                price.color = _restColor;
                _shake = -1f;
            }
            else
            {
                // Falls from 1 to 0, so swing and red die out together: at 0.225 s it is 0.5, a
                // swing of at most 7 and a colour halfway to the alarm.
                float k = 1f - _shake / ShakeSeconds;
                if (rt is not null) rt.anchoredPosition = _rest + new Vector2(PortableMath.Sin(_shake * 60f) * 14f * k, 0f);
                price.color = Color.Lerp(_restColor, Palette.Alarm, k);
            }
        }
        if (_note >= 0f && note is not null)
        {
            _note += dt;
            // Until this limit the alpha stays 1, then drops over the last 0.3 s: at 1.45 s it is
            // 0.5.
            if (_note >= NoteSeconds)
            {
                note.gameObject.SetActive(false);
                _note = -1f;
            }
            else note.alpha = Math.Clamp((NoteSeconds - _note) / 0.3f, 0f, 1f);
        }
    }

    private void Stop()
    {
        // Without this, a disable mid-shake would leave the price displaced and tinted, and the
        // next Play would capture that as its rest state.
        if (_shake >= 0f && price is not null)
        {
            var rt = price.GetComponent<RectTransform>();
            if (rt is not null) rt.anchoredPosition = _rest;
            price.color = _restColor;
        }
        _shake = -1f;
        _note = -1f;
        if (note is not null && note.gameObject.activeSelf) note.gameObject.SetActive(false);
    }
}
