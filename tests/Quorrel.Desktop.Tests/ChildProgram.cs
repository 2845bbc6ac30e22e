using Quorrel.Desktop.Platform;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// The test assembly run as a program: the child that the crash tests kill while it works.
/// "analytics-append DIR" appends events forever and prints each event's number once its append returned.
/// </summary>
public static class ChildProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "analytics-append")
        {
            var analytics = new LocalAnalytics(args[1]);
            analytics.Check();
            analytics.Initialize();
            var stdout = Console.Out;
            for (int i = 0; ; i++)
            {
                analytics.LogEvent("crash_test", "n", i);
                stdout.WriteLine(i);
                stdout.Flush();
            }
        }
        Console.Error.WriteLine("usage: analytics-append DIR");
        return 2;
    }
}
