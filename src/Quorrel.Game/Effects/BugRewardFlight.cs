using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Effects;

/// <summary>
/// A killed bug's reward made visible: a "+1" leaps from the bug to the HUD's bug counter along an arc, and the
/// counter pops as it lands. It only watches the lifetime kill count; the currency itself is counted and shown by
/// the rules as before.
/// </summary>
public sealed class BugRewardFlight : Component
{
    /// <summary>The "+1" that flies; hidden between flights.</summary>
    public Label? label;
    /// <summary>Where it lands: the counter's bug icon.</summary>
    public RectTransform? target;
    /// <summary>What pops when it lands: the counter's pill.</summary>
    public Transform? pop;

    public const float FlightSeconds = 0.55f;
    /// <summary>How high the arc rises over the straight line, as a share of the flight's length.</summary>
    public const float ArcHeight = 0.25f;
    public static readonly Vector3 PopStrength = new(0.28f, 0.28f, 0f);
    public const float PopSeconds = 0.3f;

    private int _seenKills = -1;
    private float _flying = -1f;
    private Vector2 _from;
    private Vector3? _popHome;
    private TweenHandle _pop; // a handle: a finished pop goes back to the pool for reuse

    /// <summary>Whether a "+1" is on its way (for pages and tests).</summary>
    public bool flying => _flying >= 0f;

    protected override void LateUpdate()
    {
        var gm = scene.GetService<Core.GameManager>();
        if (gm is null) return;
        int kills = gm.countTotalBugKill;
        if (_seenKills < 0 || kills < _seenKills) _seenKills = kills;
        if (kills > _seenKills)
        {
            _seenKills = kills;
            Launch(gm);
        }
        if (_flying < 0f || label is null || target is null) return;
        _flying += time.deltaTime;
        float t = Math.Clamp(_flying / FlightSeconds, 0f, 1f);
        // Quick off the bug, slowing into the counter.
        float e = 1f - (1f - t) * (1f - t);
        Vector2 to = target.screenPosition;
        Vector2 line = to - _from;
        Vector2 lift = new Vector2(-line.Y, line.X);
        if (lift.Y < 0f) lift = -lift;
        Vector2 at = _from + line * e + lift * (ArcHeight * 4f * e * (1f - e));
        var rt = label.rectTransform;
        rt?.SetScreenPosition(at);
        float grow = t < 0.2f ? 0.6f + 3f * t : 1.2f - 0.5f * (t - 0.2f);
        label.transform.localScale = new Vector3(grow, grow, 1f);
        label.color = label.color.WithAlpha(t < 0.85f ? 1f : (1f - t) / 0.15f);
        if (t < 1f) return;
        _flying = -1f;
        label.gameObject.SetActive(false);
        if (pop is not null)
        {
            _pop.Kill();
            _popHome ??= pop.localScale;
            pop.localScale = _popHome.Value;
            _pop = Tween.PunchScale(pop, PopStrength, PopSeconds, 6f, 0.5f);
        }
    }

    private void Launch(Core.GameManager gm)
    {
        if (label is null || target is null || scene.mainCamera is not { } cam) return;
        var bug = (gm.Obstacle as Targets.Obstacle)?._bugController;
        Vector3 world = bug is not null ? bug.transform.position : target.transform.position;
        Vector3 s = cam.WorldToScreenPoint(world);
        _from = new Vector2(s.X, s.Y);
        _flying = 0f;
        label.gameObject.SetActive(true);
        label.rectTransform?.SetScreenPosition(_from);
    }

    protected override void OnDisable()
    {
        // Kills made while the HUD was away are not flown in late.
        _seenKills = -1;
        _flying = -1f;
        if (label is not null) label.gameObject.SetActive(false);
        _pop.Kill();
        if (pop is not null && _popHome is { } home) pop.localScale = home;
    }
}
