using System.Text.Json;
using Quorrel.Bench;

namespace Quorrel.Desktop.Tests;

/// <summary>Runs of many game processes at once: alone, so their load never slows another test's window.</summary>
[CollectionDefinition("Game processes", DisableParallelization = true)]
public sealed class GameProcessesCollection { }

/// <summary>The game started on damaged files, a short seeded run of the damaged-files bench.</summary>
[Collection("Game processes")]
public class DamagedFilesTests
{
    [Fact]
    public void Every_start_on_a_damaged_file_runs_with_one_warning_or_refuses_naming_it()
    {
        var outcomes = FuzzFilesBench.Trials(40, seed: 17, workers: 4);

        Assert.Empty(outcomes.Where(o => o.fault is not null).Select(o => $"trial {o.trial} {o.file}: {o.mutation}: {o.fault}"));
        Assert.Equal(40, outcomes.Count);
        Assert.Contains(outcomes, o => o.verdict == "refused");
        Assert.Contains(outcomes, o => o.verdict == "warned");
    }

    [Fact]
    public void A_save_at_the_top_of_the_counters_range_stays_there_through_play()
    {
        // Found by the damaged-files run: one more hit or bug wrapped the counters and the currency to about -2^31.
        string data = Directory.CreateTempSubdirectory("quorrel-top-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""
                { "version": 1, "ints": { "Tutorial": 1, "BugCurrency": {{int.MaxValue}}, "COUNT_TOTAL_HIT": {{int.MaxValue}},
                  "COUNT_TOTAL_KNIFE_THROW": {{int.MaxValue}}, "COUNT_BUGS_KILL": {{int.MaxValue}} }, "texts": {} }
                """);

            var (code, stdout, stderr) = GameProcess.Run(TimeSpan.FromMinutes(2), "--data-dir", data, "--autoplay", "8", "--headless", "--seed", "1");

            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.Contains("bugs=", stdout);
            using var saved = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
            var ints = saved.RootElement.GetProperty("ints");
            foreach (var key in new[] { "BugCurrency", "COUNT_TOTAL_HIT", "COUNT_TOTAL_KNIFE_THROW", "COUNT_BUGS_KILL" })
                Assert.Equal((key, int.MaxValue), (key, ints.GetProperty(key).GetInt32()));
        }
        finally { Directory.Delete(data, true); }
    }
}
