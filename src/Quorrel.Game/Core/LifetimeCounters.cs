using Quorrel.Engine;

namespace Quorrel.Game.Core;

/// <summary>
/// The player's lifetime counters (throws, hits, bugs, longest streak, high score, review asks, items unlocked):
/// each change is written to the store and flushed at once, so a crash never takes one back. The store is asked
/// for on every write, as a scene may be handed another store after it was built.
/// </summary>
public sealed class LifetimeCounters
{
    private readonly Func<IPreferences> _store;
    private int _knifeThrows, _hits, _bugKills, _longestStreak, _highScore, _reviewAsks, _itemsUnlocked;

    public LifetimeCounters(Func<IPreferences> store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>Raised with every total of items unlocked, changed or not, before it is written.</summary>
    public event Action<int>? itemsUnlockedSet;

    public int knifeThrows { get => _knifeThrows; set { _knifeThrows = value; Write(DefineEnum.COUNT_TOTAL_KNIFE_THROW, value); } }
    public int hits { get => _hits; set { _hits = value; Write(DefineEnum.COUNT_TOTAL_HIT, value); } }
    public int bugKills { get => _bugKills; set { _bugKills = value; Write(DefineEnum.COUNT_BUGS_KILL, value); } }
    public int longestStreak { get => _longestStreak; set { _longestStreak = value; Write(DefineEnum.COUNT_LONGEST_STREAK, value); } }
    public int highScore { get => _highScore; set { _highScore = value; Write(DefineEnum.COUNT_HIGHSCORE, value); } }
    public int reviewAsks { get => _reviewAsks; set { _reviewAsks = value; Write(DefineEnum.COUNT_ASK_REVIEW, value); } }

    public int itemsUnlocked
    {
        get => _itemsUnlocked;
        set
        {
            _itemsUnlocked = value;
            itemsUnlockedSet?.Invoke(value);
            Write(DefineEnum.COUNT_ITEM_UNLOCKED, value);
        }
    }

    /// <summary>Takes up the stored counts a game object starts from (the items unlocked are counted by the shop).</summary>
    public void Load()
    {
        var prefs = _store();
        highScore = prefs.GetInt(Keys.Of(DefineEnum.COUNT_HIGHSCORE));
        reviewAsks = prefs.GetInt(Keys.Of(DefineEnum.COUNT_ASK_REVIEW));
        knifeThrows = prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_KNIFE_THROW));
        hits = prefs.GetInt(Keys.Of(DefineEnum.COUNT_TOTAL_HIT));
        bugKills = prefs.GetInt(Keys.Of(DefineEnum.COUNT_BUGS_KILL));
        longestStreak = prefs.GetInt(Keys.Of(DefineEnum.COUNT_LONGEST_STREAK));
    }

    private void Write(DefineEnum key, int value)
    {
        var prefs = _store();
        prefs.SetInt(Keys.Of(key), value);
        prefs.Save();
    }
}
