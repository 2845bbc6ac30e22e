namespace Quorrel.Game.Core;

// What the screens call back into; the play flow fills these in.
public partial class GameManager
{
    /// <summary>The lose popup's play-again button.</summary>
    public void OnClickPlayAgain() { }
}
