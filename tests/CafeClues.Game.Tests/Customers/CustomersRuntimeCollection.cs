namespace CafeClues.Game.Tests.Customers;

/// <summary>Tests that run a game runtime (the player store and scene objects are one per process at a time).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CustomersRuntimeCollection
{
    public const string Name = "customers runtime";
}
