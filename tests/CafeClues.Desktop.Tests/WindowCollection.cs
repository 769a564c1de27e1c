namespace CafeClues.Desktop.Tests;

/// <summary>
/// Tests that open a window inside the test process, one at a time: the window library and the game's content root
/// are the process's own. The tests that start the game as a process of its own, on a display of its own, run
/// beside them and beside each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "windows";
}
