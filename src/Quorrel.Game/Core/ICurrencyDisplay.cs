namespace Quorrel.Game.Core;

/// <summary>The screen that shows the bug currency (the in-game screen), told when the currency changed.</summary>
public interface ICurrencyDisplay
{
    void RaiseUpdateCurrency();
}
