using Quorrel.Game.Config;

namespace Quorrel.Desktop.Balance;

/// <summary>One run of the autoplay bot, headless, from its first board to its loss.</summary>
public static class BalanceRun
{
    public static RunTally Play(TableSet tables, int seed, int maxLevel)
    {
        _ = tables; _ = seed; _ = maxLevel;
        return new RunTally();
    }
}
