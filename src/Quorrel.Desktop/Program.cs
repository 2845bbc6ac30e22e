using Quorrel.Engine;
using Quorrel.Game.Tools;

namespace Quorrel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main entered");
        // A run without a window writes to the command prompt it came from; the game's window stays apart from
        // it, so a Ctrl+C or a closed prompt never ends a game unsaved.
        if (Platform.WindowsConsole.WritesOnly(args)) Platform.WindowsConsole.AttachToParent();
        NativeLibraries.RegisterRaylib();
        if (args.Length > 0 && args[0] == "tables")
            return Quorrel.Game.Config.TableCommand.Run(args[1..], Console.Out, Console.Error, ShippedResources.Open());
        if (args.Length > 0 && args[0] == "balance")
            return Balance.BalanceCommand.Run(args[1..], Console.Out, Console.Error);

        if (ReadOptions(args, out var options) is int answered) return answered;

        using var designer = DesignerRun.Prepare(options, out string? designerProblem);
        if (designerProblem is not null) return RefuseOption(designerProblem);
        // Rows that work, but not as they read: said before the game starts, and again on the card at a reload.
        foreach (var w in designer?.warnings ?? []) Console.Error.WriteLine($"quorrel: {w}");
        options.designer = designer;
        if (CheckBeforeStart(options) is int refused) return refused;

        if (TakeDataFolder(options.dataDir, out string data, out string cache, out var folderLock) is int noFolder) return noFolder;
        // Held until the process ends; nothing in the folder is written before it is taken.
        using var heldLock = folderLock;
        using var log = new LogFile(Path.Combine(data, "quorrel.log"));
        try
        {
            if (options.headless) return new HeadlessRun(options, data).Run();
            using var host = new DesktopHost(options, data, cache);
            return host.Run();
        }
        catch (Exception e)
        {
            // A replay's own folder goes when the run ends; the report it holds must stay where the player is sent.
            if (designer?.PlaysInOwnFolder(data) == true) designer.KeepFolder();
            CrashReport.Write(data, e);
            Console.Error.WriteLine($"quorrel: crashed: {e.Message} (details in {Path.Combine(data, "crash.log")})");
            return 1;
        }
    }

    // The command line read, and the options that answer at once (help, version, man page, icon, a wrong page):
    // an exit code when the run ends here, null when the game is to start.
    private static int? ReadOptions(string[] args, out Options options)
    {
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            options = null!;
            Platform.WindowsConsole.AttachToParent();
            Console.Error.WriteLine($"quorrel: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(CommandLine.Help());
            return 0;
        }
        if (options.version)
        {
            Console.WriteLine(AppVersion.Line);
            return 0;
        }
        if (options.writeMan is { } man) return ManPage.Write(man);
        if (NativeLibraries.RaylibProblem() is { } noRaylib) return Refuse(noRaylib);
        if (options.writeIcon is { } icon) return IconCommand.Run(icon, options.writeIconSize);
        if (options.gallery is { Length: > 0 } page && !Quorrel.Game.Tools.Gallery.PageNames.Contains(page))
        {
            Console.Error.WriteLine($"quorrel: no gallery page '{page}' (pages: {string.Join(", ", Quorrel.Game.Tools.Gallery.PageNames)})");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        return null;
    }

    // What must hold before anything is written: the screenshot's target, the display and window size, the tables.
    private static int? CheckBeforeStart(Options options)
    {
        if (options.screenshot is { } shot && DataFolders.CheckScreenshotTarget(shot) is { } shotProblem)
            return RefuseOption($"cannot write --screenshot '{shot}': {shotProblem}", usage: true);
        // Without a window there is no display to need and no window size to check.
        if (!options.headless)
        {
            if (Display.Check(out var screen) is { } noDisplay)
                return Refuse(noDisplay);
            if (CommandLine.CheckSize(options, screen) is { } tooLarge)
                return RefuseOption(tooLarge, usage: true);
        }
        if (ShippedTables.Check() is { } damagedTable)
            return Refuse(damagedTable);
        return null;
    }

    // The data and cache folders, made if need be, and the data folder's lock: one game per folder.
    private static int? TakeDataFolder(string? dataDir, out string data, out string cache, out DataFolderLock? folderLock)
    {
        folderLock = null;
        data = cache = "";
        if (DataFolders.HomeProblem(dataDir) is { } noHome) return Refuse(noHome);
        (data, cache) = DataFolders.Resolve(dataDir);
        var created = new List<string>();
        if (DataFolders.CheckWritable(data, created) is { } why)
        {
            DataFolders.RemoveCreated(created);
            return Refuse($"cannot write the data folder '{data}': {why}");
        }
        folderLock = DataFolderLock.TryTake(data, out string? lockProblem);
        if (folderLock is not null) return null;
        DataFolders.RemoveCreated(created);
        // The player who starts the game again from the desktop menu sees the game come forward.
        if (lockProblem is null && RaiseRequest.Send(data)) return Refuse($"another game is using {data}; its window was brought to the front");
        return Refuse(lockProblem ?? $"another game is using {data}");
    }

    // A start refused at run time (no display, the data folder, another game): one line on stderr, exit 1,
    // nothing left behind.
    private static int Refuse(string why)
    {
        Console.Error.WriteLine($"quorrel: {why}");
        return 1;
    }

    // An option's value that cannot be used: one line (then the usage, when the option itself is to blame), exit 2.
    private static int RefuseOption(string why, bool usage = false)
    {
        Platform.WindowsConsole.AttachToParent();
        Console.Error.WriteLine($"quorrel: {why}");
        if (usage) Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }
}
