using Quorrel.Bench;

namespace Quorrel.Desktop.Tests;

/// <summary>A short seeded run of the crash trials: the game killed during headless autoplay and started again.</summary>
[Collection("Game processes")]
public class CrashDuringPlayTests
{
    [Fact]
    public void A_game_killed_during_play_starts_again_on_a_whole_store_with_no_counter_gone_back()
    {
        var report = CrashTrialsBench.Trials(trials: 8, seed: 11);

        Assert.True(report.failure is null, report.failure);
        Assert.Equal(8, report.kills);
        Assert.True(report.throwsSeen > 0, "no throw ever reached the disk: the trials never killed the game during play");
    }
}
