using System.Diagnostics;
using System.Text.Json;
using Quorrel.Desktop.Platform;
using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Tests.Platform;

public class LocalAnalyticsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorrel-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static List<JsonElement> ReadAll(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    // What a SIGKILL leaves: every whole line reads, and only the last one may be cut short (the kernel can stop
    // a write that spans a page at the kill), unterminated, for the next start to cut off.
    private static List<JsonElement> ReadAllAfterKill(string path)
    {
        string text = File.ReadAllText(path);
        int end = text.LastIndexOf('\n') + 1;
        return text[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void Each_event_is_one_json_line_with_utc_time_name_and_params_and_early_events_wait_for_the_start()
    {
        var now = new DateTime(2026, 12, 23, 14, 35, 7, 250, DateTimeKind.Utc);
        var a = new LocalAnalytics(_dir, () => now);
        a.LogEvent(AnalyticsEvents.TutorialBegin);
        Assert.False(File.Exists(a.path) && File.ReadAllText(a.path).Length > 0);
        Assert.Equal(DependencyStatus.Available, a.Check());
        a.Initialize();
        a.LogEvent(AnalyticsEvents.TutorialComplete, "timeTried", 3);
        a.Dispose();
        Assert.Equal(
            [
                """{"time":"2026-12-23T14:35:07.250Z","event":"tutorial_begin","params":{}}""",
                """{"time":"2026-12-23T14:35:07.250Z","event":"tutorial_complete","params":{"timeTried":3}}""",
            ],
            File.ReadAllLines(a.path));
    }

    [Fact]
    public void A_torn_last_line_is_cut_off_by_the_next_check_and_the_file_reads_again()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, LocalAnalytics.FileName);
        File.WriteAllText(path, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"event\":\"a\",\"params\":{}}\n{\"time\":\"2026-01-0");
        using var log = new LogRecorder();
        var a = new LocalAnalytics(_dir);
        Assert.Equal(DependencyStatus.Available, a.Check());
        a.Initialize();
        a.LogEvent("b");
        a.Dispose();
        Assert.Equal(["a", "b"], ReadAll(path).Select(e => e.GetProperty("event").GetString()));
        // The log is shared with tests running alongside: count only this folder's lines.
        Assert.Single(log.Of(LogLevel.Warning), w => w.Contains(_dir));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_fails_the_check_with_a_reason()
    {
        Directory.CreateDirectory(_dir);
        // A folder where the log file should be: the log cannot be opened.
        Directory.CreateDirectory(Path.Combine(_dir, LocalAnalytics.FileName));
        Assert.NotEqual(DependencyStatus.Available, new LocalAnalytics(_dir).Check());
    }

    [Fact]
    public void Killing_the_game_while_it_appends_leaves_every_line_readable_and_no_returned_event_missing()
    {
        string path = Path.Combine(_dir, LocalAnalytics.FileName);
        var acknowledged = new List<int>();
        // Three lives: each start must also cope with whatever the last kill left.
        for (int run = 0; run < 3; run++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorrel.Desktop.Tests.dll"));
            psi.ArgumentList.Add("analytics-append");
            psi.ArgumentList.Add(_dir);
            using var p = Process.Start(psi)!;
            var runAcks = new List<int>();
            int target = 20_000 + run * 7_919;
            while (runAcks.Count < target && p.StandardOutput.ReadLine() is { } line) runAcks.Add(int.Parse(line));
            p.Kill(); // SIGKILL on Unix: no chance to tidy up
            p.WaitForExit();
            Assert.True(runAcks.Count == target, $"child stopped early: {p.StandardError.ReadToEnd()}");
            acknowledged.AddRange(runAcks.Select(n => run * 1_000_000 + n));

            var lines = ReadAllAfterKill(path);
            var written = new HashSet<int>();
            int lifeOf = 0;
            foreach (var e in lines)
            {
                int n = e.GetProperty("params").GetProperty("n").GetInt32();
                if (n == 0) lifeOf++;
                written.Add((lifeOf - 1) * 1_000_000 + n);
            }
            Assert.DoesNotContain(acknowledged, n => !written.Contains(n));
        }
        // The next start's check leaves a file whose every line reads.
        Assert.Equal(DependencyStatus.Available, new LocalAnalytics(_dir).Check());
        Assert.NotEmpty(ReadAll(path));
    }
}
