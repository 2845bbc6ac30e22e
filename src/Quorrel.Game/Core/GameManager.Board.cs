using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Core;

// The board's side of the game object: the shop currency a bug pays.
public partial class GameManager
{
    /// <summary>The persisted bug currency (key "BugCurrency"), spent in the shop.</summary>
    public int BugCurrency
    {
        get => prefs.GetInt(Keys.Of(LocalData.BugCurrency));
        set
        {
            prefs.SetInt(Keys.Of(LocalData.BugCurrency), value);
            prefs.Save();
        }
    }
}
