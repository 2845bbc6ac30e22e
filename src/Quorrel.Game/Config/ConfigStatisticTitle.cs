using F = Quorrel.Game.Config.RecordField<Quorrel.Game.Config.ConfigStatisticTitleRecord>;

namespace Quorrel.Game.Config;

/// <summary>A title on the statistics screen, earned from a best score of <see cref="highScore"/> on.</summary>
public sealed class ConfigStatisticTitleRecord : IConfigRecord<ConfigStatisticTitleRecord>
{
    public int id;
    public int highScore;
    public string title = "";

    public static IReadOnlyList<F> fields { get; } =
    [
        F.Int(nameof(id), r => r.id, (r, v) => r.id = v),
        F.Int(nameof(highScore), r => r.highScore, (r, v) => r.highScore = v),
        F.String(nameof(title), r => r.title, (r, v) => r.title = v),
    ];
}

public sealed class ConfigStatisticTitle : DataConfig<ConfigStatisticTitleRecord>
{
    public const string AssetPath = "Config/ConfigStatisticTitle";

    public ConfigStatisticTitleRecord? RecordById(int id) => ConfigLookup.FirstById(records, id, static r => r.id);

    /// <summary>The title for a saved best score: the last row in table order whose highScore is not above it.</summary>
    public ConfigStatisticTitleRecord? RecordByHighScore(int highScore) => ConfigLookup.LastAtOrBelow(records, highScore, static r => r.highScore);
}
