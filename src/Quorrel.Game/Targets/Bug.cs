using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Core;

namespace Quorrel.Game.Targets;

/// <summary>
/// The bug on a board. A knife that enters it kills it: one unit of bug currency, one bonus point on this hit, a
/// floating word near the board, and the entry is passed on to the board as a hit. It comes back alive at every
/// level load of its board (<see cref="Reset"/>).
/// </summary>
public sealed class Bug : Component
{
    /// <summary>The floating word starts this many pixels from the board toward the screen centre.</summary>
    private const int TextOffset = 100;
    private const float StreakTextDelay = 0.2f;

    public Collider? collider;
    private bool _canAddCurrency = true;
    /// <summary>The live look.</summary>
    public GameObject? bug;
    /// <summary>The dead look.</summary>
    public GameObject? bugDead;
    public Obstacle? _obstacleComp;

    /// <summary>True while the bug is alive. Killing it adds a bonus point to every hit until it is back.</summary>
    public bool canAddCurrency
    {
        get => _canAddCurrency;
        set
        {
            if (value == _canAddCurrency) return;
            _canAddCurrency = value;
            if (scene.GetService<GameManager>() is { } gm) gm.bonusScore += value ? -1 : 1;
        }
    }

    protected override void Awake() => collider ??= GetComponent<Collider>();

    protected override void OnEnable() => _obstacleComp = transform.parent?.gameObject.GetComponentInParent<Obstacle>();

    public void Reset()
    {
        bug?.SetActive(true);
        bugDead?.SetActive(false);
        canAddCurrency = true;
    }

    protected override void OnTriggerEnter(Collider other) => Kill(other);

    /// <summary>A collider entered the bug: a knife kills a live bug, and the entry is passed on to the board.</summary>
    public void Kill(Collider other)
    {
        if (!other.gameObject.CompareTag("triggerKnife") || !canAddCurrency) return;
        canAddCurrency = false;
        var gm = scene.GetService<GameManager>();
        if (gm is not null)
        {
            gm.countTotalBugKill = Counters.OneMore(gm.countTotalBugKill);
            gm.countBugKillInRound += 1;
        }
        scene.GetService<IBugSound>()?.PlaySFXBug();
        if (gm is not null) gm.BugCurrency = Counters.OneMore(gm.BugCurrency);
        bug?.SetActive(false);
        bugDead?.SetActive(true);

        scene.GetService<ICurrencyDisplay>()?.RaiseUpdateCurrency();
        if (gm is not null && gm._countBugKillInRound < gm.countBugKillInRound)
        {
            scene.GetService<IFloatingTexts>()?.ShowBugKill(gm.countBugKillInRound, TextPosition(gm.countStreak),
                gm.countStreak >= 2 ? StreakTextDelay : 0f);
            gm._countBugKillInRound = gm.countBugKillInRound;
        }
        _obstacleComp?.OnCollide(other);
    }

    /// <summary>The board's screen point moved toward the screen centre, and a little further on a streak.</summary>
    internal Vector2 TextPosition(int countStreak)
    {
        var cam = scene.mainCamera;
        Vector3 s = cam is not null && _obstacleComp is not null ? cam.WorldToScreenPoint(_obstacleComp.transform.position) : Vector3.Zero;
        int hw = scene.screen.width / 2, hh = scene.screen.height / 2;
        bool right = s.X > hw, top = s.Y > hh;
        float tx = right ? s.X - TextOffset : s.X + TextOffset;
        float ty = top ? s.Y - TextOffset : s.Y + TextOffset;
        if (countStreak >= 2)
        {
            tx += (right ? -1 : 1) * scene.random.Range(50, 100);
            ty += scene.random.Range(80, 100);
        }
        return new Vector2(tx, ty);
    }
}
