using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// A ribbon left behind by a moving edge: each frame it samples two points (its own object, the tip, and an
/// optional base) and keeps them for <see cref="lifetime"/> seconds. It can be switched on, off, or stopped
/// smoothly, fading what is left over a given time. The host draws it from <see cref="GetSample"/>.
/// </summary>
public sealed class TrailRenderer : Component
{
    public const int Capacity = 48;

    private readonly Vector3[] _tips = new Vector3[Capacity];
    private readonly Vector3[] _bases = new Vector3[Capacity];
    private readonly float[] _times = new float[Capacity];
    private int _head;   // index of the newest sample
    private int _count;
    private float _fadeStart = -1f;
    private float _fadeDuration;

    /// <summary>The other edge of the ribbon; without one the ribbon is <see cref="width"/> wide across the object's right axis.</summary>
    public Transform? basePoint { get; set; }
    /// <summary>Seconds a sample stays visible.</summary>
    public float lifetime { get; set; } = 0.18f;
    public float width { get; set; } = 0.1f;
    public Color color { get; set; } = new(1f, 1f, 1f, 0.6f);
    public bool emitting { get; private set; }

    public int sampleCount => _count;

    /// <summary>Starts a fresh ribbon from where the tip is now.</summary>
    public void Activate()
    {
        Clear();
        emitting = true;
        _fadeStart = -1f;
    }

    /// <summary>Stops at once and forgets the ribbon.</summary>
    public void Deactivate()
    {
        emitting = false;
        _fadeStart = -1f;
        Clear();
    }

    /// <summary>Stops taking samples; what is left fades out over the given seconds.</summary>
    public void StopSmoothly(float fadeSeconds)
    {
        if (!emitting && _fadeStart >= 0f) return;
        emitting = false;
        _fadeStart = time.time;
        _fadeDuration = MathF.Max(0.0001f, fadeSeconds);
    }

    public void Clear()
    {
        _count = 0;
        _head = 0;
    }

    /// <summary>Overall opacity: 1 while emitting, falling to 0 over the smooth stop.</summary>
    public float fade => _fadeStart < 0f ? 1f : Math.Clamp(1f - (time.time - _fadeStart) / _fadeDuration, 0f, 1f);

    /// <summary>Sample i counted from the newest (0) to the oldest; age in seconds.</summary>
    public void GetSample(int i, out Vector3 tip, out Vector3 basePos, out float age)
    {
        int k = (_head - i + Capacity) % Capacity;
        tip = _tips[k];
        basePos = _bases[k];
        age = time.time - _times[k];
    }

    protected override void OnEnable() => RenderLists.Join(this, static l => l.trails);

    protected override void OnDisable()
    {
        Deactivate();
        RenderLists.Leave(this, static l => l.trails);
    }

    protected override void LateUpdate()
    {
        float now = time.time;
        // Old samples drop off the tail.
        while (_count > 0)
        {
            int tail = (_head - (_count - 1) + Capacity) % Capacity;
            if (now - _times[tail] <= lifetime) break;
            _count--;
        }
        if (_fadeStart >= 0f && fade <= 0f) { Clear(); return; }
        if (!emitting) return;
        _head = (_head + 1) % Capacity;
        Vector3 p = transform.position;
        if (basePoint is { } b)
        {
            _tips[_head] = p;
            _bases[_head] = b.position;
        }
        else
        {
            Vector3 half = transform.right * (width * 0.5f);
            _tips[_head] = p + half;
            _bases[_head] = p - half;
        }
        _times[_head] = now;
        if (_count < Capacity) _count++;
    }
}
