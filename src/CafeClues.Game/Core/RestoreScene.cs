namespace CafeClues.Game.Core;

/// <summary>
/// The empty scene between choosing a cloud copy and playing it: while it is up, nothing of the replaced game is
/// alive to write its state over the copy. The loading screen covers it.
/// </summary>
public static class RestoreScene
{
    public const string Name = "restore";

    /// <summary>It is never loaded by build index.</summary>
    public const int BuildIndex = -1;

    public static void Build()
    {
    }
}
