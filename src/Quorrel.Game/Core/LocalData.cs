namespace Quorrel.Game.Core;

/// <summary>Settings and progress keys of the preferences store; the key is the value's name, exactly.</summary>
public enum LocalData
{
    BugCurrency,
    CurrentKnife,
    CurrentObstacle,
    HighestScore,
    Tutorial,
    RateApp,
    Mute,
    DontVibration,
    tryToPassTut,
    timeAskedReview,
}

/// <summary>Lifetime counter keys of the preferences store; the key is the value's name, exactly.</summary>
public enum DefineEnum
{
    COUNT_ASK_REVIEW,
    COUNT_HIGHSCORE,
    COUNT_TOTAL_KNIFE_THROW,
    COUNT_TOTAL_HIT,
    COUNT_BUGS_KILL,
    COUNT_LONGEST_STREAK,
    COUNT_ITEM_UNLOCKED,
}

/// <summary>Key texts without allocating: enum names are cached once.</summary>
public static class Keys
{
    private static readonly string[] LocalNames = Enum.GetNames<LocalData>();
    private static readonly string[] DefineNames = Enum.GetNames<DefineEnum>();

    public static string Of(LocalData key) => LocalNames[(int)key];
    public static string Of(DefineEnum key) => DefineNames[(int)key];

    /// <summary>The key under which ownership of a shop item is stored: its id in decimal.</summary>
    public static string OfItem(int shopId) => shopId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
