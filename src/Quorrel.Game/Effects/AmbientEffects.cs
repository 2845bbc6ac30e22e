using System.Collections;
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Effects;

/// <summary>Touch feedback: a finger on the control grows it to 1.2, leaving (or switching the object off) brings it back to 1.</summary>
public sealed class ButtonEffect : Component
{
    public const float TIME = 0.3f;
    public const float PressedScale = 1.2f;

    protected override void Awake()
    {
        if (gameObject.GetComponent<Selectable>() is not { } control) return;
        control.onPointerEnter.AddListener(() => ScaleTo(PressedScale));
        control.onPointerExit.AddListener(() => ScaleTo(1f));
    }

    protected override void OnDisable() => ScaleTo(1f);

    private void ScaleTo(float s)
    {
        Tween.Kill(transform);
        Tween.Scale(transform, s, TIME);
    }
}

/// <summary>A pulse: grows to <see cref="_scale"/> and back, a second each way, from a random start; switching off restores the scale it had.</summary>
public sealed class EffectJump : Component
{
    public float _scale = 1.1f;
    public float delay;
    public Vector3 _rootScale;

    protected override void OnEnable()
    {
        _rootScale = transform.localScale;
        float r = scene.random.Range(0f, 1f);
        Tween.Scale(transform, _scale, 1f).SetDelay(r + delay).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        transform.localScale = _rootScale;
        Tween.Kill(transform);
    }
}

/// <summary>A filling clock: the image's fill runs 0 to 1 in 5 s and back, for ever.</summary>
public sealed class ClockEffect : Component
{
    public const float Seconds = 5f;
    public Image? _image;

    protected override void Start()
    {
        if (_image is null) return;
        _image.fillAmount = 0f;
        Tween.Fill(_image, 1f, Seconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }
}

/// <summary>A spin about the vertical axis at 100 degrees per second of game time.</summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100f;
    public Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * time.deltaTime;
        transform.eulerAngles = angle;
    }
}

/// <summary>Remembers itself as the one effect manager; nothing else reads it.</summary>
public sealed class EffectManager : Component
{
    public static EffectManager? Instance;
    public Transform? _worldParent;
    public Transform? _canvasParent;

    protected override void Awake() => Instance = this;
}

/// <summary>
/// A score pop-up: appears at <see cref="_position"/>, grows in, rises 100 units and fades out, then removes itself.
/// <see cref="UpdateValue"/> shows "+N" for a gain; 0 or a loss shows the plain number ("0", "-5").
/// </summary>
public sealed class ScoreEffect : Component
{
    public const float Rise = 100f;
    public Label? _scoreText;
    public Vector3 _position;

    public void UpdateValue(int value, Vector3 position)
    {
        _position = position;
        if (_scoreText is null) return;
        string number = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _scoreText.text = value > 0 ? "+" + number : number;
    }

    protected override void Start()
    {
        transform.position = _position;
        transform.localScale = new Vector3(0f, 0f, 1f);
        Tween.Scale(transform, Vector3.One, 0.5f);
        float r = scene.random.Range(0f, 1f);
        if (_scoreText is not null)
        {
            Tween.Fade(_scoreText, 1f, 0.5f);
            Tween.Fade(_scoreText, 0f, 0.5f).SetDelay(r + 0.5f);
        }
        Tween.MoveLocalY(transform, transform.localPosition.Y + Rise, 0.5f).SetDelay(r);
        this.After(r + 1f, gameObject.Destroy);
    }
}

/// <summary>
/// Shrinks the object as it moves sideways from the world's vertical centre line: full size at x = 0, nothing at
/// <see cref="_maxDistance"/> and beyond. Moves of 0.1 or less change nothing. Without a positive distance the scale stays.
/// </summary>
public sealed class ScaleRealTimeEffect : Component
{
    public const float MinMove = 0.1f;
    public bool _isTween = true;
    public float _maxDistance = 1f;
    public Vector3 _oldPosition;

    protected override void Start()
    {
        if (_maxDistance <= 0f) Log.Warning($"[ScaleRealTimeEffect] '{name}' has no positive distance; its scale stays as it is.");
        StartCoroutine(EveryFrameEnd());
    }

    private IEnumerator EveryFrameEnd()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            Act();
        }
    }

    public static float Ratio(float x, float maxDistance) =>
        maxDistance > 0f ? 1f - MathF.Min(MathF.Abs(x), maxDistance) / maxDistance : 1f;

    private void Act()
    {
        var p = transform.position;
        if (Vector3.Distance(p, _oldPosition) <= MinMove) return;
        _oldPosition = p;
        if (_maxDistance <= 0f) return;
        float ratio = Ratio(p.X, _maxDistance);
        if (_isTween)
        {
            Tween.Kill(transform);
            Tween.Scale(transform, ratio, 0.2f);
        }
        else transform.localScale = new Vector3(ratio, ratio, 1f);
    }
}

/// <summary>
/// The words of a label bob on paths of their own while a rainbow runs across the letters. The words are split
/// again whenever the text's length changes (and only then); two spaces in a row make an empty word.
/// </summary>
public sealed class WordWobble : Component
{
    public Label? textMesh;
    public TextMesh? mesh;
    public Vector3[] vertices = [];
    public readonly List<int> wordIndexes = new();
    public readonly List<int> wordLengths = new();
    public ColorGradient rainbow = ColorGradient.Rainbow();
    public int cacheTextLenght = -1;

    protected override void Start() => textMesh ??= gameObject.GetComponent<Label>();

    public static Vector2 Wobble(float s) => new(PortableMath.Sin(s * 3.3f), PortableMath.Cos(s * 2.5f));

    /// <summary>Splits the text at spaces; the old lengths are dropped, so a new text never keeps stale words.</summary>
    public void SplitWords(string text)
    {
        wordIndexes.Clear();
        wordLengths.Clear();
        wordIndexes.Add(0);
        for (int a = 0; a < text.Length; a++)
        {
            if (text[a] != ' ') continue;
            wordLengths.Add(a - wordIndexes[^1]);
            wordIndexes.Add(a + 1);
        }
        wordLengths.Add(text.Length - wordIndexes[^1]);
        cacheTextLenght = text.Length;
    }

    protected override void Update()
    {
        var label = textMesh;
        if (label is null) return;
        string text = label.text;
        if (text.Length != cacheTextLenght) SplitWords(text);
        label.ForceMeshUpdate();
        mesh = label.textMesh;
        vertices = mesh.vertices;
        var colors = mesh.colors;
        float t = time.time;
        for (int i = 0; i < wordIndexes.Count && i < wordLengths.Count; i++)
        {
            var offset = Wobble(t + i);
            for (int j = 0; j < wordLengths[i]; j++)
            {
                int v0 = TextMesh.VertexIndexOf(wordIndexes[i] + j);
                if (v0 + 3 >= vertices.Length) break;
                for (int k = 0; k < 4; k++)
                {
                    var v = vertices[v0 + k];
                    float at = t - 0.001f * v.X;
                    colors[v0 + k] = rainbow.Evaluate(at - MathF.Floor(at)) * new Color(1f, 1f, 1f, label.color.a);
                    vertices[v0 + k] = new Vector3(v.X + offset.X, v.Y + offset.Y, v.Z);
                }
            }
        }
        label.UpdateVertexData();
    }
}

/// <summary>Fits the UI layer to the screen's shape: screens wider than the reference lean toward fitting the height.</summary>
public sealed class CanvasScalerMatch : Component
{
    public const float WideMatch = 0.75f;
    public CanvasScaler? canvasScaler;

    protected override void Awake() => canvasScaler ??= gameObject.GetComponent<CanvasScaler>();

    protected override void Start() => ChangeScaler(-1f);

    /// <summary>
    /// Below 0: pick the weight from the screen's shape. 0 or more: take <paramref name="valueScale"/> only while the
    /// present weight is exactly 1, as the scene data expects of it; otherwise the weight stays.
    /// </summary>
    public void ChangeScaler(float valueScale)
    {
        if (canvasScaler is null) return;
        if (valueScale < 0f)
        {
            var r = canvasScaler.referenceResolution;
            float screenAspect = scene.screen.width / (float)scene.screen.height;
            float refAspect = r.X / r.Y;
            canvasScaler.matchWidthOrHeight = screenAspect > refAspect ? WideMatch : 0f;
        }
        else if (canvasScaler.matchWidthOrHeight == 1f) canvasScaler.matchWidthOrHeight = valueScale;
    }
}
