using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Effects;
using Quorrel.Game.Scenes;
using Quorrel.Game.Screens;
using Quorrel.Game.Targets;
using Quorrel.Game.Tests.Throwing;

namespace Quorrel.Game.Tests.Targets;

/// <summary>The game's scene with its tables loaded and the board at hand; the tables can be replaced per test.</summary>
internal sealed class BoardFixture : IDisposable
{
    public readonly ThrowFixture game;
    public int currencyRefreshes;
    public int bugSounds;

    public BoardFixture(int seed = 1)
    {
        // The shipped tables, as the game loads them.
        game = new ThrowFixture(seed, resources: new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources")));
        Assert.True(host.StepUntil(() => tables.configGameData is not null, 30), "the tables should load");
        // The tests drive the board's operations themselves, as the play flow will.
        board.onObstacleTrigger -= gm.OnTriggerObstacle;
        board.config = null;
        board.InitConfig();
        scene.SetService<IBugSound>(new BugSounds(this));
        scene.GetService<UIController>()!.onUpdateCurrency += () => currencyRefreshes++;
    }

    public Scene scene => game.scene;
    public HeadlessHost host => game.host;
    public GameManager gm => game.gm;
    public ConfigManager tables => scene.GetService<ConfigManager>()!;
    public Obstacle board => (Obstacle)gm.Obstacle!;
    public ConfigObstacleRecord row => board.config!;
    /// <summary>The screens, whose tuning panel shows what the board decided.</summary>
    public UIController ui => scene.GetService<UIController>()!;

    /// <summary>One permissions row for every level.</summary>
    public void Allow(Action<ConfigInitialObstacleRecord> set)
    {
        var r = new ConfigInitialObstacleRecord { id = 0 };
        set(r);
        tables.configInitialObstacle!.records = [r];
    }

    /// <summary>One rates row for every level: fixed, moving, rotating, combined.</summary>
    public void Rates(float f, float m, float r, float c) =>
        tables.configPercentageObstacle!.records = [new ConfigPercentageObstacleRecord
        {
            id = 0, randomRateFixedObstacle = f, randomRateMovingObstacle = m, randomRateRotatingObstacle = r, randomRateCombinedObstacle = c,
        }];

    public void Dispose()
    {
        game.Dispose();
    }

    /// <summary>The bug-kill words on show.</summary>
    public List<FloatingTextBugKill> bugWords() =>
        scene.GetService<FloatingTextController>()!.listFloatingText.OfType<FloatingTextBugKill>().Where(t => t.gameObject.activeSelf).ToList();

    private sealed class BugSounds(BoardFixture f) : IBugSound
    {
        public void PlaySFXBug() => f.bugSounds++;
    }
}
