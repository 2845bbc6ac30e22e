namespace Quorrel.Desktop.Tests;

/// <summary>
/// A test that opens a real window. Skipped with a message where there is no display; under CI (where
/// .ci/run provides Xvfb) a missing display is an error, so window tests can never silently vanish there.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay && !IsCi)
            Skip = "no display (DISPLAY is not set): window tests run under xvfb-run, as .ci/run does";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    public static bool IsCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } v && v != "false" && v != "0";
}
