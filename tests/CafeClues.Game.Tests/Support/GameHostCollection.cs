namespace CafeClues.Game.Tests.Support;

/// <summary>Tests that run a game runtime (one per process at a time) with the game's own scenes.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameHostCollection
{
    public const string Name = "game host";
}
