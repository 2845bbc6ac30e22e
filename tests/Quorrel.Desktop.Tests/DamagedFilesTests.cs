using Quorrel.Bench;

namespace Quorrel.Desktop.Tests;

/// <summary>Runs of many game processes at once: alone, so their load never slows another test's window.</summary>
[CollectionDefinition("Game processes", DisableParallelization = true)]
public sealed class GameProcessesCollection { }

/// <summary>The game started on damaged files, a short seeded run of the damaged-files bench.</summary>
[Collection("Game processes")]
public class DamagedFilesTests
{
    [WindowFact]
    public void Every_start_on_a_damaged_file_runs_with_one_warning_or_refuses_naming_it()
    {
        var outcomes = FuzzFilesBench.Trials(40, seed: 17, workers: 4);

        Assert.Empty(outcomes.Where(o => o.fault is not null).Select(o => $"trial {o.trial} {o.file}: {o.mutation}: {o.fault}"));
        Assert.Equal(40, outcomes.Count);
        Assert.Contains(outcomes, o => o.verdict == "refused");
        Assert.Contains(outcomes, o => o.verdict == "warned");
    }
}
