/*
 * Checks the designers' command-line options for tables, recordings and replays, mostly by
 * starting the game and reading its exit code and output; one test calls DesignerRun.Prepare
 * directly. The test framework makes a new instance for each test, so each gets its own temporary
 * folder, which Dispose removes. Tables copies the repository's CSV files there, RecordingOf
 * writes a recording bound to the hash of such a folder, and three small helpers make recordings
 * that must be turned down. Order matters where a recording is meant to go stale: it is made first
 * and the tables are edited afterwards.
 */
using Quorrel.Game.Config;

namespace Quorrel.Desktop.Tests;

/// <summary>The designers' options as a player's shell runs them: tables from CSV, recorded runs and replays.</summary>
public class DesignerRunTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("quorrel-designer-").FullName;
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    public void Dispose() => Directory.Delete(_tmp, true);

    /// <summary>
    /// Gives the test its own copy of the repository's tables, free to be edited. The repository is
    /// found by walking up from the test binaries until a folder holds Quorrel.slnx; running out of
    /// parents throws. A second call in the same test would overwrite edits made to the copies.
    /// </summary>
    private string Tables()
    {
        string dir = Path.Combine(_tmp, "tables");
        Directory.CreateDirectory(dir);
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quorrel.slnx")))
            {
                foreach (var f in Directory.GetFiles(Path.Combine(d.FullName, "data", "tables"), "*.csv"))
                    File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), overwrite: true);
                return dir;
            }
        throw new InvalidOperationException("Quorrel.slnx not found");
    }

    // A recording's first line, made with the tables of a folder.
    private string RecordingOf(string tables)
    {
        // The hash is taken at this moment, so any later edit in the folder leaves the recording
        // behind its tables.
        var set = TableSet.FromCsvFolder(tables, new List<string>())!;
        string file = Path.Combine(_tmp, "run.jsonl");
        // The folder's path goes into the JSON as it is, so it must hold no quote or backslash.
        File.WriteAllText(file, "{\"run\":\"quorrel\",\"format\":1,\"seed\":3,\"tables\":\"" + set.hash + "\",\"tablesFrom\":\"" + tables
            + "\",\"autoplay\":null,\"clock\":\"2026-01-01T00:00:00Z\",\"screen\":[540,960],\"store\":[]}\n{\"frame\":0,\"dt\":0.016666666666666666}\n");
        return file;
    }

    [Fact]
    public void Tables_that_work_but_not_as_they_read_start_with_the_warning_named()
    {
        string tables = Tables();
        // The rates add up to 50 + 0 + 0 + 0 = 50. The missing 50 is counted as standing still,
        // which together with the fixed 50 gives the "100 still" of the warning. The run must
        // still be prepared: a warning is not a refusal.
        File.WriteAllText(Path.Combine(tables, "ConfigPercentageObstacle.csv"),
            "id,randomRateFixedObstacle,randomRateMovingObstacle,randomRateRotatingObstacle,randomRateCombinedObstacle\n0,50,0,0,0\n");
        using var run = DesignerRun.Prepare(CommandLine.Parse(["--tables", tables, "--headless", "--frames", "1"]), out string? refusal);
        Assert.Null(refusal);
        Assert.Equal([$"{Path.Combine(tables, "ConfigPercentageObstacle.csv")}:2:3: warning: rates add up to 50, not 100: the other 50 % stand still (100 still, 0 moving, 0 spinning, 0 spin and slide)"], run!.warnings);
    }

    [Fact]
    public void Designer_options_that_cannot_work_are_refused_before_anything_opens()
    {
        string tables = Tables();
        // Must come before ConfigGameData.csv is rewritten below: the recording then carries the
        // old hash while its tablesFrom names the edited folder, which is what the "tables differ"
        // case needs.
        string run = RecordingOf(tables);
        File.WriteAllText(Path.Combine(tables, "ConfigGameData.csv"), "durationNormalCountDown,durationRotatingBoardCountDown\n2,4\n");
        string bad = Path.Combine(_tmp, "bad");
        Directory.CreateDirectory(bad);
        foreach (var f in Directory.GetFiles(tables)) File.Copy(f, Path.Combine(bad, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(bad, "ConfigKnife.csv"), "id,throwPower,maxKnifeAngle,minKnifeAngle,multiplyOfDistanswipeForAngle,multiplyOfDistanswipeForPower,maxPowerReach\n0,4,steep,55,0.5,8,1300\n");

        var cases = new (string[] args, string says)[]
        {
            (["--tables", bad], $"{Path.Combine(bad, "ConfigKnife.csv")}:2:3: 'steep' is not a whole number"),
            (["--tables", Path.Combine(_tmp, "none")], "is not a folder"),
            // The run was recorded before the designer changed a table: it would not play the same.
            (["--replay", run], "the tables differ from the ones the run was recorded with"),
            (["--replay", Path.Combine(_tmp, "missing.jsonl")], "cannot replay:"),
            (["--replay", Path.Combine(bad, "ConfigShop.csv")], "not a recorded run"),
            (["--record", _tmp], "it is a folder"),
            (["--replay", "/dev/zero"], "cannot replay: /dev/zero: cannot read: it is not a regular file"),
            (["--replay", Fifo()], "cannot replay: "),
            (["--replay", Huge()], "cannot replay: "),
            (["--replay", Unplaceable()], "touch x 3E+38 is not a place on a screen"),
            (["--record", "x.jsonl", "--replay", run], "--record and --replay do not go together"),
            (["--data-dir", _tmp, "--replay", run], "--replay plays in a folder of its own"),
        };
        foreach (var (args, says) in cases)
        {
            var (code, stdout, stderr) = StartupFaultTests.Run(NoDisplay, args);
            // All cases share one loop, so the failure text repeats the arguments to show which
            // one broke.
            Assert.True(code == 2 && stderr.Contains(says), $"{string.Join(' ', args)}: exit {code}, stderr: {stderr}");
            Assert.DoesNotContain("crashed", stderr);
            // Only cases whose first argument is --replay are held to a single line of error
            // output; the pairs that begin with --record or --data-dir are not.
            if (args[0] == "--replay") Assert.Single(stderr.Trim().Split('\n'));
            Assert.Equal("", stdout);
        }
    }

    /// <summary>
    /// Called straight from the C library, which takes the path as UTF-8 bytes and returns 0 on
    /// success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")] private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Makes a named pipe that nobody writes to. A plain open for reading would wait for a writer,
    /// so the game has to turn the pipe down without blocking on it.
    /// </summary>
    private string Fifo()
    {
        string p = Path.Combine(_tmp, "pipe.jsonl");
        // C# has no octal literals: 0x1B6 is octal 666, read and write for everyone before the
        // umask is applied.
        Assert.Equal(0, mkfifo(p, 0x1B6));
        return p;
    }

    /// <summary>
    /// Sets a length of 65 × 1,048,576 = 68,157,440 bytes without writing any content, so the file
    /// is quick to make.
    /// </summary>
    private string Huge()
    {
        string p = Path.Combine(_tmp, "huge.jsonl");
        using (var f = File.Create(p)) f.SetLength(65L << 20);
        return p;
    }

    /// <summary>
    /// The header is well formed so that reading gets as far as the touch on the second line. 3e38
    /// still fits a float, whose limit is about 3.4e38, so it is a finite number that only a check
    /// of its range can refuse. The test expects the touch to be reported, not the table hash "x".
    /// </summary>
    private string Unplaceable()
    {
        string p = Path.Combine(_tmp, "far.jsonl");
        File.WriteAllText(p, "{\"run\":\"quorrel\",\"format\":1,\"seed\":3,\"tables\":\"x\",\"tablesFrom\":\"shipped\",\"autoplay\":null,\"clock\":\"2026-01-01T00:00:00Z\",\"screen\":[540,960],\"store\":[]}\n{\"frame\":0,\"touch\":0,\"down\":true,\"x\":3e38,\"y\":5}\n");
        return p;
    }

    [WindowFact]
    public void A_recorded_window_run_replays_as_the_same_run_and_can_be_shot_at_any_frame()
    {
        string run = Path.Combine(_tmp, "window.jsonl");
        // The seed is given only here. The replays below get just the file, whose header carries
        // the seed, and --data-dir would be refused beside --replay.
        var (code, stdout, stderr) = GameProcess.Run(TimeSpan.FromMinutes(2), "--data-dir", Path.Combine(_tmp, "data"), "--seed", "9", "--frames", "90", "--record", run);
        Assert.True(code == 0, stderr);
        Assert.Contains("record: 90 frames", stdout);

        (code, stdout, stderr) = GameProcess.Run(TimeSpan.FromMinutes(2), "--replay", run);
        Assert.True(code == 0, stderr);
        Assert.Contains("replay: the same run: 90 frames", stdout);

        string shot = Path.Combine(_tmp, "frame40.png");
        (code, stdout, stderr) = GameProcess.Run(TimeSpan.FromMinutes(2), "--replay", run, "--frames", "40", "--screenshot", shot);
        Assert.True(code == 0, stderr);
        Assert.Contains("replay: stopped at frame 40 of 90", stdout);
        // The size shows only that an image was written; its content is not compared.
        Assert.True(new FileInfo(shot).Length > 1000);
    }

    [Fact]
    public void A_seeded_autoplay_run_replays_to_the_same_end_and_is_refused_once_its_tables_are_edited()
    {
        string tables = Tables();
        string run = Path.Combine(_tmp, "autoplay.jsonl");
        var (code, stdout, stderr) = GameProcess.Run(TimeSpan.FromMinutes(2), "--headless", "--autoplay", "12", "--seed", "1",
            "--tables", tables, "--data-dir", Path.Combine(_tmp, "data"), "--record", run);
        Assert.True(code == 0, stderr);
        // Single insists on exactly one tally line. The whole line is kept and looked for again in
        // the replay's output, so any count that differs fails the test.
        string tally = stdout.Split('\n').Single(l => l.StartsWith("autoplay:", StringComparison.Ordinal));
        Assert.Contains("throws=12", tally);
        // A run without a hit would make the comparison with its replay too weak.
        Assert.DoesNotContain("hits=0", tally);

        (code, stdout, stderr) = GameProcess.Run(TimeSpan.FromMinutes(2), "--headless", "--replay", run);
        Assert.True(code == 0, stderr);
        Assert.Contains("replay: the same run", stdout);
        // The bot plays along with its finger shut out; its own tally comes out the same.
        Assert.Contains(tally, stdout);

        // The designer moves a board: the recording no longer describes a run these tables would play.
        string boards = Path.Combine(tables, "ConfigObstacle.csv");
        // Turns one 2 into 1.5 wherever this run of fields occurs. The pattern has to follow the
        // shipped table: if it matched nothing, the file and its hash would stay the same and the
        // replay would be accepted instead of ending with code 2.
        File.WriteAllText(boards, File.ReadAllText(boards).Replace(",8,36,2,2,5,", ",8,36,1.5,2,5,"));
        (code, stdout, stderr) = GameProcess.Run(TimeSpan.FromMinutes(2), "--headless", "--replay", run);
        Assert.Equal(2, code);
        Assert.Contains("the tables differ from the ones the run was recorded with", stderr);
    }
}
