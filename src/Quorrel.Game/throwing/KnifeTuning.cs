namespace Quorrel.Game.Throwing;

/// <summary>
/// The throw tuning the knife reads (row 0 of the knife table). Until the table is loaded the values of
/// the shipped table are used, so a knife always has a tuning.
/// </summary>
public sealed record KnifeTuning
{
    public int id { get; init; }
    public float throwPower { get; init; } = 4f;
    public int maxKnifeAngle { get; init; } = 75;
    public int minKnifeAngle { get; init; } = 55;
    public float multiplyOfDistanswipeForAngle { get; init; } = 0.5f;
    public float multiplyOfDistanswipeForPower { get; init; } = 8f;
    public int maxPowerReach { get; init; } = 1300;

    public static readonly KnifeTuning Default = new();
}

/// <summary>Where a knife finds its tuning record; the scene sets one once the tables are loaded.</summary>
public interface IKnifeTuningSource
{
    /// <summary>The record with id 0 of the knife table, or null when it is not loaded.</summary>
    KnifeTuning? KnifeRecord();
}

internal static class KnifeTunings
{
    public static KnifeTuning For(Engine.Scene scene) => scene.GetService<IKnifeTuningSource>()?.KnifeRecord() ?? KnifeTuning.Default;
}
