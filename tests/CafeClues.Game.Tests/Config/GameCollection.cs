namespace CafeClues.Game.Tests.Config;

/// <summary>Tests that run a game runtime share its globals (the current runtime, the live backend), so they run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection
{
}
