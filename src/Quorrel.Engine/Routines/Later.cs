using System.Collections;

namespace Quorrel.Engine;

/// <summary>
/// "After a while, do this" as a routine owned by a component: it is a routine like any other, so it is
/// dropped, unrun, when its owner goes inactive or is destroyed first, and its handle stops it.
/// </summary>
public static class Later
{
    /// <summary>Runs <paramref name="act"/> once <paramref name="seconds"/> of game time have passed.</summary>
    public static Routine After(this Component owner, float seconds, Action act) => owner.StartCoroutine(AfterSeconds(seconds, act));

    /// <summary>Runs <paramref name="act"/> at the end of this frame.</summary>
    public static Routine AtEndOfFrame(this Component owner, Action act) => owner.StartCoroutine(EndOfFrame(act));

    private static IEnumerator AfterSeconds(float seconds, Action act)
    {
        yield return new WaitForSeconds(seconds);
        act();
    }

    private static IEnumerator EndOfFrame(Action act)
    {
        yield return WaitForEndOfFrame.Instance;
        act();
    }
}
