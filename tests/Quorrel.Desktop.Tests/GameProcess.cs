using System.Diagnostics;

namespace Quorrel.Desktop.Tests;

/// <summary>Runs the game's executable as a player's shell would.</summary>
public static class GameProcess
{
    public static (int exitCode, string stdout, string stderr) Run(TimeSpan timeout, params string[] args) =>
        RunWith(timeout, new Dictionary<string, string>(), args);

    /// <summary>The same with extra environment variables for the game.</summary>
    public static (int exitCode, string stdout, string stderr) RunWith(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "quorrel.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSA_CONFIG_PATH"] = AlsaNullConfig();
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"quorrel {string.Join(' ', args)} did not finish in {timeout}");
        }
        // A game that failed without a word on stderr (seen once or twice in loaded full runs) is told by its code
        // and its output, so the failing test's message says how it ended.
        string err = stderr.Result;
        if (p.ExitCode != 0 && err.Length == 0)
            err = $"(nothing on stderr; quorrel {string.Join(' ', args)} exited with code {p.ExitCode}; stdout: {(stdout.Result.Length > 1500 ? "..." + stdout.Result[^1500..] : stdout.Result)})";
        return (p.ExitCode, stdout.Result, err);
    }

    // A null sound device, so sound code really runs on machines without audio.
    internal static string AlsaNullConfig()
    {
        string path = Path.Combine(Path.GetTempPath(), "quorrel-alsa-null.conf");
        if (!File.Exists(path)) File.WriteAllText(path, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return path;
    }
}
