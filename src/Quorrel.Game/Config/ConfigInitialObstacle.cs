/*
 * Holds the table of per-level on/off flags for board placements and motions, with an exact and a
 * by-level lookup. The record's field list drives the import, loading and exports inherited from
 * DataConfig, so the table class only adds lookups. The by-level lookup takes the last match in
 * list order, so it relies on rows being in ascending id order.
 */
using F = Quorrel.Game.Config.RecordField<Quorrel.Game.Config.ConfigInitialObstacleRecord>;

namespace Quorrel.Game.Config;

/// <summary>Which placements and motions a board may have from level <see cref="id"/> on.</summary>
public sealed class ConfigInitialObstacleRecord : IConfigRecord<ConfigInitialObstacleRecord>
{
    /// <summary>
    /// Rows 1, 5 and 10 give level 7 row 5, and level 0 null. The import sorts by the field named
    /// "id"; under another name all rows would rank equal and stay in authored order.
    /// </summary>
    public int id;
    public bool randomHorizontal_FixBoard;
    public bool randomVertical_FixBoard;
    public bool randomDistance_FixBoard;
    public bool horizontalRotation_FixBoard;
    public bool moveHorizontal_MoveBoard;
    public bool moveVertical_MoveBoard;
    public bool moveBothHorizontalAndVertical_MoveBoard;
    public bool moveCircle_MoveBoard;
    public bool horizontalRotation_MoveBoard;

    /// <summary>
    /// Entry j reads CSV column j whatever the header says, so reordering entries changes which
    /// column feeds which flag. JSON is matched by name instead, and a flag absent from a stored
    /// record stays false.
    /// </summary>
    public static IReadOnlyList<F> fields { get; } =
    [
        F.Int(nameof(id), r => r.id, (r, v) => r.id = v),
        F.Bool(nameof(randomHorizontal_FixBoard), r => r.randomHorizontal_FixBoard, (r, v) => r.randomHorizontal_FixBoard = v),
        F.Bool(nameof(randomVertical_FixBoard), r => r.randomVertical_FixBoard, (r, v) => r.randomVertical_FixBoard = v),
        F.Bool(nameof(randomDistance_FixBoard), r => r.randomDistance_FixBoard, (r, v) => r.randomDistance_FixBoard = v),
        F.Bool(nameof(horizontalRotation_FixBoard), r => r.horizontalRotation_FixBoard, (r, v) => r.horizontalRotation_FixBoard = v),
        F.Bool(nameof(moveHorizontal_MoveBoard), r => r.moveHorizontal_MoveBoard, (r, v) => r.moveHorizontal_MoveBoard = v),
        F.Bool(nameof(moveVertical_MoveBoard), r => r.moveVertical_MoveBoard, (r, v) => r.moveVertical_MoveBoard = v),
        F.Bool(nameof(moveBothHorizontalAndVertical_MoveBoard), r => r.moveBothHorizontalAndVertical_MoveBoard, (r, v) => r.moveBothHorizontalAndVertical_MoveBoard = v),
        F.Bool(nameof(moveCircle_MoveBoard), r => r.moveCircle_MoveBoard, (r, v) => r.moveCircle_MoveBoard = v),
        F.Bool(nameof(horizontalRotation_MoveBoard), r => r.horizontalRotation_MoveBoard, (r, v) => r.horizontalRotation_MoveBoard = v),
    ];
}

public sealed class ConfigInitialObstacle : DataConfig<ConfigInitialObstacleRecord>
{
    public const string AssetPath = "Config/ConfigInitialObstacle";

    /// <summary>
    /// Exact match only: with rows 1 and 5, id 3 gives null here, while RecordByLevel(3) gives row
    /// 1.
    /// </summary>
    public ConfigInitialObstacleRecord? RecordById(int id) => ConfigLookup.FirstById(records, id, static r => r.id);

    /// <summary>The row that applies at a level: the last one whose id is not above it.</summary>
    public ConfigInitialObstacleRecord? RecordByLevel(int level) => ConfigLookup.LastAtOrBelow(records, level, static r => r.id);
}
