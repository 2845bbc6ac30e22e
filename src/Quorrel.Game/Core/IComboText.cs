using System.Numerics;

namespace Quorrel.Game.Core;

/// <summary>Where the game object shows a streak's combo text: the floating-text controller, when the scene has one.</summary>
public interface IComboText
{
    /// <summary>The "COMBO x{0}" text for <paramref name="combo"/>, rising from a screen point.</summary>
    void ShowCombo(int combo, Vector2 screenPoint);
}
