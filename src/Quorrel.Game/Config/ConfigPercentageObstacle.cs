/*
 * Holds the table of percent chances for fixed, moving, rotating and combined boards, one row per
 * starting level. It only stores and finds the rates; the draw is left to the caller. Rows must be
 * in ascending id order for the by-level lookup, which the CSV import ensures and JSON loading
 * takes as stored.
 */
using F = Quorrel.Game.Config.RecordField<Quorrel.Game.Config.ConfigPercentageObstacleRecord>;

namespace Quorrel.Game.Config;

/// <summary>Percent chances of the board's motion kinds from level <see cref="id"/> on.</summary>
public sealed class ConfigPercentageObstacleRecord : IConfigRecord<ConfigPercentageObstacleRecord>
{
    /// <summary>
    /// A row applies until the next higher id: with rows 1 and 10, level 9 still uses row 1.
    /// </summary>
    public int id;
    public float randomRateFixedObstacle;
    public float randomRateMovingObstacle;
    public float randomRateRotatingObstacle;
    public float randomRateCombinedObstacle;

    /// <summary>
    /// The import reads columns by position, so swapping two rate entries would silently swap their
    /// chances.
    /// </summary>
    public static IReadOnlyList<F> fields { get; } =
    [
        F.Int(nameof(id), r => r.id, (r, v) => r.id = v),
        F.Float(nameof(randomRateFixedObstacle), r => r.randomRateFixedObstacle, (r, v) => r.randomRateFixedObstacle = v),
        F.Float(nameof(randomRateMovingObstacle), r => r.randomRateMovingObstacle, (r, v) => r.randomRateMovingObstacle = v),
        F.Float(nameof(randomRateRotatingObstacle), r => r.randomRateRotatingObstacle, (r, v) => r.randomRateRotatingObstacle = v),
        F.Float(nameof(randomRateCombinedObstacle), r => r.randomRateCombinedObstacle, (r, v) => r.randomRateCombinedObstacle = v),
    ];
}

public sealed class ConfigPercentageObstacle : DataConfig<ConfigPercentageObstacleRecord>
{
    public const string AssetPath = "Config/ConfigPercentageObstacle";

    public ConfigPercentageObstacleRecord? RecordById(int id) => ConfigLookup.FirstById(records, id, static r => r.id);

    /// <summary>The row that applies at a level: the last one whose id is not above it.</summary>
    public ConfigPercentageObstacleRecord? RecordByLevel(int level) => ConfigLookup.LastAtOrBelow(records, level, static r => r.id);
}
