using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Targets;
using Quorrel.Game.Throwing;
using Quorrel.Game.Art;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Tools;

/// <summary>
/// Look-at pages of the game's scene with the board in one state: sliding, circling, spinning, tilted, at its
/// farthest, or each board with a knife stuck in it (or in its bug). Once the tables are in, the page forces
/// the board's motion through the tables and, for the hit pages, sends a knife straight at the board.
/// </summary>
public sealed class BoardShowcase : Component
{
    public MoveType kind;
    public bool tilt;
    public bool farthest;
    public string template = BoardModels.DefaultBoard;
    /// <summary>Where a knife is sent on the face (right, up from the centre); null sends none.</summary>
    public Vector2? hitAt;
    public bool hitBug;
    public bool streak;
    private bool _done;
    private int _waitFrames;
    private Obstacle? _board;
    private int _sendIn = -1;
    /// <summary>Frames between the level load and the knife, so the board has grown to its size.</summary>
    private const int GrowFrames = 15;
    private const float KnifeSpeed = 18f;

    public static void Register()
    {
        Add("board-slide", s => s.kind = MoveType.moveX_Y);
        Add("board-circle", s => s.kind = MoveType.circle);
        Add("board-spin", s => s.kind = MoveType.rotate360);
        Add("board-tilt", s => s.tilt = true);
        Add("board-far", s => s.farthest = true);
        // The palest boards, where they are hardest to tell from the sky.
        Add("board-far-ice", s => (s.farthest, s.template) = (true, "Board_Ice"));
        Add("board-far-target", s => (s.farthest, s.template) = (true, "Board_Target"));
        foreach (var d in BoardModels.Designs)
        {
            string name = d.templateName;
            Add("board-hit-" + name["Board_".Length..].ToLowerInvariant(), s => (s.template, s.hitAt) = (name, new Vector2(-0.9f, -0.5f)));
        }
        Add("board-bug", s => (s.template, s.hitBug) = ("Board_Target", true));
        Add("board-streak", s => (s.template, s.streak) = ("Board_Stone", true));
    }

    private static void Add(string page, Action<BoardShowcase> set) => Gallery.Register(page, scene =>
    {
        var gm = GameSceneBuilder.Build(scene);
        var showcase = gm.gameObject.AddComponent<BoardShowcase>();
        set(showcase);
    });

    protected override void Update()
    {
        if (_sendIn > 0 && --_sendIn == 0 && _board is { } b && scene.GetService<GameManager>() is { } g)
        {
            if (hitAt is { } at) Send(g, b.transform.position + new Vector3(at.X, at.Y, 0f));
            if (hitBug) Send(g, b._bugController!.transform.position);
        }
        // The play flow puts the board out once the loading screen is gone.
        if (_done || scene.GetService<ConfigManager>()?.configGameData is null || scene.GetService<GameManager>()?.Obstacle is null) return;
        if (_waitFrames++ < 2) return;
        _done = true;
        var gm = scene.GetService<GameManager>()!;
        var board = (Obstacle)gm.Obstacle!;
        // The page holds the board in one state: a knife that sticks is not scored and brings no next level.
        board.onObstacleTrigger -= gm.OnTriggerObstacle;
        if (board.parent.gameObject.name != template)
        {
            scene.pools[BoardModels.PoolName].Despawn(board.parent.gameObject);
            board = BoardModels.Spawn(scene, template)!;
            board.listObstaclePosition = gm.listPosition;
            gm.Obstacle = board;
        }
        var tables = scene.GetService<ConfigManager>()!;
        tables.configInitialObstacle!.records =
        [
            new ConfigInitialObstacleRecord
            {
                moveBothHorizontalAndVertical_MoveBoard = kind == MoveType.moveX_Y, moveCircle_MoveBoard = kind == MoveType.circle,
                horizontalRotation_FixBoard = tilt,
            },
        ];
        bool moving = kind is MoveType.moveX_Y or MoveType.circle;
        tables.configPercentageObstacle!.records =
        [
            new ConfigPercentageObstacleRecord
            {
                randomRateFixedObstacle = kind == MoveType.none ? 100 : 0, randomRateMovingObstacle = moving ? 100 : 0,
                randomRateRotatingObstacle = kind == MoveType.rotate360 ? 100 : 0,
            },
        ];
        board.config = null;
        board.Init();
        board.LoadPropertiesAtLevel(5, false);
        if (farthest)
        {
            // The far corner of the play area: the deepest distance, the widest side, the highest stand.
            var row = board.config!;
            float z = row.maxZposRandom;
            float w = (float)(board.GetMaxWidth(z) * 0.5 - row.widthPadding);
            float h = z / gm.listPosition[0].position.Z * (float)(board.GetMaxHeight(gm.listPosition[0].position.Z) * 0.5 - row.heightPadding);
            board.parent.position = new Vector3(w, h, z);
        }
        else if (tilt)
        {
            board.parent.position = board.parent.position with { Y = 1.5f };
            board.maxHeight = 6f;
            board.TweenRotateX();
        }
        _board = board;
        _sendIn = GrowFrames;
        if (streak && board.StreakSFX is { } fx)
        {
            fx.gameObject.SetActive(true);
            fx.Play();
        }
    }

    // A knife flying straight at a point of the board, as a thrown one arrives.
    private static void Send(GameManager gm, Vector3 aim)
    {
        if (gm.KnifeThrowBehavior is not KnifeThrowBehavior k || k.knifeRigid is not { } rb) return;
        Vector3 from = aim + new Vector3(0f, -0.5f, -3.5f);
        Vector3 dir = Vector3.Normalize(aim - from);
        k.transform.position = from - dir * ThrowingLayout.KnifeTip.Y;
        k.transform.up = dir;
        k.canRotate = true;
        rb.useGravity = false;
        rb.isKinematic = false;
        rb.velocity = dir * KnifeSpeed;
    }
}
