namespace CafeClues.Desktop.Tests;

/// <summary>Tests that open real windows run one at a time, so that timed scripts are not starved of the CPU.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "windows";
}
