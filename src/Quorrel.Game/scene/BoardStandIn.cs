using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Targets;

namespace Quorrel.Game.Scenes;

/// <summary>
/// Stands in for the play flow until it lands: takes each hit, shakes the board, and a second later puts the
/// knife away, loads the next level onto the board and brings the next knife. Remove with the line that adds it.
/// </summary>
public sealed class BoardStandIn : Component
{
    public const float NextLevelDelay = 1f;
    // The play flow's hit shake of the pivot (in the root's scaled units).
    public static readonly System.Numerics.Vector3 ShakeStrength = new(0f, 2f, 0f);
    public const float ShakeSeconds = 0.2f;
    public const float ShakeVibrato = 50f;

    public Obstacle? board;
    private readonly WaitForSeconds _pause = new(NextLevelDelay);
    private int _level;

    /// <summary>Spawns the default board for the game object and starts standing in for the play flow.</summary>
    public static Obstacle? SpawnDefaultBoard(GameManager gm)
    {
        var board = BoardModels.Spawn(gm.scene, BoardModels.DefaultBoard);
        if (board is null) return null;
        board.listObstaclePosition = gm.listPosition;
        board.Init();
        board.LoadPropertiesAtLevel(0, false);
        gm.Obstacle = board;
        var standIn = gm.gameObject.AddComponent<BoardStandIn>();
        standIn.board = board;
        board.onObstacleTrigger += standIn.OnHit;
        return board;
    }

    /// <summary>Stops standing in: hits are no longer taken (tests that drive the board themselves).</summary>
    public void Release()
    {
        if (board is not null) board.onObstacleTrigger -= OnHit;
        StopAllCoroutines();
        board = null;
    }

    private void OnHit(Action acknowledge)
    {
        acknowledge();
        if (board is not null) Tween.ShakePosition(board.pivot, ShakeSeconds, ShakeStrength, ShakeVibrato);
        StartCoroutine(NextLevel());
    }

    private IEnumerator NextLevel()
    {
        yield return _pause;
        if (GameManager.Instance is not { } gm || board is null) yield break;
        gm.RestoreKnifeObject();
        _level++;
        // The tables may have landed after the first spawn.
        board.Init();
        board.LoadPropertiesAtLevel(_level, false);
        gm.SpawnKnifeObject(gm.nameKnife);
    }
}
