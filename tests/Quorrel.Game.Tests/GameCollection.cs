namespace Quorrel.Game.Tests;

/// <summary>
/// Game tests share process-wide single instances (the game object, singleton components, the log),
/// so they run one at a time, each on a fresh scene.
/// </summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }
