namespace CafeClues.Game.Core;

/// <summary>Cloud copy and server time.</summary>
public sealed partial class Backend
{
    /// <summary>Starts an upload when allowed.</summary>
    public void SaveNow()
    {
    }
}
