using Quorrel.Engine;
using Quorrel.Game.Config;

namespace Quorrel.Game.Throwing;

/// <summary>Where the knife finds its throw tuning: row 0 of the knife table, or the shipped values until it is loaded.</summary>
internal static class KnifeTuning
{
    /// <summary>The shipped row 0, used while the tables are still loading (and in scenes without them).</summary>
    public static readonly ConfigKnifeRecord Default = new()
    {
        id = 0,
        throwPower = 4f,
        maxKnifeAngle = 75,
        minKnifeAngle = 55,
        multiplyOfDistanswipeForAngle = 0.5f,
        multiplyOfDistanswipeForPower = 8f,
        maxPowerReach = 1300,
    };

    /// <summary>Row 0 of the scene's loaded knife table, or null while it is not loaded.</summary>
    public static ConfigKnifeRecord? Loaded(Scene scene) =>
        scene.GetService<ConfigManager>()?.configKnife?.RecordById(0);

    public static ConfigKnifeRecord For(Scene scene) => Loaded(scene) ?? Default;
}
