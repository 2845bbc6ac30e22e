/*
 * Plants hostile things where the game keeps its files, such as named pipes, symbolic links,
 * folders, a byte-order mark or a full disk, and checks that the platform classes neither hang,
 * write elsewhere nor lose data. Each test works on fresh temporary folders, so a trap must be in
 * place before the class under test touches the path. The theories take a file name from Readers
 * and pass it to Use, which drives the class that owns that file. The remaining tests call one
 * class directly and usually read the result back through a new instance.
 */
using System.Runtime.InteropServices;
using Quorrel.Desktop.Platform;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Tests.Platform;

/// <summary>What a player's data folder can hold besides the game's own files: pipes, links out of it, a byte-order mark.</summary>
public class KeptFileTrapsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorrel-traps-").FullName;
    /// <summary>
    /// A sibling of the data folder, not a child, so whatever appears here got out through a link.
    /// </summary>
    private readonly string _outside = Directory.CreateTempSubdirectory("quorrel-outside-").FullName;
    private string In(string name) => Path.Combine(_dir, name);
    private string Target => Path.Combine(_outside, "target");

    public void Dispose()
    {
        // A delete that fails with an IOException is tried again after 100 ms, up to 50 times, or
        // about five seconds; the next failure escapes and fails the test. The loop ends once the
        // folder is gone.
        for (int attempt = 0; Directory.Exists(_dir); attempt++)
        {
            try { Directory.Delete(_dir, true); }
            catch (IOException) when (attempt < 50) { Thread.Sleep(100); }
        }
        Directory.Delete(_outside, true);
    }

    [DllImport("libc", SetLastError = true)] private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// 0x1B6 is octal 666, read and write for everyone before the umask, written in hex because C#
    /// has no octal literals. mkfifo returns 0 on success, so a trap that was not made fails here.
    /// </summary>
    private void Fifo(string name) => Assert.Equal(0, mkfifo(In(name), 0x1B6));

    /// <summary>
    /// Opening a pipe with nobody at the other end can block forever, so the action runs on a pool
    /// thread and only the wait is limited. On a timeout that thread stays stuck while the test
    /// fails with the file's name.
    /// </summary>
    private static void Within(Action a, string what)
    {
        var t = Task.Run(a);
        Assert.True(t.Wait(TimeSpan.FromSeconds(10)), what + " blocked on a pipe");
        t.GetAwaiter().GetResult();
    }

    private void Precious() => File.WriteAllText(Target, "precious\n");
    /// <summary>
    /// Comparing the whole text catches an append and a truncation as well as a replacement.
    /// </summary>
    private void AssertPrecious() => Assert.Equal("precious\n", File.ReadAllText(Target));

    // Each reads its file as the game does at start or when it opens the screen that needs it.
    public static TheoryData<string> Readers => new() { "achievements.json", "reminder.json", "window.json", "review.json", "analytics.jsonl", "quorrel.log", "quorrel.lock" };

    /// <summary>
    /// A name added to Readers needs a case here too: the switch has no default, so an unmatched
    /// name would pass without touching any file.
    /// </summary>
    private void Use(string name)
    {
        switch (name)
        {
            case "achievements.json":
                var g = new LocalGameServices(_dir);
                g.UnlockAchievement(AchievementNames.BabySteps);
                break;
            case "reminder.json":
                // With no tool folders there is no timer service to find, so the reminder has to
                // go to its record file, and Flush waits until that is done.
                var r = new DesktopReminders(_dir, toolFolders: []);
                r.Schedule("Quorrel", "Come back", TimeSpan.FromHours(1), "");
                Assert.True(r.Flush(TimeSpan.FromSeconds(10)));
                break;
            case "window.json":
                WindowSettings.Load(_dir).Save(_dir);
                break;
            case "review.json":
                _ = new LocalReviewClient(new Scene(), _dir).storedStars;
                break;
            case "analytics.jsonl":
                using (var a = new LocalAnalytics(_dir))
                {
                    a.Check();
                    a.Initialize();
                    a.LogEvent("trap");
                }
                break;
            case "quorrel.log":
                using (new LogFile(In(name))) Log.Info("a line for the log");
                break;
            case "quorrel.lock":
                // Released at once, because the link test calls this twice in a row; the result
                // may be null when the lock is refused.
                DataFolderLock.TryTake(_dir, out _)?.Dispose();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_pipe_at_a_kept_file_never_blocks_the_game(string name)
    {
        Fifo(name);
        Within(() => Use(name), name);
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_link_at_a_kept_file_or_its_temporary_name_never_writes_outside_the_data_folder(string name)
    {
        // The trap is set first at the file itself, then at its .tmp name, which a save may write
        // before renaming.
        foreach (string at in new[] { name, name + ".tmp" })
        {
            Precious();
            File.CreateSymbolicLink(In(at), Target);
            Use(name);
            AssertPrecious();
            File.Delete(Target);
            // A dangling link: nothing may be made at its far end.
            Use(name);
            Assert.False(File.Exists(Target), $"a link at {at} made its target");
            // File.Exists follows links and says false for a dangling one, so LinkTarget is
            // checked as well. A leftover would still be in place during the next pass.
            if (File.Exists(In(at)) || new FileInfo(In(at)).LinkTarget is not null) File.Delete(In(at));
        }
    }

    [Fact]
    public void Achievements_and_a_reminder_saved_by_an_editor_with_a_byte_order_mark_still_load()
    {
        var g = new LocalGameServices(_dir);
        g.IncrementAchievement(AchievementNames.YoungHunter, 4);
        var bytes = File.ReadAllBytes(In(LocalGameServices.FileName));
        File.WriteAllBytes(In(LocalGameServices.FileName), [0xEF, 0xBB, 0xBF, .. bytes]);
        Assert.Equal(4, new LocalGameServices(_dir).Get(AchievementNames.YoungHunter).steps);
        // A file taken for damaged would have left a copy under this pattern.
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));

        // The due time is long past, so the reminder counts as missed and its body is returned.
        File.WriteAllBytes(In(DesktopReminders.RecordFile),
            [0xEF, 0xBB, 0xBF, .. "{\"due\":\"2020-01-01T00:00:00Z\",\"title\":\"Quorrel\",\"body\":\"Come back\",\"customData\":\"\"}"u8]);
        Assert.Equal("Come back", new DesktopReminders(_dir, toolFolders: []).TakeMissedReminder());
    }

    [Fact]
    public void A_reminder_written_after_its_data_folder_went_does_not_make_the_folder_again()
    {
        string gone = Path.Combine(_dir, "replay-folder");
        Directory.CreateDirectory(gone);
        var r = new DesktopReminders(gone, toolFolders: []);
        // The folder goes after construction but before the write, and Flush must return first or
        // the check could run too early.
        Directory.Delete(gone);
        r.Schedule("Quorrel", "Come back", TimeSpan.FromHours(1), "");
        Assert.True(r.Flush(TimeSpan.FromSeconds(10)));
        Assert.False(Directory.Exists(gone));
    }

    [Quorrel.Engine.Tests.Storage.TmpfsFact]
    public void Analytics_on_a_full_disk_drop_events_say_so_once_and_record_again_when_space_returns()
    {
        using var disk = Quorrel.Engine.Tests.Storage.DiskFaults.MountTmpfs(64);
        using var log = new LogRecorder();
        using var a = new LocalAnalytics(disk.dir);
        Assert.Equal(Quorrel.Game.Platform.DependencyStatus.Available, a.Check());
        a.Initialize();
        a.LogEvent("before");
        Quorrel.Engine.Tests.Storage.DiskFaults.Fill(disk.dir);
        for (int i = 0; i < 500; i++) a.LogEvent("lost", "n", i); // more than the last page of the file holds
        File.Delete(Path.Combine(disk.dir, "filler"));
        a.LogEvent("after");
        // Each line has to parse, so half an event left by a failed write would throw here. Some
        // "lost" events may have fitted, so only the first and last are compared.
        var events = File.ReadAllLines(a.path).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Equal("before", events[0]);
        Assert.Equal("after", events[^1]);
        Assert.Single(log.Of(LogLevel.Warning), w => w.Contains(disk.dir));
    }

    [Fact]
    public void A_folder_at_the_lock_file_is_refused_in_words()
    {
        Directory.CreateDirectory(In(DataFolderLock.FileName));
        Assert.Null(DataFolderLock.TryTake(_dir, out string? problem));
        Assert.Contains("it is a folder", problem);
        Assert.DoesNotContain("errno", problem);
    }

    [Fact]
    public void Achievements_that_cannot_be_saved_are_warned_about_once_until_a_save_works_again()
    {
        using var log = new LogRecorder();
        var g = new LocalGameServices(_dir);
        Directory.CreateDirectory(In(LocalGameServices.FileName + ".tmp")); // the write cannot make its temporary file
        // The second argument is the step count reached, not an amount to add: after 1 to 5 and
        // then 6 the test expects 6, not 21. Each call here meets the blocked temporary name, yet
        // one warning is allowed.
        for (int i = 1; i <= 5; i++) g.IncrementAchievement(AchievementNames.YoungHunter, i);
        Assert.Single(log.Of(LogLevel.Warning), w => w.Contains(_dir));
        Directory.Delete(In(LocalGameServices.FileName + ".tmp"));
        g.IncrementAchievement(AchievementNames.YoungHunter, 6);
        // A new instance can know the count only from disk, which proves that the save worked.
        Assert.Equal(6, new LocalGameServices(_dir).Get(AchievementNames.YoungHunter).steps);
    }
}

/// <summary>
/// Runs the whole bench in the test process with no arguments and accepts only a result of 0.
/// </summary>
public class FileTrapsBenchTests
{
    [Fact]
    public void Every_kept_file_meets_every_trap_without_a_hang_an_outside_write_or_a_crash() =>
        Assert.Equal(0, Quorrel.Bench.FileTrapsBench.Run([]));
}
