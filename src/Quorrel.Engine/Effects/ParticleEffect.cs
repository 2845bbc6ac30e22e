using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// A small particle system with a fixed pool of particles: bursts and a steady rate, simulated in world space
/// on game time. It plays when its object turns on and can be stopped, cleared, rewound and played again.
/// Its own random source keeps effects from disturbing the game's.
/// </summary>
public sealed class ParticleEffect : Component
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
        public bool alive;
        /// <summary>Which of <see cref="colors"/> it wears, and the turn it flies with (solid flakes only).</summary>
        public int shade;
        public float spin;
    }

    private Particle[] _particles = new Particle[64];
    private readonly GameRandom _random = new(12345);
    private float _elapsed;
    private float _emitDebt;
    private bool _burstDone;

    public int maxParticles
    {
        get => _particles.Length;
        set => _particles = new Particle[Math.Max(1, value)];
    }

    /// <summary>Particles released at once when the effect starts.</summary>
    public int burstCount { get; set; }
    /// <summary>Particles per second while playing.</summary>
    public float rate { get; set; }
    /// <summary>Seconds of emission; with <see cref="loop"/> it starts over.</summary>
    public float duration { get; set; } = 1f;
    public bool loop { get; set; }
    public float minLifetime { get; set; } = 0.3f;
    public float maxLifetime { get; set; } = 0.6f;
    public float minSpeed { get; set; } = 1f;
    public float maxSpeed { get; set; } = 3f;
    /// <summary>Particles start this far from the object, in random directions.</summary>
    public float radius { get; set; }
    public float startSize { get; set; } = 0.12f;
    public float endSize { get; set; } = 0.02f;
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);
    /// <summary>When set, each particle starts in one of these (picked at random) and fades to <see cref="endColor"/>'s alpha.</summary>
    public Color[]? colors { get; set; }
    /// <summary>Drawn as opaque, tumbling flakes blended over the scene (chips, splinters) rather than glowing sparks.</summary>
    public bool solid { get; set; }
    public Vector3 gravity { get; set; }
    /// <summary>A share of the emitter's own motion the particles keep (0 leaves them behind in the world).</summary>
    public float inheritVelocity { get; set; }
    public bool playOnEnable { get; set; } = true;

    public bool isPlaying { get; private set; }
    public int aliveCount { get; private set; }
    public ReadOnlySpan<Particle> particles => _particles;

    private Vector3 _lastPos;

    /// <summary>Starts emitting from the beginning of the effect (keeps particles already out).</summary>
    public void Play()
    {
        _elapsed = 0f;
        _emitDebt = 0f;
        _burstDone = false;
        isPlaying = true;
        _lastPos = transform.position;
    }

    /// <summary>Stops emitting; particles already out live on unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        isPlaying = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        for (int i = 0; i < _particles.Length; i++) _particles[i].alive = false;
        aliveCount = 0;
    }

    /// <summary>Back to the effect's start: nothing out, nothing emitted yet.</summary>
    public void Rewind()
    {
        Clear();
        _elapsed = 0f;
        _emitDebt = 0f;
        _burstDone = false;
        _lastPos = transform.position;
    }

    protected override void OnEnable()
    {
        RenderLists.Join(this, static l => l.particles);
        if (!playOnEnable) return;
        Rewind();
        Play();
    }

    protected override void OnDisable()
    {
        RenderLists.Leave(this, static l => l.particles);
        isPlaying = false;
        Clear();
    }

    protected override void Update()
    {
        float dt = time.deltaTime;
        Vector3 pos = transform.position;
        Vector3 emitterVelocity = dt > 0f ? (pos - _lastPos) / dt : Vector3.Zero;
        _lastPos = pos;

        int alive = 0;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (!p.alive) continue;
            p.age += dt;
            if (p.age >= p.lifetime) { p.alive = false; continue; }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            alive++;
        }
        aliveCount = alive;

        if (!isPlaying) return;
        if (!_burstDone)
        {
            _burstDone = true;
            for (int i = 0; i < burstCount; i++) Emit(pos, emitterVelocity);
        }
        _elapsed += dt;
        if (_elapsed <= duration || loop)
        {
            _emitDebt += rate * dt;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                Emit(pos, emitterVelocity);
            }
        }
        if (_elapsed > duration)
        {
            if (loop) { _elapsed -= duration; _burstDone = false; }
            else isPlaying = false;
        }
    }

    private void Emit(Vector3 at, Vector3 emitterVelocity)
    {
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (p.alive) continue;
            Vector3 dir = RandomDirection();
            p.alive = true;
            p.age = 0f;
            p.lifetime = _random.Range(minLifetime, maxLifetime);
            p.position = at + dir * radius * _random.Value01();
            p.velocity = dir * _random.Range(minSpeed, maxSpeed) + emitterVelocity * inheritVelocity;
            p.size = startSize;
            if (colors is { Length: > 0 } c) p.shade = _random.Range(0, c.Length);
            if (solid) p.spin = _random.Range(-12f, 12f);
            aliveCount++;
            return;
        }
    }

    private Vector3 RandomDirection()
    {
        for (int tries = 0; tries < 8; tries++)
        {
            var v = new Vector3(_random.Range(-1f, 1f), _random.Range(-1f, 1f), _random.Range(-1f, 1f));
            float l = v.LengthSquared();
            if (l > 0.01f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitY;
    }

    /// <summary>Size and colour of a particle at its age, for drawing.</summary>
    public void Look(in Particle p, out float size, out Color color)
    {
        float t = p.lifetime > 0f ? Math.Clamp(p.age / p.lifetime, 0f, 1f) : 1f;
        size = startSize + (endSize - startSize) * t;
        if (colors is { Length: > 0 } c)
        {
            var from = c[Math.Clamp(p.shade, 0, c.Length - 1)];
            // A solid flake keeps its colour and fades only at the end of its life.
            float fade = solid ? Math.Clamp((1f - t) * 4f, 0f, 1f) : 1f - t;
            color = from.WithAlpha(from.a + (endColor.a - from.a) * (1f - fade));
        }
        else color = Color.Lerp(startColor, endColor, t);
    }
}
