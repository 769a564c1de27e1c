namespace CafeClues.Engine.Tests.Core;

/// <summary>Tests that run a game runtime share its globals, so they run one at a time.</summary>
[CollectionDefinition("runtime", DisableParallelization = true)]
public sealed class RuntimeCollection
{
}
