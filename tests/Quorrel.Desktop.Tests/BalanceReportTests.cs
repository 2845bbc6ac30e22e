/*
 * Checks the balance command from its arithmetic to the files it writes. Hand-made run tallies,
 * filled with level visits, go into a BalanceReport, and its CSV and drawn levels are compared
 * with figures worked out by hand. The saved plot is read back as raw PNG bytes, and bad options
 * go straight to BalanceCommand.Run with string writers for its output. Only the last test starts
 * a child process, which plays the same seeded runs twice to show that the CSV repeats.
 */
using Quorrel.Desktop.Balance;

namespace Quorrel.Desktop.Tests;

public class BalanceReportTests
{
    /// <summary>
    /// Builds one visit to a level. The seconds cover the whole visit, not one throw, so a visit of
    /// 2 throws in 5 seconds counts as 2.5 seconds a throw.
    /// </summary>
    private static LevelVisit V(int level, int throws, int hits, BoardKind kind = BoardKind.none, int bugs = 0, double seconds = 2) =>
        new() { level = level, throws = throws, hits = hits, kind = kind, bugKills = bugs, seconds = seconds };

    [Fact]
    public void Figures_per_level_count_throws_kinds_losses_and_runs_alive_past_skipped_numbers()
    {
        var report = new BalanceReport();
        // Lost at level 1 after a miss on a sliding board.
        var a = new RunTally { lostAt = 1, score = 1 };
        a.levels.AddRange([V(0, 1, 1), V(1, 2, 0, BoardKind.moveX, seconds: 5)]);
        // A continue at level 1 skips the number 2: the run is alive there all the same, and lost at 3.
        var b = new RunTally { lostAt = 3, score = 3 };
        b.levels.AddRange([V(0, 1, 1, bugs: 1), V(1, 2, 1, BoardKind.rotate360), V(3, 1, 0, BoardKind.circle)]);
        report.Add(a);
        report.Add(b);

        var lines = report.ToCsv().TrimEnd('\n').Split('\n');
        Assert.Equal(BalanceReport.Header, lines[0]);
        // Rows are keyed by their first column, the level; ToDictionary throws if a level is
        // written twice.
        var byLevel = lines.Skip(1).ToDictionary(l => l.Split(',')[0], l => l.Split(','));
        // Looks a cell up by its header name, so a column added or moved does not disturb the
        // test. A misspelt name gives index -1 and throws.
        string Col(string level, string name) => byLevel[level][Array.IndexOf(BalanceReport.Header.Split(','), name)];

        // Neither run visited level 2, so it gets no row at all rather than a row of zeros.
        Assert.Equal(["0", "1", "3"], byLevel.Keys);
        Assert.Equal("2", Col("0", "runs_reached"));
        Assert.Equal("1", Col("0", "hit_rate"));
        Assert.Equal("1", Col("0", "bug_kills"));
        // The two visits to level 1 add up to 1 hit in 4 throws, 0.25, and to 5 + 2 = 7 seconds
        // over 4 throws, 1.75.
        Assert.Equal("0.25", Col("1", "hit_rate"));
        Assert.Equal("1.75", Col("1", "mean_seconds_per_throw"));
        // Shares are of visits: one of the two at this level was on moveX and the other on
        // rotate360.
        Assert.Equal("0.5", Col("1", "share_moveX"));
        Assert.Equal("0.5", Col("1", "share_rotate360"));
        Assert.Equal("1", Col("1", "runs_lost"));
        Assert.Equal("1", Col("1", "mean_score_at_loss"));
        Assert.Equal("1", Col("3", "runs_reached"));
        // Only the second of the two runs got this far, 1 / 2.
        Assert.Equal("0.5", Col("3", "share_alive"));
        Assert.Equal("3", Col("3", "mean_score_at_loss"));
        // The rate per kind takes only the visits of that kind: 0 of 2 on moveX, 1 of 2 on
        // rotate360. A kind that was thrown at and missed reads 0, while one not met at this
        // level, like circle, stays empty.
        Assert.Equal("0", Col("1", "hit_rate_moveX"));
        Assert.Equal("0.5", Col("1", "hit_rate_rotate360"));
        Assert.Equal("", Col("1", "hit_rate_circle"));
        // No one lost at level 0: nothing to average, left empty for a spreadsheet.
        Assert.Equal("", Col("0", "mean_score_at_loss"));
    }

    /// <summary>
    /// 20 runs give exactly 1, while 21 give 1.05 and so 2; a single run gives 0.05, which still
    /// rounds up to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 2)]
    [InlineData(30, 2)] // 5 % of 30 is 1.5: a level one run reached is not drawn
    [InlineData(200, 10)]
    [InlineData(1000, 50)]
    public void A_level_is_drawn_when_at_least_5_percent_of_the_runs_rounded_up_reached_it(int runs, int least)
    {
        Assert.Equal(least, BalancePlot.MinRuns(runs));
        var report = new BalanceReport();
        for (int i = 0; i < runs; i++)
        {
            var run = new RunTally { lostAt = 1, score = 1 };
            run.levels.Add(V(0, 1, 1));
            // `least` runs reach level 1 and one fewer reach level 2.
            if (i < least) run.levels.Add(V(1, 1, 1));
            // Where least is 1 no run gets here, so level 2 has no visits at all.
            if (i < least - 1) run.levels.Add(V(2, 1, 1));
            report.Add(run);
        }
        // Level 1 sits exactly on the limit and level 2 one run below it, so a limit that is off
        // by one either way fails.
        Assert.Equal([0, 1], BalancePlot.Drawn(report).Select(r => r.level));
    }

    [Fact]
    public void The_table_rows_are_marked_where_they_start_and_counts_read_in_the_singular_or_plural()
    {
        // These are the shipped tables, so a change to their data can move the starts, and the 10
        // below has to follow.
        var tables = Quorrel.Game.Config.TableSet.FromResources(ShippedResources.Open(), out _)!;
        var starts = BalancePlot.RowBoundaries(tables);
        // Being equal to its own sorted copy means the list ascends; a repeated start would still
        // pass.
        Assert.Equal(starts.Order(), starts);
        Assert.Contains(10, starts); // the shipped motion chances change at level 10
        Assert.DoesNotContain(0, starts);
        Assert.Equal(("1 run", "2 runs", "0 runs"), (BalanceReport.Count(1, "run"), BalanceReport.Count(2, "run"), BalanceReport.Count(0, "run")));
    }

    [Fact]
    public void The_plot_is_a_png_of_the_stated_size()
    {
        var report = new BalanceReport();
        var run = new RunTally { lostAt = 2, score = 2 };
        run.levels.AddRange([V(0, 1, 1), V(1, 1, 1, BoardKind.moveY), V(2, 3, 0, BoardKind.rotate360AndMove)]);
        report.Add(run);
        string file = Path.Combine(Path.GetTempPath(), $"quorrel-balance-{Guid.NewGuid():N}.png");
        try
        {
            // The marks include 5, past the deepest level visited here, which is 2, and the file
            // has to be written all the same.
            BalancePlot.Save(report, file, "test", [1, 5]);
            var bytes = File.ReadAllBytes(file);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            // In a PNG the signature takes 8 bytes and the length and type of the header chunk 8
            // more, so the width starts at byte 16 and the height at 20. Both are big-endian:
            // bytes 0, 0, 4, 0 read as 4 << 8 = 1024.
            int w = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
            int h = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
            Assert.Equal((BalancePlot.Width, BalancePlot.Height), (w, h));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("--runs 5", "--out DIR is needed")]
    [InlineData("--runs 0 --out x", "--runs wants a whole number of at least 1, not '0'")]
    [InlineData("--seed many --out x", "--seed wants a whole number, not 'many'")]
    [InlineData("--out x --fast", "unknown option --fast")]
    public void Bad_options_are_refused_with_the_usage(string args, string says)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        // The arguments are cut at single spaces, so a case in this table cannot hold a value with
        // a space in it.
        Assert.Equal(2, BalanceCommand.Run(args.Split(' '), o, e));
        Assert.Contains(says, e.ToString());
        Assert.Contains(BalanceCommand.Usage, e.ToString());
    }

    [Fact]
    public void The_command_plays_seeded_runs_shows_its_progress_and_writes_the_same_report_for_the_same_seed()
    {
        string dir = Directory.CreateTempSubdirectory("quorrel-balance-").FullName;
        try
        {
            string Report(string name)
            {
                // Only the output folder differs between two calls, so a difference in the CSV can
                // only come from something the seed does not govern.
                var (code, stdout, stderr) = GameProcess.Run(TimeSpan.FromMinutes(3), "balance", "--runs", "3", "--seed", "5", "--max-level", "6", "--out", Path.Combine(dir, name));
                Assert.True(code == 0, stderr);
                Assert.Contains("balance: 3/3 runs, about 0:00 left", stderr);
                Assert.StartsWith("balance: 3 runs, levels 0 to ", stdout);
                // The picture itself is not compared, only that it is too big to be an almost
                // empty file.
                Assert.True(new FileInfo(Path.Combine(dir, name, "balance.png")).Length > 10_000);
                return File.ReadAllText(Path.Combine(dir, name, "balance.csv"));
            }
            string csv = Report("a");
            var rows = csv.TrimEnd('\n').Split('\n');
            Assert.Equal(BalanceReport.Header, rows[0]);
            // Every run plays from level 0; the cap ends each run alive at level 6.
            Assert.StartsWith("0,3,3,1,", rows[1]);
            Assert.Equal(csv, Report("b"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
