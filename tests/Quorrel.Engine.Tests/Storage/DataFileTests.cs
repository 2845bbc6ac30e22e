/*
 * Tests DataFile on real files, links, pipes and folders. xunit makes a new instance for each
 * case, so each gets two fresh folders: _dir holds the files under test and _outside holds the
 * targets of links, which must stay untouched. Dispose removes both afterwards. Calls that could
 * hang go through Within, and DiskFaults supplies the pipes and the full disk.
 */
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Storage;

public class DataFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorrel-datafile-").FullName;
    private readonly string _outside = Directory.CreateTempSubdirectory("quorrel-outside-").FullName;
    private string In(string name) => Path.Combine(_dir, name);
    private string Outside(string name) => Path.Combine(_outside, name);

    public void Dispose()
    {
        // A recursive delete removes a symbolic link itself and does not go into its target, so
        // links left by a test do no harm here.
        Directory.Delete(_dir, true);
        Directory.Delete(_outside, true);
    }

    /// <summary>
    /// Opening a pipe that has no writer can block for ever, so the read runs on another thread and
    /// a timeout becomes a failed test. Callers catch exceptions inside the delegate, because Wait
    /// would wrap them in an AggregateException.
    /// </summary>
    private static T Within<T>(Func<T> read)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the read blocked");
        return task.Result;
    }

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("folder", "folder")]
    [InlineData("device", "not a regular file")]
    [InlineData("huge", "larger than 1 KB")]
    public void A_read_refuses_at_once_what_is_not_a_small_regular_file(string kind, string said)
    {
        string p = In("f.json");
        switch (kind)
        {
            case "fifo": DiskFaults.MakeFifo(p); break;
            case "folder": Directory.CreateDirectory(p); break;
            // /dev/zero never reaches an end, so reading until the end would not finish.
            case "device": File.CreateSymbolicLink(p, "/dev/zero"); break;
            // One byte over the limit of 1024, the smallest size that must be refused.
            case "huge": File.WriteAllBytes(p, new byte[1025]); break;
        }
        var e = Within(() => Record.Exception(() => DataFile.Read(p, maxBytes: 1024)));
        Assert.Contains(said, Assert.IsType<DataFileException>(e).Message);
    }

    [Fact]
    public void A_read_gives_null_for_nothing_the_bytes_of_a_file_and_text_without_its_byte_order_mark()
    {
        Assert.Null(DataFile.Read(In("none")));
        Assert.Null(DataFile.Read(Path.Combine(In("no-folder"), "x")));
        File.WriteAllBytes(In("a"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        // Read keeps the three bytes of the mark: 3 + 2 = 5.
        Assert.Equal(5, DataFile.Read(In("a"))!.Length);
        // The file has 5 bytes and still passes a limit of 2, so the mark does not count towards
        // maxBytes.
        Assert.Equal("{}", DataFile.ReadString(In("a"), maxBytes: 2));
        File.WriteAllBytes(In("b"), new byte[1024]);
        // The limit is inclusive: exactly 1024 bytes are accepted.
        Assert.Equal(1024, DataFile.Read(In("b"), maxBytes: 1024)!.Length);
        File.WriteAllBytes(In("c"), []);
        // An empty file gives an empty array; null is kept for a file that does not exist.
        Assert.Empty(DataFile.Read(In("c"))!);
    }

    [Theory]
    [InlineData("link at the temporary name")]
    [InlineData("dangling link at the temporary name")]
    [InlineData("link at the final name")]
    [InlineData("dangling link at the final name")]
    [InlineData("leftover temporary file")]
    public void A_write_never_follows_a_link_and_leaves_a_whole_file_of_its_own(string trap)
    {
        string p = In("f.json"), target = Outside("target");
        bool dangling = trap.StartsWith("dangling");
        // A dangling link needs a target that does not exist, so the file is written only in the
        // other cases.
        if (!dangling) File.WriteAllText(target, "precious");
        if (trap.Contains("temporary name")) File.CreateSymbolicLink(p + ".tmp", target);
        else if (trap.Contains("final name")) File.CreateSymbolicLink(p, target);
        else File.WriteAllText(p + ".tmp", "{ half");

        DataFile.Write(p, "{\"a\":1}"u8);

        Assert.Equal("{\"a\":1}", File.ReadAllText(p));
        Assert.Null(new FileInfo(p).LinkTarget);
        // File.Exists follows links and is false for a dangling one, so IsLink is needed to notice
        // a link left behind.
        Assert.False(File.Exists(p + ".tmp") || DataFile.IsLink(p + ".tmp"));
        if (dangling) Assert.False(File.Exists(target));
        else Assert.Equal("precious", File.ReadAllText(target));
    }

    [Fact]
    public void A_write_that_fails_leaves_no_temporary_file_and_the_old_file_whole()
    {
        string p = In("f.json");
        DataFile.Write(p, "old"u8);
        // A folder at the final name makes the write fail, and the temporary file must then be
        // gone.
        Directory.CreateDirectory(In("g.json"));
        Assert.ThrowsAny<IOException>(() => DataFile.Write(In("g.json"), "new"u8));
        Assert.False(File.Exists(In("g.json.tmp")));
        Assert.Equal("old", File.ReadAllText(p));
    }

    [TmpfsFact]
    public void A_write_onto_a_full_disk_fails_without_a_temporary_file()
    {
        using var disk = DiskFaults.MountTmpfs(64);
        string p = Path.Combine(disk.dir, "f.json");
        DataFile.Write(p, "old"u8);
        DiskFaults.Fill(disk.dir);
        // The old file was written before the disk was filled, so these 16384 bytes find no room
        // and the old content must survive.
        Assert.ThrowsAny<IOException>(() => DataFile.Write(p, new byte[16384]));
        Assert.False(File.Exists(p + ".tmp"));
        Assert.Equal("old", File.ReadAllText(p));
    }

    [Theory]
    [InlineData("link", true)]
    [InlineData("dangling link", true)]
    [InlineData("link", false)]
    [InlineData("dangling link", false)]
    [InlineData("fifo", true)]
    [InlineData("folder", false)]
    public void A_file_kept_open_refuses_a_link_and_anything_but_a_regular_file(string kind, bool append)
    {
        string p = In("events.jsonl"), target = Outside("target");
        switch (kind)
        {
            case "link": File.WriteAllText(target, "precious\n"); File.CreateSymbolicLink(p, target); break;
            case "dangling link": File.CreateSymbolicLink(p, target); break;
            case "fifo": DiskFaults.MakeFifo(p); break;
            case "folder": Directory.CreateDirectory(p); break;
        }
        // If the open wrongly succeeds, Dispose closes the handle and e is null, which fails the
        // type check.
        var e = Within(() => Record.Exception(() => DataFile.OpenOwn(p, append).Dispose()));
        Assert.IsType<DataFileException>(e);
        // The refusal must come before any effect through the link: the target is neither cut
        // short nor, if missing, created.
        if (kind == "link") Assert.Equal("precious\n", File.ReadAllText(target));
        if (kind == "dangling link") Assert.False(File.Exists(target));
    }

    [Fact]
    public void A_file_kept_open_is_created_and_appended_to()
    {
        string p = In("events.jsonl");
        // The first open creates the file. Each block closes its stream before the next open, and
        // the second must add to the end, not start over.
        using (var s = DataFile.OpenOwnStream(p, append: true)) s.Write("one\n"u8);
        using (var s = DataFile.OpenOwnStream(p, append: true)) s.Write("two\n"u8);
        Assert.Equal("one\ntwo\n", File.ReadAllText(p));
    }
}
