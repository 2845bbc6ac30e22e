using System.Numerics;

namespace Quorrel.Game.Core;

/// <summary>The texts that rise over the board (the floating-text controller, when the scene has one).</summary>
public interface IFloatingTexts
{
    /// <summary>The "COMBO x{0}" text for <paramref name="combo"/>, rising from a screen point.</summary>
    void ShowCombo(int combo, Vector2 screenPoint);

    /// <summary>The bug-kill text for the <paramref name="count"/>th bug of the level, after a delay in seconds.</summary>
    void ShowBugKill(int count, Vector2 screenPoint, float delay);
}
