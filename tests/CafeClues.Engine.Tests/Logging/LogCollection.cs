namespace CafeClues.Engine.Tests.Logging;

/// <summary>Tests that point the one application log at a file run alone, so no other test writes into it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCollection
{
    public const string Name = "Application log";
}
