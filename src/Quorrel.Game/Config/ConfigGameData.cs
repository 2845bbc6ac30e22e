using F = Quorrel.Game.Config.RecordField<Quorrel.Game.Config.ConfigGameDataRecord>;

namespace Quorrel.Game.Config;

/// <summary>General timings; only the first row is read.</summary>
public sealed class ConfigGameDataRecord : IConfigRecord<ConfigGameDataRecord>
{
    /// <summary>Seconds within which the next hit keeps a streak going, on any board but a spinning one.</summary>
    public int durationNormalCountDown;
    public int durationRotatingBoardCountDown;

    public static IReadOnlyList<F> fields { get; } =
    [
        F.Int(nameof(durationNormalCountDown), r => r.durationNormalCountDown, (r, v) => r.durationNormalCountDown = v),
        F.Int(nameof(durationRotatingBoardCountDown), r => r.durationRotatingBoardCountDown, (r, v) => r.durationRotatingBoardCountDown = v),
    ];
}

/// <summary>
/// The game-data table. Its record has no id, so the key comparer ranks all rows equal and the
/// import keeps them in authored order: row 0 is the first data line of the CSV.
/// </summary>
public sealed class ConfigGameData : DataConfig<ConfigGameDataRecord>
{
    public const string AssetPath = "Config/ConfigGameData";

    /// <summary>The row the game reads (position 0), or null for an empty table.</summary>
    public ConfigGameDataRecord? data => records.Count > 0 ? records[0] : null;
}
