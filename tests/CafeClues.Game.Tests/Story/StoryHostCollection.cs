namespace CafeClues.Game.Tests.Story;

/// <summary>Tests that run a game runtime and the story host, which are one per process at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StoryHostCollection
{
    public const string Name = "story host";
}
