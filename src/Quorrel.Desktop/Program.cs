using Quorrel.Engine;

namespace Quorrel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "tables")
            return Quorrel.Game.Config.TableCommand.Run(args[1..], Console.Out, Console.Error);

        Options options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"quorrel: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.version)
        {
            Console.WriteLine(AppVersion.Line);
            return 0;
        }
        if (options.writeIcon is { } icon) return IconCommand.Run(icon, options.writeIconSize);
        if (options.gallery is { Length: > 0 } page && !Quorrel.Game.Scenes.Gallery.PageNames.Contains(page))
        {
            Console.Error.WriteLine($"quorrel: no gallery page '{page}' (pages: {string.Join(", ", Quorrel.Game.Scenes.Gallery.PageNames)})");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        var (data, cache) = DataFolders.Resolve(options.dataDir);
        if (DataFolders.CheckWritable(data) is { } why)
        {
            Console.Error.WriteLine($"quorrel: cannot write the data folder '{data}': {why}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.screenshot is { } shot && Path.GetDirectoryName(Path.GetFullPath(shot)) is { } shotDir && !Directory.Exists(shotDir))
        {
            Console.Error.WriteLine($"quorrel: the folder of --screenshot '{shot}' does not exist");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        using var log = new LogFile(Path.Combine(data, "quorrel.log"));
        try
        {
            using var host = new DesktopHost(options, data, cache);
            return host.Run();
        }
        catch (Exception e)
        {
            CrashReport.Write(data, e);
            Console.Error.WriteLine($"quorrel: crashed: {e.Message} (details in {Path.Combine(data, "crash.log")})");
            return 1;
        }
    }
}
