using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Effects;

public enum FloatingTextType
{
    Combo = 0,
    BugKill = 1,
}

/// <summary>
/// A short text over the board that scales in, holds, then scales and fades out and switches itself off,
/// back in the pool. The two kinds differ only in the words and fonts they choose.
/// </summary>
public abstract class FloatingText : Component
{
    public Label text = null!;
    public RectTransform rectTransform = null!;
    public EaseCurve? scaleShowAnimationCurve;
    public EaseCurve? scaleHideAnimationCurve;
    public int fontSize = 15;
    public float duration = 2f;
    public float durationHolding = 2f;
    /// <summary>Canvas units the text climbs from its spot over its whole show (0: it stays put).</summary>
    public float rise;

    public bool isShow;
    public Routine? holdRoutine;

    private Action? _onShown;
    private Action? _onHidden;

    public abstract void Init(int combo, Vector2 targetPos, float delay);

    protected void Show(FontAsset font, string words, float endScale, Vector2 targetPos, float delay)
    {
        text.font = font;
        if (text is RichLabel rich) rich.UpdateFontAsset();
        text.fontSize = fontSize;
        text.text = words;
        var label = text.transform;
        Tween.Kill(label);
        Tween.Kill(text);
        label.localScale = Vector3.Zero;
        text.alpha = 1f;
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        Tween.Kill(rectTransform);
        rectTransform.SetScreenPosition(targetPos);
        if (rise != 0f)
        {
            var to = rectTransform.anchoredPosition + new Vector2(0f, rise);
            Tween.AnchorPos(rectTransform, to, duration * 1.5f + MathF.Max(durationHolding, 0f)).SetDelay(delay);
        }
        var tween = Tween.Scale(label, new Vector3(endScale), duration).SetDelay(delay).OnComplete(_onShown ??= OnShown);
        if (scaleShowAnimationCurve is not null) tween.SetEase(scaleShowAnimationCurve);
    }

    private void OnShown()
    {
        if (holdRoutine is not null || isShow) return;
        isShow = true;
        holdRoutine = StartCoroutine((_hold ??= new Hold(this)).Arm());
    }

    private Hold? _hold;

    /// <summary>Holds the text at full size for <see cref="durationHolding"/>, then lets it vanish (armed again for every show).</summary>
    private sealed class Hold(FloatingText text) : ReusableRoutine
    {
        private float _start;
        private bool _started;

        public Hold Arm()
        {
            _started = false;
            return this;
        }

        public override bool MoveNext()
        {
            Current = null;
            if (!_started)
            {
                _started = true;
                _start = text.time.time;
            }
            if (text.time.time < _start + text.durationHolding) return true;
            text.Vanish();
            return false;
        }
    }

    private void Vanish()
    {
        float vanish = duration * 0.5f;
        var scale = Tween.Scale(text.transform, Vector3.Zero, vanish).OnComplete(_onHidden ??= OnHidden);
        if (scaleHideAnimationCurve is not null) scale.SetEase(scaleHideAnimationCurve);
        Tween.Fade(text, 0f, vanish);
    }

    private void OnHidden()
    {
        isShow = false;
        gameObject.SetActive(false);
        holdRoutine = null;
    }

    // A text switched off by anything else is idle again.
    protected override void OnDisable()
    {
        isShow = false;
        holdRoutine = null;
    }
}

/// <summary>"COMBO x{0}" in a font and size that grow with the combo.</summary>
public sealed class FloatingTextCombo : FloatingText
{
    public FontAsset textFontCombo3 = FontAsset.DefaultBold;
    public FontAsset textFontCombo6 = FontAsset.DefaultBold;
    public FontAsset textFontCombo10 = FontAsset.DefaultBold;
    public FontAsset textFontCombo11 = FontAsset.DefaultBold;

    private static readonly string[] Words = MakeWords(64);

    public override void Init(int combo, Vector2 targetPos, float delay)
    {
        if (isShow) return;
        var (font, scale) = Style(combo);
        Show(font, Text(combo), scale, targetPos, delay);
    }

    public (FontAsset font, float scale) Style(int combo) => combo switch
    {
        >= 1 and <= 3 => (textFontCombo3, 1.0f),
        >= 4 and <= 6 => (textFontCombo6, 1.1f),
        >= 7 and <= 10 => (textFontCombo10, 1.2f),
        11 => (textFontCombo11, 1.3f),
        _ => (textFontCombo11, 1.4f),
    };

    public static string Text(int combo) =>
        combo >= 0 && combo < Words.Length ? Words[combo] : string.Format(System.Globalization.CultureInfo.InvariantCulture, "COMBO x{0}", combo);

    private static string[] MakeWords(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, "COMBO x{0}", i);
        return a;
    }
}

/// <summary>A word of praise for a bug kill, chosen by the round's kill count.</summary>
public sealed class FloatingTextBugKill : FloatingText
{
    public FontAsset textFont = FontAsset.DefaultBold;

    public override void Init(int combo, Vector2 targetPos, float delay)
    {
        if (isShow) return;
        Show(textFont, Word(combo), 1f, targetPos, delay);
    }

    public static string Word(int combo) => combo switch
    {
        1 => "NICE!",
        2 => "GREAT!",
        3 => "FANTASTIC!",
        4 => "MARVELOUS!",
        _ => "AMAZING!",
    };
}
