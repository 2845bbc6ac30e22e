/*
 * Starts the game as its own process on broken, extreme or missing files and judges how each start
 * ends. One test hands forty seeded trials to FuzzFilesBench and only reads the outcomes. The
 * other two build a temporary folder, run the program headless on autoplay and check exit code,
 * output or saved file; their finally blocks remove the folder even when an assertion fails. The
 * collection declared here switches parallel running off, and test classes join it by its name
 * string.
 */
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

        // Faults become sentences before the check, so a failing run prints the trial number, file
        // and mutation instead of a bare count.
        Assert.Empty(outcomes.Where(o => o.fault is not null).Select(o => $"trial {o.trial} {o.file}: {o.mutation}: {o.fault}"));
        Assert.Equal(40, outcomes.Count);
        // Both verdicts must turn up among the 40 trials; otherwise a run in which every start was
        // refused, or none was, would pass as well.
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
            // In a $$ string single braces are plain JSON and only doubled ones insert a value.
            File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""
                { "version": 1, "ints": { "Tutorial": 1, "BugCurrency": {{int.MaxValue}}, "COUNT_TOTAL_HIT": {{int.MaxValue}},
                  "COUNT_TOTAL_KNIFE_THROW": {{int.MaxValue}}, "COUNT_BUGS_KILL": {{int.MaxValue}} }, "texts": {} }
                """);

            var (code, stdout, stderr) = GameProcess.Run(TimeSpan.FromMinutes(2), "--data-dir", data, "--autoplay", "8", "--headless", "--seed", "1");

            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.Contains("bugs=", stdout);
            using var saved = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
            var ints = saved.RootElement.GetProperty("ints");
            // Key and value are compared as a pair so that a failure names the counter that moved.
            foreach (var key in new[] { "BugCurrency", "COUNT_TOTAL_HIT", "COUNT_TOTAL_KNIFE_THROW", "COUNT_BUGS_KILL" })
                Assert.Equal((key, int.MaxValue), (key, ints.GetProperty(key).GetInt32()));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public async Task A_table_missing_beside_the_program_is_read_from_the_copy_built_into_it_headless_too()
    {
        // The start-up check read the built-in copy while the headless game read only the folder, and waited for it.
        string build = Directory.CreateTempSubdirectory("quorrel-build-").FullName;
        try
        {
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(AppContext.BaseDirectory, file);
                // The match is case-sensitive: "quorrel." takes in quorrel.dll but leaves out
                // Quorrel.Desktop.Tests.dll, which is why the capitalised assemblies are listed by
                // name.
                bool game = rel.StartsWith("quorrel.", StringComparison.Ordinal) || rel.StartsWith("Resources", StringComparison.Ordinal)
                    || rel.StartsWith("runtimes/linux-x64", StringComparison.Ordinal) || rel is "Quorrel.Game.dll" or "Quorrel.Engine.dll" or "Jitter2.dll" or "Raylib-cs.dll";
                if (!game) continue;
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(build, rel))!);
                File.Copy(file, Path.Combine(build, rel));
            }
            // The table is deleted from the copied build, so the folder the tests run from stays
            // whole.
            File.Delete(Path.Combine(build, "Resources", "Config", "ConfigKnife.json"));

            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(build, "quorrel.dll"), "--data-dir", Path.Combine(build, "data"), "--autoplay", "3", "--headless", "--seed", "2" })
                psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Both pipes are drained at the same time; read one after the other, the unread one
            // could fill up and stall the game.
            var stderr = p.StandardError.ReadToEndAsync();
            string stdout = await p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not finish");
            string said = await stderr;

            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {said}");
            Assert.StartsWith("autoplay: throws=3 ", stdout);
            // Falling back to the built-in table must be silent, so even a warning fails the test.
            Assert.Equal("", said);
        }
        finally { Directory.Delete(build, true); }
    }
}
