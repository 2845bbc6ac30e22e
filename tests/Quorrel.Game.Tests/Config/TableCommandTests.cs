/*
 * Tests the tables command through its public entry point, with real folders under a temporary
 * root and string writers in place of the console. Import reads a whole folder of CSV files,
 * checks it, and replaces the JSON assets all together or not at all; export turns assets back
 * into CSV. The exit code is 0 for success, 1 for tables or files that fail, and 2 for wrong
 * arguments. TableCommandTests covers normal use and rollback, and TableFileTrapTests covers files
 * that could block or flood the command; both start from the valid set written by WriteCsvs.
 */
using Quorrel.Game.Config;

namespace Quorrel.Game.Tests.Config;

public sealed class TableCommandTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorrel-tables-").FullName;
    /// <summary>
    /// The writers collect the text of all runs in a test. An empty _err at the end therefore
    /// speaks for each of them, while StartsWith checks need a run with nothing before it.
    /// </summary>
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Gives a path under the root without creating it, so tests can also check that the command
    /// left a folder uncreated.
    /// </summary>
    private string Dir(string name) => Path.Combine(_root, name);

    /// <summary>
    /// Passes no carried tables, so runs that read them call TableCommand.Run directly with a
    /// fourth argument.
    /// </summary>
    private int Run(params string[] args) => TableCommand.Run(args, _out, _err);

    // A small set that the command accepts: every header complete, a default knife and board, icons for both.
    internal static readonly Dictionary<string, string> ValidSet = new()
    {
        ["ConfigShop"] = "id,price,isKnife,templateName,isAvailable\n2,10,1,Knife_Hunter,1\n1,-1,1,Knife_Classic,1\n3,-1,0,Board_Oak,1\n",
        ["ConfigShopIcon"] = "id,shopSmallIcon,shopLargeIcon\n1,S1,L1\n2,S2,L2\n3,S3,L3\n",
        ["ConfigKnife"] = "id,throwPower,maxKnifeAngle,minKnifeAngle,multiplyOfDistanswipeForAngle,multiplyOfDistanswipeForPower,maxPowerReach\n0,4,75,55,0.5,8,1300\n",
        ["ConfigObstacle"] = "id,minHeightPosition,heightPadding,widthPadding,levelToStartAdjustMoveDuration,levelToStartAdjustRotatingDuration,stepLevelRandomZpos,baseZposRandom,minZposRandom,maxZposRandom,stepIncreaseMovement,increaseMovementPercent,maxIncreaseMovementPercent,moveDuration,circleMutiplyDuration,stepIncreaseRotation,increaseRotationPercent,maxIncreaseRotationPercent,rotatingDuration\n0,0,2,1.2,20,25,5,11,13,18,5,8,36,2,2,5,6,27,3\n",
        ["ConfigPercentageObstacle"] = "id,randomRateFixedObstacle,randomRateMovingObstacle,randomRateRotatingObstacle,randomRateCombinedObstacle\n0,100,0,0,0\n10,75,25,0,0\n",
        ["ConfigInitialObstacle"] = "id,randomHorizontal_FixBoard,randomVertical_FixBoard,randomDistance_FixBoard,horizontalRotation_FixBoard,moveHorizontal_MoveBoard,moveVertical_MoveBoard,moveBothHorizontalAndVertical_MoveBoard,moveCircle_MoveBoard,horizontalRotation_MoveBoard\n0,true,false,false,false,false,false,false,false,false\n",
        ["ConfigStatisticTitle"] = "id,highScore,title\r\n0,0,Rookie\r\n",
        ["ConfigGameData"] = "durationNormalCountDown,durationRotatingBoardCountDown\n2,3",
    };

    /// <summary>
    /// Writes the complete valid set, which a test then spoils in one or two places. The failure it
    /// sees thus comes from that change and not from another missing table.
    /// </summary>
    internal static void WriteCsvs(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var info in ConfigTables.all)
            File.WriteAllText(Path.Combine(dir, info.name + ".csv"), ValidSet[info.name]);
    }

    [Fact]
    public void Import_writes_all_eight_assets_and_export_brings_them_back_as_csv()
    {
        WriteCsvs(Dir("csv"));
        Assert.Equal(0, Run("import", Dir("csv"), Dir("assets")));
        Assert.Equal(ConfigTables.all.Select(t => t.name + ".json").Order(), Directory.GetFiles(Dir("assets")).Select(Path.GetFileName).Order());

        var shop = new ConfigShop();
        shop.LoadJsonData(File.ReadAllText(Path.Combine(Dir("assets"), "ConfigShop.json")));
        // The CSV lists item 2 before item 1, so 1, 2, 3 shows that the sorted order is what gets
        // stored.
        Assert.Equal(new[] { 1, 2, 3 }, shop.records.Select(r => r.id));

        Assert.Equal(0, Run("export", Dir("assets"), Dir("back")));
        Assert.Equal("id,price,isKnife,templateName,isAvailable\n1,-1,1,Knife_Classic,1\n2,10,1,Knife_Hunter,1\n3,-1,0,Board_Oak,1\n", File.ReadAllText(Path.Combine(Dir("back"), "ConfigShop.csv")));
        // The source of this table has Windows line endings, and the export writes plain line
        // feeds. A round trip keeps the values but not the bytes of the authored file.
        Assert.Equal("id,highScore,title\n0,0,Rookie\n", File.ReadAllText(Path.Combine(Dir("back"), "ConfigStatisticTitle.csv")));
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void Importing_again_replaces_each_asset_whole_and_leaves_no_temporary_file()
    {
        WriteCsvs(Dir("csv"));
        Assert.Equal(0, Run("import", Dir("csv"), Dir("assets")));
        string asset = Path.Combine(Dir("assets"), "ConfigShop.json");
        string before = File.ReadAllText(asset);
        // Changes the price of item 2 from 10 to 25, so the old and the new asset can be told
        // apart.
        File.WriteAllText(Path.Combine(Dir("csv"), "ConfigShop.csv"), ValidSet["ConfigShop"].Replace("2,10,1,Knife_Hunter", "2,25,1,Knife_Hunter"));

        // The game may be reading an asset while a designer imports: it must see the old file whole, never a rewrite.
        using (var reader = new StreamReader(new FileStream(asset, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete)))
        {
            // The reader opened the file before the import but reads it after, and still gets the
            // old text. That works only if the new asset is put in place as a separate file;
            // writing into the existing one would show through this handle. FileShare.Delete is
            // what allows such a replacement on Windows while the file is open.
            Assert.Equal(0, Run("import", Dir("csv"), Dir("assets")));
            Assert.Equal(before, reader.ReadToEnd());
        }

        var shop = new ConfigShop();
        shop.LoadJsonData(File.ReadAllText(asset));
        Assert.Equal(25, shop.RecordById(2)!.price);
        // The names must match the asset list exactly, so a leftover temporary or backup file
        // would fail here.
        Assert.Equal(ConfigTables.all.Select(t => t.name + ".json").Order(), Directory.GetFiles(Dir("assets")).Select(Path.GetFileName).Order());
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void A_replacement_that_fails_part_way_puts_back_every_asset_already_replaced()
    {
        WriteCsvs(Dir("csv"));
        Assert.Equal(0, Run("import", Dir("csv"), Dir("assets")));
        // Keeps the text of all assets but the last, which is about to be made impossible to
        // replace.
        var before = ConfigTables.all.Take(ConfigTables.all.Count - 1)
            .ToDictionary(t => t.name, t => File.ReadAllText(Path.Combine(Dir("assets"), t.name + ".json")));
        // The last asset of the set cannot be replaced: a folder stands where its file should be.
        string last = Path.Combine(Dir("assets"), ConfigTables.all[^1].name + ".json");
        // The file has to go first, since a folder cannot be created at a path that a file holds.
        File.Delete(last);
        Directory.CreateDirectory(last);
        // Without a changed table, the new ConfigShop asset would equal the old one and the test
        // could not tell a rollback from a replacement that stayed.
        File.WriteAllText(Path.Combine(Dir("csv"), "ConfigShop.csv"), ValidSet["ConfigShop"].Replace("2,10,1,Knife_Hunter", "2,25,1,Knife_Hunter"));

        Assert.Equal(1, Run("import", Dir("csv"), Dir("assets")));

        foreach (var (name, text) in before) Assert.Equal(text, File.ReadAllText(Path.Combine(Dir("assets"), name + ".json")));
        // Rollback must also clear away its working files. GetFiles does not list the folder that
        // stands in for the last asset.
        Assert.DoesNotContain(Directory.GetFiles(Dir("assets")), f => f.EndsWith(".tmp") || f.EndsWith(".old"));
        Assert.Contains("the old files were kept", _err.ToString());
    }

    [Fact]
    public void An_asset_folder_that_cannot_be_written_is_named_and_fails_the_import()
    {
        WriteCsvs(Dir("csv"));
        // A file at the target path makes it impossible to create the asset folder, on any
        // platform and without changing permissions.
        File.WriteAllText(Dir("assets"), "a file where the folder should be");
        Assert.Equal(1, Run("import", Dir("csv"), Dir("assets")));
        Assert.StartsWith(Dir("assets") + ": cannot write: ", _err.ToString());
        // Nothing may be reported as written when the import fails.
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void A_bad_csv_names_file_line_and_column_and_writes_no_asset()
    {
        WriteCsvs(Dir("csv"));
        File.WriteAllText(Path.Combine(Dir("csv"), "ConfigKnife.csv"), "id,throwPower,maxKnifeAngle,minKnifeAngle,multiplyOfDistanswipeForAngle,multiplyOfDistanswipeForPower,maxPowerReach\n0,4,75,55,0.5,8,1300\n1,4,steep,55,0.5,8,1300\n");
        Directory.CreateDirectory(Dir("assets"));
        // An older asset is already there, so the test notices both a new file and an overwritten
        // one. ConfigShop itself is valid, and still must not be written when another table fails.
        File.WriteAllText(Path.Combine(Dir("assets"), "ConfigShop.json"), "old");

        Assert.NotEqual(0, Run("import", Dir("csv"), Dir("assets")));
        Assert.StartsWith(Path.Combine(Dir("csv"), "ConfigKnife.csv") + ":3:3: ", _err.ToString());
        Assert.Contains("steep", _err.ToString());
        Assert.Equal(new[] { "ConfigShop.json" }, Directory.GetFiles(Dir("assets")).Select(Path.GetFileName));
        Assert.Equal("old", File.ReadAllText(Path.Combine(Dir("assets"), "ConfigShop.json")));
    }

    [Fact]
    public void A_missing_csv_fails_and_bad_arguments_print_the_usage()
    {
        WriteCsvs(Dir("csv"));
        File.Delete(Path.Combine(Dir("csv"), "ConfigGameData.csv"));
        Assert.NotEqual(0, Run("import", Dir("csv"), Dir("assets")));
        Assert.Contains("ConfigGameData.csv", _err.ToString());
        // The asset folder is not even created, so the inputs are checked before anything is
        // prepared for output.
        Assert.False(Directory.Exists(Dir("assets")));

        // Code 2 stands for a command line that cannot be run: first a missing folder, then an
        // unknown verb. The code of 1 is kept for commands that ran and failed.
        Assert.Equal(2, Run("import", Dir("csv")));
        Assert.Equal(2, Run("convert", "a", "b"));
        Assert.Contains("tables import CSV_DIR ASSET_DIR", _err.ToString());
    }

    [Fact]
    public void Export_refuses_a_text_that_the_unquoted_csv_would_split()
    {
        WriteCsvs(Dir("csv"));
        Assert.Equal(0, Run("import", Dir("csv"), Dir("assets")));
        var titles = new ConfigStatisticTitle();
        titles.records.Add(new ConfigStatisticTitleRecord { id = 0, title = "Sharp, Quick" });
        // Builds the asset from a record directly, because ValidSet has no text with a comma.
        // Written without quotes, "Sharp, Quick" would be read back as two cells and the title
        // would become "Sharp".
        File.WriteAllText(Path.Combine(Dir("assets"), "ConfigStatisticTitle.json"), titles.GetJsonData());

        Assert.NotEqual(0, Run("export", Dir("assets"), Dir("back")));
        Assert.Contains("ConfigStatisticTitle.json", _err.ToString());
        // One bad table stops the whole export, so no folder with a partial set is left behind.
        Assert.False(Directory.Exists(Dir("back")));
    }

    [Fact]
    public void Export_shipped_writes_the_tables_the_game_carries_and_help_goes_to_stdout()
    {
        WriteCsvs(Dir("csv"));
        Assert.Equal(0, Run("import", Dir("csv"), Dir("assets")));
        var carried = new Quorrel.Engine.MemoryResources();
        foreach (var info in ConfigTables.all) carried.Add(info.assetPath, File.ReadAllText(Path.Combine(Dir("assets"), info.name + ".json")));

        // With --shipped the source is the resources passed in, so the command takes just the
        // output folder.
        Assert.Equal(0, TableCommand.Run(["export", "--shipped", Dir("back")], _out, _err, carried));
        // Exporting the same assets from the folder gives the expected text, so the loop below
        // compares the two sources file by file without repeating any CSV here.
        Assert.Equal(0, Run("export", Dir("assets"), Dir("from-folder")));
        foreach (var info in ConfigTables.all)
            Assert.Equal(File.ReadAllText(Path.Combine(Dir("from-folder"), info.name + ".csv")), File.ReadAllText(Path.Combine(Dir("back"), info.name + ".csv")));
        Assert.Contains("ConfigKnife.csv: 1 record\n", _out.ToString());

        // Without the carried tables, or with a folder too many, nothing is written.
        Assert.Equal(1, TableCommand.Run(["export", "--shipped", Dir("none")], _out, _err, new Quorrel.Engine.MemoryResources()));
        Assert.Equal(2, Run("export", "--shipped", Dir("assets"), Dir("two")));
        Assert.Equal(2, Run("import", "--shipped", Dir("csv")));
        Assert.False(Directory.Exists(Dir("none")) || Directory.Exists(Dir("two")));

        // A fresh writer is needed because _out already holds the export reports, and the usage
        // text must come first.
        var help = new StringWriter();
        Assert.Equal(0, TableCommand.Run(["--help"], help, _err));
        Assert.StartsWith("usage: quorrel tables import CSV_DIR ASSET_DIR", help.ToString());
    }
}

/// <summary>
/// Feeds the import inputs that could hang it or cost it far too much time or memory: a named pipe,
/// a very large file and a table with thousands of errors. It shares the valid set with
/// TableCommandTests but has its own temporary root and writers.
/// </summary>
public sealed class TableFileTrapTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorrel-table-traps-").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// .NET has no call of its own that makes a named pipe, so this goes to the C library. The test
    /// therefore needs a Unix-like system. The path is marshalled as UTF-8.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")] private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public async Task A_pipe_or_a_huge_table_is_refused_at_once_with_the_limit()
    {
        string csv = Path.Combine(_root, "csv");
        TableCommandTests.WriteCsvs(csv);
        File.Delete(Path.Combine(csv, "ConfigKnife.csv"));
        // 0x1B6 is octal 666, read and write for everyone, which the process umask may narrow. The
        // CSV had to be deleted first, because mkfifo fails on a path that exists; its result of 0
        // means success.
        Assert.Equal(0, mkfifo(Path.Combine(csv, "ConfigKnife.csv"), 0x1B6));
        // Sets the length to 100 * 1,048,576 bytes without writing content, which is quick and
        // well over the limit of 8 MB.
        using (var f = File.OpenWrite(Path.Combine(csv, "ConfigShop.csv"))) f.SetLength(100L << 20);

        // Opening a pipe for reading can wait forever for a writer. The import runs in a task so
        // that this shows up as a failed test after 20 seconds and not as a hung run.
        var run = Task.Run(() => TableCommand.Run(["import", csv, Path.Combine(_root, "assets")], _out, _err));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) == run, "the import blocked");
        Assert.Equal(1, await run);
        Assert.Contains("ConfigKnife.csv: cannot read: it is not a regular file", _err.ToString());
        // Both files are named, so the command goes on past the first one it cannot read and
        // reports them together.
        Assert.Contains("ConfigShop.csv: cannot read: it is larger than 8 MB", _err.ToString());
    }

    [Fact]
    public void Many_problems_are_listed_up_to_twenty_then_counted()
    {
        string csv = Path.Combine(_root, "csv");
        TableCommandTests.WriteCsvs(csv);
        // Thirty thousand rows with the same id: each is a problem, and finding them must not take minutes.
        File.WriteAllText(Path.Combine(csv, "ConfigShopIcon.csv"),
            "id,shopSmallIcon,shopLargeIcon\n" + string.Concat(Enumerable.Repeat("1,S1,L1\n", 30_000)) + "2,S2,L2\n3,S3,L3\n");
        // Items 2 and 3 still have their icons, so the repeated id is the one thing wrong with the
        // set.
        Assert.Equal(1, TableCommand.Run(["import", csv, Path.Combine(_root, "assets")], _out, _err));
        // TrimEnd removes the last line break, which would otherwise add an empty entry to the
        // split and make 22 lines.
        var lines = _err.ToString().TrimEnd().Split('\n');
        Assert.Equal(21, lines.Length);
        // The first of the 30,000 equal rows is accepted and the other 29,999 are problems. Twenty
        // are listed, which leaves 29,979 for the closing line, the 21st.
        Assert.Equal("and 29979 more", lines[^1].TrimEnd());
        Assert.Contains("ConfigShopIcon.csv:3:1: id 1 again (first at line 2)", lines[0]);
    }
}
