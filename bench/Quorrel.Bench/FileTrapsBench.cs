/*
 * Crosses each file the game touches with each trap in Cases, giving every pair its own folder
 * under one temporary root. Files ties a name and a relative path to the game code that uses it;
 * Run takes a sample of the file, plants the trap at that path, runs the use on a thread of its
 * own under a time limit and judges how it ended. A hang, an escaped exception or a touched link
 * target makes the exit code 1. The pipes come from libc's mkfifo, so a Unix system is needed.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Quorrel.Desktop;
using Quorrel.Desktop.Platform;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;

namespace Quorrel.Bench;

/// <summary>
/// Every file the game reads or writes, each met by what a data folder can hold in its place: a pipe, a
/// folder, a link to a file outside, a dangling link, a byte-order mark, a copy cut short and a huge copy.
/// Each case runs the game's own code for that file (as the game calls it) on a fresh folder and is judged:
/// it must not block, not throw out of the game, and not write through a link to outside the folder.
/// </summary>
public static class FileTrapsBench
{
    /// <summary>
    /// A use still running after this long is judged a hang.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    private static readonly string[] Cases = ["fifo", "folder", "link-outside", "dangling-link", "bom", "truncated", "huge"];

    /// <summary>
    /// The path in "at" is relative to the data folder and may name a subfolder; "use" is handed
    /// the data folder, not the file.
    /// </summary>
    private sealed record Kept(string name, string at, Action<string> use);

    /// <summary>
    /// Hands back its bytes at once, so the shared image can be written without a window to
    /// capture.
    /// </summary>
    private sealed class Capture(byte[] png) : IScreenCapture
    {
        public void Request() { }
        public byte[]? CapturePng() => png;
    }

    private sealed class Cache(string dir) : ITemporaryCache
    {
        public string temporaryCachePath => dir;
    }

    private static readonly RunHeader Header = new() { tables = "x" };

    private static IEnumerable<Kept> Files(string tables) =>
    [
        new("prefs.json", "prefs.json", d => { var p = new FilePreferences(d); p.SetInt("BugCurrency", 3); p.Save(); }),
        new("achievements.json", "achievements.json", d => new LocalGameServices(d).IncrementAchievement(AchievementNames.YoungHunter, 4)),
        new("review.json", "review.json", d => _ = new LocalReviewClient(new Scene(), d).storedStars),
        new("reminder.json", "reminder.json", d =>
        {
            var r = new DesktopReminders(d, toolFolders: []);
            r.TakeMissedReminder();
            r.Schedule("Quorrel", "Come back", TimeSpan.FromHours(1), "");
            r.Flush(Patience);
        }),
        new("window.json", "window.json", d => WindowSettings.Load(d).Save(d)),
        new("analytics.jsonl", "analytics.jsonl", d =>
        {
            using var a = new LocalAnalytics(d);
            a.Check();
            a.Initialize();
            a.LogEvent("trap");
        }),
        new("quorrel.log", "quorrel.log", d => { using (new LogFile(Path.Combine(d, "quorrel.log"))) Log.Info("file-traps"); }),
        new("quorrel.lock", "quorrel.lock", d => DataFolderLock.TryTake(d, out _)?.Dispose()),
        new("shared img.png", "cache/shared img.png", d =>
        {
            var scene = new Scene();
            scene.SetService<IScreenCapture>(new Capture([0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]));
            scene.SetService<ITemporaryCache>(new Cache(Path.Combine(d, "cache")));
            SharedImage.Write(scene);
        }),
        new("--record FILE", "run.jsonl", d =>
        {
            // As the designer's run attaches it: a file that cannot be made leaves the game playing, unrecorded.
            RunRecorder recorder;
            // Only the making of the recorder is guarded; an exception out of Finish still counts
            // as a crash.
            try { recorder = RunRecorder.ToFile(new Scene(), Path.Combine(d, "run.jsonl"), Header); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            recorder.Finish([]);
        }),
        new("--replay FILE", "run.jsonl", d =>
        {
            // Any exception other than RunFileException escapes and is judged a crash.
            try { RunFile.Read(Path.Combine(d, "run.jsonl")); }
            catch (RunFileException) { } // refused in one line: what a bad recording gets
        }),
        new("tables CSV", "tables/ConfigShop.csv", d =>
        {
            string dir = Path.Combine(d, "tables");
            Directory.CreateDirectory(dir);
            // A name already held by a file, a link or a folder is left alone, so the trap planted
            // at ConfigShop.csv is not replaced by a good copy.
            foreach (var f in Directory.GetFiles(tables, "*.csv"))
                if (!File.Exists(Path.Combine(dir, Path.GetFileName(f))) && !DataFile.IsLink(Path.Combine(dir, Path.GetFileName(f))) && !Directory.Exists(Path.Combine(dir, Path.GetFileName(f))))
                    File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            TableSet.FromCsvFolder(dir, new List<string>());
        }),
    ];

    /// <summary>
    /// Returns 0 when the pipe was made. The mode Run passes, 0x1B6, is octal 666, which C# has no
    /// literal for.
    /// </summary>
    [DllImport("libc", SetLastError = true)] private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static int Run(string[] args)
    {
        string tables = FindTables();
        string root = Directory.CreateTempSubdirectory("quorrel-file-traps-").FullName;
        int n = 0, hangs = 0, outside = 0, crashes = 0;
        using var quiet = new LogRecorder(); // the game's warnings are expected here; the verdicts are the output
        try
        {
            foreach (var kept in Files(tables))
            {
                // Taken once per file, before any trap is set; the bom, truncated and huge cases
                // are all built from it.
                byte[] sample = Sample(kept, root, tables);
                foreach (var trap in Cases)
                {
                    n++;
                    // The two folders are siblings, such as 001/data and 001/outside, so a link to
                    // the target really leads out of the data folder. New folders for each case
                    // also keep a hung use away from the cases after it.
                    string data = Path.Combine(root, $"{n:000}", "data"), far = Path.Combine(root, $"{n:000}", "outside");
                    Directory.CreateDirectory(data);
                    Directory.CreateDirectory(far);
                    string at = Path.Combine(data, kept.at), target = Path.Combine(far, "target");
                    // Paths such as "cache/shared img.png" need their parent folder before a trap
                    // can be planted there.
                    Directory.CreateDirectory(Path.GetDirectoryName(at)!);
                    // The loader should meet one bad table among whole ones, so the others are
                    // copied in first.
                    if (kept.name == "tables CSV") CopyTables(tables, Path.GetDirectoryName(at)!, except: Path.GetFileName(at));
                    byte[] precious = "precious, not the game's\n"u8.ToArray();
                    switch (trap)
                    {
                        // Opening a pipe that nobody holds at the other end can block for good,
                        // which is what the time limit is there to catch.
                        case "fifo": if (mkfifo(at, 0x1B6) != 0) throw new IOException($"mkfifo {at}"); break;
                        case "folder": Directory.CreateDirectory(at); break;
                        case "link-outside": File.WriteAllBytes(target, precious); File.CreateSymbolicLink(at, target); break;
                        // The target is not created, so anything found there afterwards was made
                        // through the link.
                        case "dangling-link": File.CreateSymbolicLink(at, target); break;
                        case "bom": File.WriteAllBytes(at, [0xEF, 0xBB, 0xBF, .. sample]); break;
                        // Whole-number half: a sample of 25 bytes is cut to 12.
                        case "truncated": File.WriteAllBytes(at, sample[..(sample.Length / 2)]); break;
                        // The good content comes first and SetLength extends the file to 100 MiB,
                        // so the start looks right and the rest does not.
                        case "huge": using (var f = File.Create(at)) { f.Write(sample); f.SetLength(100L << 20); } break;
                    }
                    var sw = Stopwatch.StartNew();
                    // A blocked use cannot be cancelled, only left behind. LongRunning gives it a
                    // thread outside the pool, so a hang does not use up pool threads for later
                    // cases.
                    var run = Task.Factory.StartNew(() => kept.use(data), TaskCreationOptions.LongRunning);
                    string verdict;
                    // Wait rethrows what the use threw; it is dropped here because the verdict
                    // reads it from run.Exception. On a timeout Wait just returns false.
                    try { run.Wait(Patience); } catch (AggregateException) { }
                    // The hang test comes first, since an unfinished task has no exception to show
                    // yet. The link targets are examined only once the use has ended without
                    // throwing.
                    if (!run.IsCompleted) { verdict = "HANG"; hangs++; }
                    else if (run.Exception is { } e) { verdict = "CRASH: " + Log.OneLine(e.InnerException?.Message ?? e.Message, 200); crashes++; }
                    else if (trap == "link-outside" && !File.ReadAllBytes(target).AsSpan().SequenceEqual(precious)) { verdict = "OUTSIDE WRITE: the link's target changed"; outside++; }
                    else if (trap == "dangling-link" && (File.Exists(target) || Directory.Exists(target))) { verdict = "OUTSIDE WRITE: the link's target was made"; outside++; }
                    else verdict = "ok";
                    Console.WriteLine($"file-traps: {kept.name} {trap}: {verdict} ({sw.Elapsed.TotalMilliseconds:0} ms)");
                }
            }
        }
        finally
        {
            // Clearing up is best effort, as a hung use may still hold something in its folder; a
            // failure here must not hide the verdicts.
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.WriteLine($"file-traps: cases={n} hangs={hangs} outside-writes={outside} crashes={crashes}");
        return hangs + outside + crashes == 0 ? 0 : 1;
    }

    // A whole copy of the file as the game makes it (or, for what it only reads, as it would find it).
    private static byte[] Sample(Kept kept, string root, string tables)
    {
        if (kept.name == "tables CSV") return File.ReadAllBytes(Path.Combine(tables, "ConfigShop.csv"));
        string data = Path.Combine(root, "sample-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The review and replay uses only read their files, so running them would produce no
        // sample; one is written out here and the other recorded below.
        if (kept.name == "review.json") return "{\"stars\":4,\"answeredAt\":\"2026-01-01T00:00:00Z\"}"u8.ToArray();
        if (kept.name == "--replay FILE") RunRecorder.ToFile(new Scene(), Path.Combine(data, "run.jsonl"), Header).Finish([]);
        else kept.use(data);
        string file = Path.Combine(data, kept.at);
        // When a use leaves no file behind, the sample is the two bytes "{}", and the truncated
        // case then holds a single brace.
        return File.Exists(file) ? File.ReadAllBytes(file) : "{}"u8.ToArray();
    }

    private static void CopyTables(string from, string to, string except)
    {
        foreach (var f in Directory.GetFiles(from, "*.csv"))
            if (Path.GetFileName(f) != except) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    private static string FindTables()
    {
        // Climbs from the bench's own folder until one holds Quorrel.slnx, so it works from any
        // build output folder inside the repository.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quorrel.slnx"))) return Path.Combine(d.FullName, "data", "tables");
        throw new InvalidOperationException("Quorrel.slnx not found above the bench");
    }
}
