using System.Globalization;
using System.Text;

namespace Quorrel.Desktop.Balance;

/// <summary>The board's motion kinds as the balance report counts them, in the tables' order.</summary>
public enum BoardKind { none, moveX, moveY, moveX_Y, circle, rotate360, rotate360AndMove }

/// <summary>What one run did at one level: how the board moved, the throws, whether it was cleared.</summary>
public sealed class LevelVisit
{
    public int level;
    public BoardKind kind;
    public int throws, hits, bugKills;
    /// <summary>Game seconds the board stood at this level.</summary>
    public double seconds;
}

/// <summary>One run, from its first board to its loss (or the cap).</summary>
public sealed class RunTally
{
    public readonly List<LevelVisit> levels = new();
    /// <summary>The level the run was lost at, or null when it reached the cap alive.</summary>
    public int? lostAt;
    public int score;
}

/// <summary>Per level, over all runs: the figures of balance.csv and balance.png.</summary>
public sealed class LevelRow
{
    public int level, runsReached, throws, hits, bugKills, runsLost;
    public double seconds;
    public long scoreAtLoss;
    public readonly int[] kinds = new int[Enum.GetValues<BoardKind>().Length];
    public readonly int[] kindThrows = new int[Enum.GetValues<BoardKind>().Length];
    public readonly int[] kindHits = new int[Enum.GetValues<BoardKind>().Length];

    public double hitRate => throws == 0 ? double.NaN : hits / (double)throws;
    public double secondsPerThrow => throws == 0 ? double.NaN : seconds / throws;
    public double meanScoreAtLoss => runsLost == 0 ? double.NaN : scoreAtLoss / (double)runsLost;
    public double KindShare(BoardKind k) => runsReached == 0 ? 0 : kinds[(int)k] / (double)runsReached;
    public double KindHitRate(BoardKind k) => kindThrows[(int)k] == 0 ? double.NaN : kindHits[(int)k] / (double)kindThrows[(int)k];
}

public sealed class BalanceReport
{
    public int runs { get; private set; }

    /// <summary>"1 run", "2 runs".</summary>
    public static string Count(int n, string word) => n == 1 ? $"1 {word}" : $"{n} {word}s";
    public readonly SortedDictionary<int, LevelRow> rows = new();

    private readonly List<int> _highest = new();

    public void Add(RunTally run)
    {
        runs++;
        _highest.Add(run.levels.Count == 0 ? -1 : run.levels.Max(v => v.level));
        foreach (var v in run.levels)
        {
            if (!rows.TryGetValue(v.level, out var row)) rows[v.level] = row = new LevelRow { level = v.level };
            row.runsReached++;
            row.throws += v.throws;
            row.hits += v.hits;
            row.bugKills += v.bugKills;
            row.seconds += v.seconds;
            row.kinds[(int)v.kind]++;
            row.kindThrows[(int)v.kind] += v.throws;
            row.kindHits[(int)v.kind] += v.hits;
        }
        if (run.lostAt is { } at && rows.TryGetValue(at, out var lost))
        {
            lost.runsLost++;
            lost.scoreAtLoss += run.score;
        }
    }

    /// <summary>
    /// Runs still playing at the level: a run's level number also rises with a free miss and with a continue,
    /// so a run can skip a number it never loads; it is alive at every level up to its highest.
    /// </summary>
    public double ShareAlive(LevelRow row) => runs == 0 ? 0 : RunsAlive(row) / (double)runs;

    public int RunsAlive(LevelRow row) => _highest.Count(h => h >= row.level);

    public const string Header = "level,runs_reached,runs_alive,share_alive,throws,hits,hit_rate,bug_kills,mean_seconds_per_throw,"
        + "share_none,share_moveX,share_moveY,share_moveX_Y,share_circle,share_rotate360,share_rotate360AndMove,runs_lost,mean_score_at_loss,"
        + "hit_rate_none,hit_rate_moveX,hit_rate_moveY,hit_rate_moveX_Y,hit_rate_circle,hit_rate_rotate360,hit_rate_rotate360AndMove";

    public string ToCsv()
    {
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var r in rows.Values)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{r.level},{r.runsReached},{RunsAlive(r)},{F(ShareAlive(r))},{r.throws},{r.hits},{F(r.hitRate)},{r.bugKills},{F(r.secondsPerThrow)}");
            foreach (var k in Enum.GetValues<BoardKind>()) sb.Append(',').Append(F(r.KindShare(k)));
            sb.Append(CultureInfo.InvariantCulture, $",{r.runsLost},{F(r.meanScoreAtLoss)}");
            foreach (var k in Enum.GetValues<BoardKind>()) sb.Append(',').Append(F(r.KindHitRate(k)));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    // Empty where there is nothing to divide (no throws, no losses), so a spreadsheet reads it as missing.
    private static string F(double v) => double.IsNaN(v) ? "" : v.ToString("0.####", CultureInfo.InvariantCulture);
}
