/*
 * Fakes for three game interfaces: logged events and throw sounds pile up in memory for a test to
 * read, and the open popup count is whatever the test sets.
 */
using Quorrel.Game.Core;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Tests.Throwing;

internal sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> events = new();
    public void LogEvent(string eventName) => events.Add(eventName);
    /// <summary>
    /// The parts are joined into one string, so event "a" with parameter "b" and value 3 is kept as
    /// "a b=3".
    /// </summary>
    public void LogEvent(string eventName, string parameterName, int value) => events.Add($"{eventName} {parameterName}={value}");
}

internal sealed class Popups : IOpenPopups
{
    public int openCount { get; set; }
}

internal sealed class ThrowSounds : IThrowSound
{
    public int played;
    public void PlaySFXThrow() => played++;
}
