namespace Quorrel.Game.Core;

/// <summary>
/// Lifetime counts and the bug currency only rise by play. A count kept at the top of the stored 32-bit range
/// (an edited or damaged save can hold one) stays there: one more would wrap it to a huge negative number.
/// </summary>
public static class Counters
{
    public static int OneMore(int count) => count == int.MaxValue ? count : count + 1;
}
