using System.Numerics;

namespace Quorrel.Game.Core;

/// <summary>The bug's sound effect, played by the sound manager when there is one.</summary>
public interface IBugSound
{
    void PlaySFXBug();
}

/// <summary>
/// Where a bug kill is announced: the floating bug-kill word over the board, and the currency display.
/// The screens register one as a scene service; without it a kill still pays, silently.
/// </summary>
public interface IBugKillAnnouncer
{
    /// <summary>Shows the bug-kill word for the given count at a screen point in pixels, after a start delay.</summary>
    void ShowBugKillText(int count, Vector2 screenPosition, float delay);

    /// <summary>The bug currency changed: refresh its display.</summary>
    void UpdateCurrency();
}
