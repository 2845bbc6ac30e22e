using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Effects;

/// <summary>One built world: its objects and the light and fog it is seen in.</summary>
public sealed class WorldLook
{
    public required string board;
    public required GameObject root;
    public required MeshRenderer sky, ground;
    /// <summary>Everything standing on the ground: sinks out and rises in when the world changes.</summary>
    public required Transform props;
    /// <summary>Embers or snow: scrolled upward (or downward) and wrapped, never in the play's way.</summary>
    public Transform? drift;
    public float driftSpeed, driftWrap;
    public float propsDepth = 12f;
    public Color fog, light, ambient, streakLight, streakAmbient;
    public float fogStart, fogEnd;
}

/// <summary>
/// The world around the board: it follows the equipped board, building each board's world the first time it is
/// needed (never at start-up) and keeping it. A change of board fades the new sky and ground in over the old
/// while the old props sink and the new ones rise, with the light and fog blended between the two; a running
/// streak warms the light. Presentation only: nothing here touches the play.
/// </summary>
public sealed class WorldStage : Component
{
    public const float TransitionSeconds = 0.6f;
    /// <summary>How fast the streak's warmth comes and goes, and how far it goes toward the streak light.</summary>
    public const float WarmSeconds = 0.5f, WarmShare = 0.55f;

    public DirectionalLight? sun;
    /// <summary>The equipped board's template name, or null while it is not known yet (before the tables).</summary>
    public Func<string?>? equippedBoard;
    public Func<bool>? streaking;
    /// <summary>Builds a board's world into the scene, inactive; null for a board without one.</summary>
    public Func<string, WorldLook?>? build;

    private readonly Dictionary<string, WorldLook?> _built = new(StringComparer.Ordinal);
    private WorldLook? _shown, _leaving;
    private string? _wanted;
    private float _progress = 1f, _warm;

    /// <summary>The world that is (or is coming) in view.</summary>
    public WorldLook? shown => _shown;
    /// <summary>True while one world gives way to another.</summary>
    public bool changing => _leaving is not null;
    public int builtCount => _built.Count;
    public float warmth => _warm;

    /// <summary>
    /// The first world is built no sooner than this frame: the first frames are what start-up waits for, and the
    /// loading screen covers the view for many more.
    /// </summary>
    public const int FirstBuildFrame = 3;

    protected override void Update()
    {
        if (time.frameCount >= FirstBuildFrame && equippedBoard?.Invoke() is { } board && !string.Equals(board, _wanted, StringComparison.Ordinal)) Show(board);
        float dt = time.deltaTime;
        bool warm = streaking?.Invoke() ?? false;
        _warm = Math.Clamp(_warm + (warm ? dt : -dt) / WarmSeconds, 0f, 1f);
        if (_leaving is not null)
        {
            _progress = Math.Min(1f, _progress + dt / TransitionSeconds);
            if (_progress >= 1f) Finish();
        }
        Apply();
        if (_shown?.drift is { } d) Drift(d, _shown, dt);
        if (_leaving?.drift is { } l) Drift(l, _leaving, dt);
    }

    /// <summary>Brings the board's world in: at once when none shows yet, else with the change.</summary>
    public void Show(string board)
    {
        _wanted = board;
        if (!_built.TryGetValue(board, out var look))
        {
            look = build?.Invoke(board);
            _built[board] = look;
        }
        if (look is null || ReferenceEquals(look, _shown)) return;
        if (_leaving is not null) Finish();
        var from = _shown;
        _shown = look;
        look.root.SetActive(true);
        if (from is null)
        {
            _progress = 1f;
            SetSettled(look);
            Apply();
            return;
        }
        _leaving = from;
        _progress = 0f;
        look.sky.transparent = look.ground.transparent = true;
        SetProps(look, 1f);
        Apply();
    }

    private void Finish()
    {
        if (_leaving is { } old)
        {
            old.root.SetActive(false);
            SetProps(old, 0f);
        }
        _leaving = null;
        _progress = 1f;
        if (_shown is { } look) SetSettled(look);
    }

    private static void SetSettled(WorldLook look)
    {
        look.sky.transparent = look.ground.transparent = false;
        look.sky.color = look.ground.color = Color.White;
        SetProps(look, 0f);
    }

    // 0: standing; 1: sunk out of sight under the ground.
    private static void SetProps(WorldLook look, float sunk)
    {
        var p = look.props.localPosition;
        look.props.localPosition = new Vector3(p.X, -look.propsDepth * sunk, p.Z);
    }

    private void Apply()
    {
        if (_shown is not { } to) return;
        Color fog = to.fog, light = to.light, ambient = to.ambient;
        Color warmLight = to.streakLight, warmAmbient = to.streakAmbient;
        float fogStart = to.fogStart, fogEnd = to.fogEnd;
        if (_leaving is { } from)
        {
            float t = Smooth(_progress);
            fog = Color.Lerp(from.fog, to.fog, t);
            light = Color.Lerp(from.light, to.light, t);
            ambient = Color.Lerp(from.ambient, to.ambient, t);
            warmLight = Color.Lerp(from.streakLight, to.streakLight, t);
            warmAmbient = Color.Lerp(from.streakAmbient, to.streakAmbient, t);
            fogStart = Lerp(from.fogStart, to.fogStart, t);
            fogEnd = Lerp(from.fogEnd, to.fogEnd, t);
            to.sky.color = to.ground.color = new Color(1f, 1f, 1f, t);
            // The old props go down in the first half, the new come up in the second.
            SetProps(from, Smooth(Math.Min(1f, _progress * 2f)));
            SetProps(to, 1f - Smooth(Math.Max(0f, _progress * 2f - 1f)));
        }
        scene.background = fog;
        scene.fogStart = fogStart;
        scene.fogEnd = fogEnd;
        if (sun is not null)
        {
            float w = Smooth(_warm) * WarmShare;
            sun.color = Color.Lerp(light, warmLight, w);
            sun.ambient = Color.Lerp(ambient, warmAmbient, w);
        }
    }

    private static void Drift(Transform drift, WorldLook look, float dt)
    {
        if (look.driftWrap <= 0f) return;
        var p = drift.localPosition;
        float y = p.Y + look.driftSpeed * dt;
        // The drift mesh holds its pattern twice, one wrap apart, so the jump back is never seen.
        if (y > 0f) y -= look.driftWrap;
        else if (y < -look.driftWrap) y += look.driftWrap;
        drift.localPosition = new Vector3(p.X, y, p.Z);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
