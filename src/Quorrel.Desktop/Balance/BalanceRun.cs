using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Scenes;
using Quorrel.Game.Targets;

namespace Quorrel.Desktop.Balance;

/// <summary>
/// One run of the autoplay bot on the headless host, from its first board to its loss: a fresh scene and store
/// past the tutorial, so every run starts at level 0 with a new board and nothing left from the run before.
/// The bot takes the continue when it is offered, as a player keen on a score would.
/// </summary>
public static class BalanceRun
{
    private const double FrameTime = 1.0 / 60.0;
    /// <summary>A level takes seconds; a minute of game time per level means the run is stuck.</summary>
    private const long FramesPerLevelAllowed = 60 * 60;

    public static RunTally Play(TableSet tables, int seed, int maxLevel)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
        var scene = new Scene(seed)
        {
            prefs = prefs,
            resources = new LayeredResources(tables.ToResources(), ShippedResources.Open()),
        };
        try
        {
            GameSceneBuilder.Build(scene);
            Autoplay.Attach(scene, int.MaxValue);
            var tally = scene.CreateObject("BalanceTally").AddComponent<BalanceTally>();
            tally.maxLevel = maxLevel;
            long limit = (maxLevel + 10) * FramesPerLevelAllowed;
            for (long f = 0; f < limit && !tally.over; f++) scene.Step(FrameTime);
            return tally.Close();
        }
        finally
        {
            scene.DestroyAll();
        }
    }
}

/// <summary>Watches the game object and the board frame by frame and keeps what each level of the run came to.</summary>
public sealed class BalanceTally : Component
{
    public int maxLevel = BalanceCommand.DefaultMaxLevel;
    public bool over { get; private set; }

    private readonly RunTally _run = new();
    private LevelVisit? _visit;
    private GameManager? _gm;
    private int _throws, _hits, _bugs;
    private Action? _onLose;
    private Action<Action<bool>>? _onContinue;
    private bool _restoring;
    private int _restoredAs = int.MinValue;

    protected override void Update()
    {
        if (over) return;
        if (_gm is null)
        {
            _gm = scene.GetService<GameManager>();
            if (_gm is null) return;
            _gm.onShowLosePopUp += _onLose = OnLose;
            _gm.onShowContinuePopUp += _onContinue = _ => _restoring = true;
            (_throws, _hits, _bugs) = (_gm.countTotalKnifeThrow, _gm.countTotalHit, _gm.countTotalBugKill);
        }
        var gm = _gm;
        if (gm.Obstacle is Obstacle board && IsAlive(board) && board.level != _restoredAs && board.level >= 0)
        {
            if (board.level >= maxLevel && !_restoring)
            {
                over = true;
                return;
            }
            // A continue puts the same board back under the next level number: it is still the level it restores.
            if (_restoring && _visit is not null) _restoring = false;
            else
            {
                _visit = new LevelVisit { level = board.level, kind = KindOf(board) };
                _run.levels.Add(_visit);
            }
            _restoredAs = board.level;
        }
        if (_visit is null) return;
        _visit.seconds += time.deltaTime;
        _visit.throws += gm.countTotalKnifeThrow - _throws;
        _visit.hits += gm.countTotalHit - _hits;
        _visit.bugKills += gm.countTotalBugKill - _bugs;
        (_throws, _hits, _bugs) = (gm.countTotalKnifeThrow, gm.countTotalHit, gm.countTotalBugKill);
    }

    private void OnLose()
    {
        if (_gm is null || over) return;
        Update();
        over = true;
        _run.lostAt = _visit?.level;
        _run.score = _gm.score;
    }

    public RunTally Close()
    {
        if (_gm is not null && _onLose is not null) _gm.onShowLosePopUp -= _onLose;
        if (_gm is not null && _onContinue is not null) _gm.onShowContinuePopUp -= _onContinue;
        return _run;
    }

    public static BoardKind KindOf(Obstacle board) => board.rotateType switch
    {
        MoveType.rotate360 => BoardKind.rotate360,
        MoveType.rotate360AndMove => BoardKind.rotate360AndMove,
        _ => board.moveType switch
        {
            MoveType.moveX => BoardKind.moveX,
            MoveType.moveY => BoardKind.moveY,
            MoveType.moveX_Y => BoardKind.moveX_Y,
            MoveType.circle => BoardKind.circle,
            _ => BoardKind.none,
        },
    };
}
