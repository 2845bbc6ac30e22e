using F = Quorrel.Game.Config.RecordField<Quorrel.Game.Config.ConfigKnifeRecord>;

namespace Quorrel.Game.Config;

/// <summary>Throw tuning: how a swipe's length becomes the knife's pitch and push. Row 0 serves every knife.</summary>
public sealed class ConfigKnifeRecord : IConfigRecord<ConfigKnifeRecord>
{
    public int id;
    public float throwPower;
    /// <summary>Pitch in degrees of a short swipe.</summary>
    public int maxKnifeAngle;
    public int minKnifeAngle;
    /// <summary>Degrees of pitch taken off per world unit of swipe.</summary>
    public float multiplyOfDistanswipeForAngle;
    public float multiplyOfDistanswipeForPower;
    /// <summary>Longest push the knife can get.</summary>
    public int maxPowerReach;

    public static IReadOnlyList<F> fields { get; } =
    [
        F.Int(nameof(id), r => r.id, (r, v) => r.id = v),
        F.Float(nameof(throwPower), r => r.throwPower, (r, v) => r.throwPower = v),
        F.Int(nameof(maxKnifeAngle), r => r.maxKnifeAngle, (r, v) => r.maxKnifeAngle = v),
        F.Int(nameof(minKnifeAngle), r => r.minKnifeAngle, (r, v) => r.minKnifeAngle = v),
        F.Float(nameof(multiplyOfDistanswipeForAngle), r => r.multiplyOfDistanswipeForAngle, (r, v) => r.multiplyOfDistanswipeForAngle = v),
        F.Float(nameof(multiplyOfDistanswipeForPower), r => r.multiplyOfDistanswipeForPower, (r, v) => r.multiplyOfDistanswipeForPower = v),
        F.Int(nameof(maxPowerReach), r => r.maxPowerReach, (r, v) => r.maxPowerReach = v),
    ];
}

public sealed class ConfigKnife : DataConfig<ConfigKnifeRecord>
{
    public const string AssetPath = "Config/ConfigKnife";

    public ConfigKnifeRecord? RecordById(int id) => ConfigLookup.FirstById(records, id, static r => r.id);
}
