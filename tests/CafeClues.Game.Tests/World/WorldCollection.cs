namespace CafeClues.Game.Tests.World;

/// <summary>Tests that run a location in a game runtime (one per process at a time).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "world";
}
