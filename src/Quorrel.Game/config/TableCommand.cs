namespace Quorrel.Game.Config;

/// <summary>Table authoring from the command line (import CSV to JSON assets, export back).</summary>
public static class TableCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        _ = args;
        _ = stdout;
        stderr.WriteLine("quorrel tables: not available in this build");
        return 2;
    }
}
