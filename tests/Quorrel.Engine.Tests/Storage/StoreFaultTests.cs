/*
 * Puts obstacles in the way of FilePreferences: a folder or pipe in place of its file, a full
 * disk, a folder that is read-only, blocked or deleted. The common pattern is to cause the fault,
 * save, look at saveProblem or the recorded warnings, then remove the obstacle and save again. A
 * second store opened on the same folder shows what really reached the disk. With
 * writeInBackground the write may still be running when Save returns, so those tests call
 * WaitForWrites or Dispose before they look.
 */
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Storage;

[Collection("Log")]
public class StoreFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorrel-faults-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(_dir, FilePreferences.FileName);

    /// <summary>
    /// The folder must exist before a store opens, because several tests first plant something
    /// inside it.
    /// </summary>
    public StoreFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")] // opened for reading it would block the start for ever
    public async Task Something_that_is_not_a_file_is_set_aside_unopened_and_the_store_saves_again(string kind)
    {
        if (kind == "folder") Directory.CreateDirectory(PrefsPath);
        else DiskFaults.MakeFifo(PrefsPath);
        using var log = new LogRecorder();

        var open = Task.Run(() => new FilePreferences(_dir));
        // Opening runs on another task and races a ten-second delay, so a blocked open fails the
        // test instead of hanging the run. If the constructor throws, that task still finishes
        // first and the await below rethrows the exception.
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "opening the store blocked");
        var p = await open;

        Assert.NotNull(p.setAsidePath);
        // A moved folder answers to Directory.Exists and a moved pipe to File.Exists, so either
        // will do.
        Assert.True(Directory.Exists(p.setAsidePath) || File.Exists(p.setAsidePath));
        Assert.Single(log.Of(LogLevel.Warning));
        p.SetInt("BugCurrency", 5);
        p.Save();
        Assert.Null(p.saveProblem);
        Assert.Equal(5, new FilePreferences(_dir).GetInt("BugCurrency"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // The first three bytes are the UTF-8 byte order mark, which is not part of the JSON. They
        // must be skipped, not taken for damage.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{\"version\":1,\"ints\":{\"BugCurrency\":7},\"texts\":{}}"u8]);
        var p = new FilePreferences(_dir);
        Assert.Null(p.setAsidePath);
        Assert.Equal(7, p.GetInt("BugCurrency"));
    }

    [TmpfsFact]
    public void A_full_disk_keeps_the_values_in_memory_says_so_once_leaves_no_temporary_file_and_saves_when_space_returns()
    {
        using var disk = DiskFaults.MountTmpfs(64);
        var p = new FilePreferences(disk.dir);
        p.SetInt("BugCurrency", 1);
        // This save happens before the disk is filled, so there is a good file holding 1 for the
        // failed saves to leave intact.
        p.Save();
        DiskFaults.Fill(disk.dir);
        using var log = new LogRecorder();

        for (int i = 2; i <= 4; i++)
        {
            p.SetInt("BugCurrency", i);
            p.SetString("note", new string('x', 8000)); // more than the last bytes left
            p.Save();
        }

        Assert.NotNull(p.saveProblem);
        Assert.Equal(4, p.GetInt("BugCurrency"));
        // Three saves failed but one warning is expected: a problem that persists is not logged
        // again at each attempt.
        Assert.Single(log.Of(LogLevel.Warning));
        Assert.False(File.Exists(p.path + ".tmp"));
        Assert.Equal(1, new FilePreferences(disk.dir).GetInt("BugCurrency")); // the last good flush is whole

        File.Delete(Path.Combine(disk.dir, "filler"));
        p.Save(); // nothing changed since, but the store still owes the disk a write
        Assert.Null(p.saveProblem);
        Assert.Equal(4, new FilePreferences(disk.dir).GetInt("BugCurrency"));
    }

    [ReadOnlyFolderFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_read_only_folder_keeps_the_values_in_memory_and_retries()
    {
        var p = new FilePreferences(_dir);
        // Without the write bit the folder can be read but no file can be created in it, so the
        // save fails. The finally block restores the bit even when an assertion throws, since both
        // the retry and Dispose need it.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            p.SetInt("BugCurrency", 3);
            p.Save();
            Assert.NotNull(p.saveProblem);
        }
        finally { File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        // No value is set before this call. The earlier failure must leave the store marked as
        // unsaved, or Save would have nothing to do.
        p.Save();
        Assert.Null(p.saveProblem);
        Assert.Equal(3, new FilePreferences(_dir).GetInt("BugCurrency"));
    }

    // Runs as root too: a file where the data folder should be refuses everyone.
    [Fact]
    public void A_data_folder_that_cannot_be_made_keeps_the_values_in_memory_and_saves_once_it_can()
    {
        string blocked = Path.Combine(_dir, "data");
        File.WriteAllText(blocked, "a file where the folder should be");
        var p = new FilePreferences(blocked);
        // The constructor records the problem instead of throwing, so the store can be used from
        // memory straight away.
        Assert.NotNull(p.saveProblem);
        p.SetInt("BugCurrency", 3);
        p.Save();
        Assert.NotNull(p.saveProblem);
        Assert.Equal(3, p.GetInt("BugCurrency"));

        File.Delete(blocked);
        p.Save();
        Assert.Null(p.saveProblem);
        Assert.Equal(3, new FilePreferences(blocked).GetInt("BugCurrency"));
    }

    [Fact]
    public void Something_not_a_file_put_at_the_store_while_the_game_runs_is_set_aside_at_the_next_save()
    {
        var p = new FilePreferences(_dir);
        p.SetInt("BugCurrency", 1);
        p.Save();
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        using var log = new LogRecorder();
        // A new value gives Save something to write, and that write is when the folder now sitting
        // at the path is met and moved aside.
        p.SetInt("BugCurrency", 2);
        p.Save();
        Assert.Null(p.saveProblem);
        Assert.Equal(2, new FilePreferences(_dir).GetInt("BugCurrency"));
        Assert.Single(Directory.GetDirectories(_dir, FilePreferences.FileName + ".damaged-*"));
        Assert.Contains(log.Of(LogLevel.Warning), w => w.Contains("not a regular file"));
    }

    [Fact]
    public void The_background_writer_coalesces_flushes_and_is_on_disk_after_waiting()
    {
        using var p = new FilePreferences(_dir, writeInBackground: true);
        for (int i = 1; i <= 50; i++)
        {
            p.SetInt("COUNT_TOTAL_HIT", i);
            p.Save();
        }
        // Saves may still be pending here, so reading the file before this wait could find an
        // earlier count.
        p.WaitForWrites();
        Assert.Equal(50, new FilePreferences(_dir).GetInt("COUNT_TOTAL_HIT"));
        Assert.False(File.Exists(p.path + ".tmp"));
    }

    [Fact]
    public void Closing_the_store_right_after_a_flush_still_writes_that_flush()
    {
        var p = new FilePreferences(_dir, writeInBackground: true);
        // About 80,000 characters make the write long enough that Dispose is likely to arrive
        // while it is still pending. There is deliberately no WaitForWrites, as Dispose itself
        // must finish the job.
        for (int i = 0; i < 400; i++) p.SetString("key" + i, new string('x', 200));
        p.SetInt("COUNT_TOTAL_HIT", 99);
        p.Save();
        p.Dispose();
        Assert.Equal(99, new FilePreferences(_dir).GetInt("COUNT_TOTAL_HIT"));
    }

    [Fact]
    public void A_data_folder_deleted_while_the_game_runs_is_made_again_at_the_next_save()
    {
        var p = new FilePreferences(_dir);
        p.SetInt("BugCurrency", 5);
        p.Save();
        Directory.Delete(_dir, true);
        p.SetInt("BugCurrency", 6);
        p.Save();
        Assert.Null(p.saveProblem);
        Assert.Equal(6, new FilePreferences(_dir).GetInt("BugCurrency"));
    }

    [TmpfsFact]
    public void The_background_writer_reports_a_full_disk_without_blocking_the_caller()
    {
        using var disk = DiskFaults.MountTmpfs(64);
        // Using declarations are disposed in reverse order, so the store closes before the disk
        // beneath it is unmounted.
        using var p = new FilePreferences(disk.dir, writeInBackground: true);
        DiskFaults.Fill(disk.dir);
        using var log = new LogRecorder();
        p.SetString("note", new string('x', 8000));
        p.Save();
        p.WaitForWrites();
        // The background writer sets saveProblem, so it is read only after the wait.
        Assert.NotNull(p.saveProblem);
        Assert.False(File.Exists(p.path + ".tmp"));
    }
}
