namespace Quorrel.Game.Config;

/// <summary>What the live tables need of the play: the level-up that loads the next level, and whether a board is out.</summary>
public interface IPlayForTables
{
    /// <summary>Raised when the next level is to load; a handler added before a board's runs before it.</summary>
    event Action<int, bool>? onLevelUp;
    bool boardOut { get; }
}

/// <summary>A component that keeps a row of the tables from its first readying and reads it again when the tables change.</summary>
public interface IReadsTables
{
    void InitConfig();
}
