using System.Reflection;

namespace Quorrel.Desktop;

/// <summary>
/// The game's version, set once in Directory.Build.props, and the commit it was built from when the build
/// knew it (the SDK adds it to the informational version as "+sha" when the sources are a git checkout).
/// </summary>
public static class AppVersion
{
    public static string version { get; }
    public static string? commit { get; }

    static AppVersion()
    {
        string info = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        (version, commit) = Split(info);
    }

    /// <summary>"1.2.3+abcdef…" into the version and a short commit; no "+" means no commit.</summary>
    public static (string version, string? commit) Split(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, null);
        string sha = informational[(plus + 1)..];
        return (informational[..plus], sha.Length == 0 ? null : sha[..Math.Min(12, sha.Length)]);
    }

    /// <summary>Which build this is: the platform, and "native" when compiled ahead of time.</summary>
    public static string Build { get; } =
        (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsLinux() ? "linux-" : "other-")
        + System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant()
        + (System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "" : " native");

    /// <summary>The line printed by --version.</summary>
    public static string Line => commit is null ? $"quorrel {version}" : $"quorrel {version} (commit {commit})";
}
