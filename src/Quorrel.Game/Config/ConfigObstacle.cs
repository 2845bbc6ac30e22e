/*
 * Holds the tuning table for board spacing, random depth and the shortening or lengthening of
 * motion by level, as plain numbers without any calculation. Each record describes its columns
 * through its field list, which DataConfig walks to import CSV, load stored JSON and write both
 * forms back. ConfigManager loads the table through its asset path, and callers then read the
 * stored records directly, so a change made to a returned record changes the loaded table.
 */
using F = Quorrel.Game.Config.RecordField<Quorrel.Game.Config.ConfigObstacleRecord>;

namespace Quorrel.Game.Config;

/// <summary>Board geometry and speed-ups (distances in world units, durations in seconds). Row 0 serves every board.</summary>
public sealed class ConfigObstacleRecord : IConfigRecord<ConfigObstacleRecord>
{
    /// <summary>
    /// Sort key of the import, so row 0 is the row with the lowest id, not the first authored line:
    /// lines with ids 2 and 1 end up as 1, 2. Equal ids keep their authored order. Loading JSON
    /// does not sort; it keeps the stored order.
    /// </summary>
    public int id;
    public float minHeightPosition;
    public float heightPadding;
    public float widthPadding;
    public int levelToStartAdjustMoveDuration;
    public int levelToStartAdjustRotatingDuration;
    public int stepLevelRandomZpos;
    public float baseZposRandom;
    public float minZposRandom;
    public float maxZposRandom;
    public int stepIncreaseMovement;
    public float increaseMovementPercent;
    public float maxIncreaseMovementPercent;
    /// <summary>
    /// Like the other numbers here, this stays 0 when a stored JSON record lacks the member,
    /// because ReadRecord sets only the members it meets and does not report absent ones.
    /// </summary>
    public float moveDuration;
    /// <summary>
    /// The spelling is part of the stored format: nameof puts it in the JSON, and ReadRecord throws
    /// on a member it cannot match, so renaming the field makes existing assets fail to load.
    /// </summary>
    public float circleMutiplyDuration;
    public int stepIncreaseRotation;
    public float increaseRotationPercent;
    public float maxIncreaseRotationPercent;
    public float rotatingDuration;

    /// <summary>
    /// A new field needs an entry here, or it is neither imported nor exported. Adding it at the
    /// end keeps the column positions of existing CSV files.
    /// </summary>
    public static IReadOnlyList<F> fields { get; } =
    [
        F.Int(nameof(id), r => r.id, (r, v) => r.id = v),
        F.Float(nameof(minHeightPosition), r => r.minHeightPosition, (r, v) => r.minHeightPosition = v),
        F.Float(nameof(heightPadding), r => r.heightPadding, (r, v) => r.heightPadding = v),
        F.Float(nameof(widthPadding), r => r.widthPadding, (r, v) => r.widthPadding = v),
        F.Int(nameof(levelToStartAdjustMoveDuration), r => r.levelToStartAdjustMoveDuration, (r, v) => r.levelToStartAdjustMoveDuration = v),
        F.Int(nameof(levelToStartAdjustRotatingDuration), r => r.levelToStartAdjustRotatingDuration, (r, v) => r.levelToStartAdjustRotatingDuration = v),
        F.Int(nameof(stepLevelRandomZpos), r => r.stepLevelRandomZpos, (r, v) => r.stepLevelRandomZpos = v),
        F.Float(nameof(baseZposRandom), r => r.baseZposRandom, (r, v) => r.baseZposRandom = v),
        F.Float(nameof(minZposRandom), r => r.minZposRandom, (r, v) => r.minZposRandom = v),
        F.Float(nameof(maxZposRandom), r => r.maxZposRandom, (r, v) => r.maxZposRandom = v),
        F.Int(nameof(stepIncreaseMovement), r => r.stepIncreaseMovement, (r, v) => r.stepIncreaseMovement = v),
        F.Float(nameof(increaseMovementPercent), r => r.increaseMovementPercent, (r, v) => r.increaseMovementPercent = v),
        F.Float(nameof(maxIncreaseMovementPercent), r => r.maxIncreaseMovementPercent, (r, v) => r.maxIncreaseMovementPercent = v),
        F.Float(nameof(moveDuration), r => r.moveDuration, (r, v) => r.moveDuration = v),
        F.Float(nameof(circleMutiplyDuration), r => r.circleMutiplyDuration, (r, v) => r.circleMutiplyDuration = v),
        F.Int(nameof(stepIncreaseRotation), r => r.stepIncreaseRotation, (r, v) => r.stepIncreaseRotation = v),
        F.Float(nameof(increaseRotationPercent), r => r.increaseRotationPercent, (r, v) => r.increaseRotationPercent = v),
        F.Float(nameof(maxIncreaseRotationPercent), r => r.maxIncreaseRotationPercent, (r, v) => r.maxIncreaseRotationPercent = v),
        F.Float(nameof(rotatingDuration), r => r.rotatingDuration, (r, v) => r.rotatingDuration = v),
    ];
}

public sealed class ConfigObstacle : DataConfig<ConfigObstacleRecord>
{
    /// <summary>
    /// Used both to load the text and to find the matching entry in ConfigTables.all, which is
    /// compared by exact string.
    /// </summary>
    public const string AssetPath = "Config/ConfigObstacle";

    /// <summary>
    /// Returns the first row in list order with this id, or null when there is none.
    /// </summary>
    public ConfigObstacleRecord? RecordById(int id) => ConfigLookup.FirstById(records, id, static r => r.id);
}
