/*
 * Checks that preference stores keep, replace, drop and reload values. Most tests write through
 * one FilePreferences, call Save, then build a second one over the same folder, so the assertions
 * see what reached the disk and not what the first object still holds in memory. xUnit builds the
 * class anew for each test case, which gives each its own folder, and Dispose removes it
 * afterwards. Tests that record log lines share the "Log" collection, whose tests run one after
 * another.
 */
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Storage;

[Collection("Log")]
public class PreferencesTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. Tests that plant a file create the folder first; the others
    /// leave that to the store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorrel-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The "memory" case never creates the folder, and Directory.Delete throws when its target
        // is missing.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_a_flush_and_a_reopen()
    {
        var p = new FilePreferences(_dir);
        // A missing key reads as 0, so HasKey is what tells "absent" from a stored zero.
        Assert.Equal(0, p.GetInt("BugCurrency"));
        Assert.False(p.HasKey("BugCurrency"));
        p.SetInt("BugCurrency", 42);
        // These values strain the file format: the smallest int, quotes and a non-ASCII letter
        // inside a text, and a key made only of a digit.
        p.SetInt("Negative", int.MinValue);
        p.SetString("timeAskedReview", "2026-12-22T10:00:00Z \"quoted\" ü");
        p.SetInt("3", 1);
        Assert.True(p.HasKey("BugCurrency"));
        p.Save();

        var q = new FilePreferences(_dir);
        Assert.Equal(42, q.GetInt("BugCurrency"));
        Assert.Equal(int.MinValue, q.GetInt("Negative"));
        Assert.Equal(1, q.GetInt("3"));
        Assert.Equal("2026-12-22T10:00:00Z \"quoted\" ü", q.GetString("timeAskedReview"));
        Assert.False(q.HasKey("bugcurrency")); // keys are case-sensitive
        q.DeleteKey("3");
        q.Save();
        Assert.False(new FilePreferences(_dir).HasKey("3"));
    }

    // A key holds one value: the latest write decides its kind, and a delete clears a text key as it clears a number.
    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void A_key_holds_only_its_latest_kind_and_a_delete_clears_either(string store)
    {
        IPreferences p = store == "memory" ? new MemoryPreferences() : new FilePreferences(_dir);
        p.SetString("textThenNumber", "2026-12-22");
        p.SetInt("textThenNumber", 7);
        p.SetInt("numberThenText", 3);
        p.SetString("numberThenText", "three");
        p.SetString("timeAskedReview", "2026-12-22T10:00:00Z");
        p.DeleteKey("timeAskedReview");
        p.Save();
        if (store == "file") p = new FilePreferences(_dir);

        Assert.Equal(7, p.GetInt("textThenNumber"));
        Assert.Equal("", p.GetString("textThenNumber"));
        Assert.Equal(0, p.GetInt("numberThenText"));
        Assert.Equal("three", p.GetString("numberThenText"));
        Assert.False(p.HasKey("timeAskedReview"));
        // Two keys are left, each with one kind. If an overwritten kind lingered, the count would
        // be 4, and a surviving deleted key would add one more.
        Assert.Equal(2, ((IStoreListing)p).ListEntries().Count);
    }

    [Fact]
    public void Changes_to_a_store_reopened_from_its_file_reach_the_disk()
    {
        var first = new FilePreferences(_dir);
        first.SetInt("BestScore", 7);
        first.Save();

        // Each reopen starts clean over an existing file: only the change itself may mark it for the flush.
        var p = new FilePreferences(_dir);
        p.SetInt("BestScore", 8);
        p.Save();
        var q = new FilePreferences(_dir);
        Assert.Equal(8, q.GetInt("BestScore"));
        q.SetString("timeAskedReview", "2026-12-23");
        q.Save();
        Assert.Equal("2026-12-23", new FilePreferences(_dir).GetString("timeAskedReview"));
    }

    [Fact]
    public void A_flush_replaces_the_file_rather_than_writing_over_it()
    {
        var p = new FilePreferences(_dir);
        p.SetInt("BugCurrency", 1);
        p.Save();
        string before = File.ReadAllText(p.path);
        // A reader holding the old file keeps reading it whole: the new state is a new file moved into place.
        using var reader = new StreamReader(new FileStream(p.path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        // The reader has opened the old file but read nothing yet, so a save that wrote in place
        // would show its new text in ReadToEnd. FileShare.Delete lets the file be replaced while
        // it is held open.
        p.SetInt("BugCurrency", 2);
        p.Save();
        Assert.Equal(before, reader.ReadToEnd());
        Assert.Equal(2, new FilePreferences(_dir).GetInt("BugCurrency"));
        // The temporary file must be gone too, because the move turned it into prefs.json.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Unflushed_writes_are_not_on_disk_and_a_stale_temporary_file_is_ignored()
    {
        var p = new FilePreferences(_dir);
        p.SetInt("a", 1);
        p.Save();
        // This 2 is never saved, so the reopened store must read 1. It must also delete the
        // half-written temporary file without treating the good prefs.json as damaged.
        p.SetInt("a", 2);
        File.WriteAllText(Path.Combine(_dir, "prefs.json.tmp"), "{ half a file");
        var q = new FilePreferences(_dir);
        Assert.Equal(1, q.GetInt("a"));
        Assert.Null(q.setAsidePath);
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json.tmp")));
    }

    /// <summary>
    /// The cases fail in different ways: JSON cut short, an empty file, an array at the root, a
    /// number above int.MaxValue (2147483647), a version other than 1, and a number among the
    /// texts.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"ints\": { \"a\": ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"version\": 1, \"ints\": { \"a\": 99999999999 } }")]
    [InlineData("{ \"version\": 7, \"ints\": {} }")]
    [InlineData("{ \"version\": 1, \"ints\": { \"a\": 5 }, \"texts\": { \"t\": \"x\", \"u\": 3 } }")] // good values before the bad one are dropped too
    public void A_damaged_file_is_set_aside_with_a_warning_and_never_overwritten(string content)
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(file, content);
        using var log = new LogRecorder();

        var p = new FilePreferences(_dir);

        // In the last case "a" is 5 and valid, yet it reads 0: a file is taken whole or not at
        // all.
        Assert.Equal(0, p.GetInt("a"));
        Assert.False(p.HasKey("t"));
        Assert.NotNull(p.setAsidePath);
        Assert.StartsWith(file + ".damaged-", p.setAsidePath);
        Assert.Equal(content, File.ReadAllText(p.setAsidePath!));
        Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains("could not be read") && m.Contains(p.setAsidePath!));
        // Saving after the damage must create a fresh prefs.json and leave the set-aside copy with
        // exactly its old content.
        p.SetInt("a", 5);
        p.Save();
        Assert.Equal(content, File.ReadAllText(p.setAsidePath!));
        Assert.Equal(5, new FilePreferences(_dir).GetInt("a"));
    }

    [Theory]
    // Six bytes slipped into a value: the reader's message quotes the rest of the file, line breaks and all.
    [InlineData("{\n  \"version\": 1,\n  \"ints\": {\n    \"CurrentObstacle\":n4K\u00fe56 11, \"HighestScore\": 42,\n    \"Tutorial\": 1,\n    \"Mute\": 0\n  }\n}")]
    [InlineData("{ \"version\": 1, \"ints\": { \"a\\nb\\u0007\": 1.5 } }")] // a key holding a line break and a bell
    public void The_warning_for_a_damaged_file_is_one_line_however_the_damage_reads(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), content);
        using var log = new LogRecorder();

        var p = new FilePreferences(_dir);

        var warning = Assert.Single(log.Of(LogLevel.Warning));
        // Line breaks and the bell are both control characters, so this one check covers both
        // cases while the next keeps the path readable in the message.
        Assert.DoesNotContain(warning, char.IsControl);
        Assert.Contains(p.setAsidePath!, warning);
        Assert.Equal(content, File.ReadAllText(p.setAsidePath!));
    }

    [Fact]
    public void A_killed_writer_always_leaves_a_store_that_opens_with_its_last_flush()
    {
        var (passed, failure) = Quorrel.PrefsWriter.PrefsKill.Trials(12, _dir, Quorrel.PrefsWriter.PrefsKill.writerDll, seed: 7);
        // The failure text is asserted before the count, so a failed trial reports its own message
        // instead of a bare number mismatch.
        Assert.True(failure is null, failure);
        Assert.Equal(12, passed);
    }
}
