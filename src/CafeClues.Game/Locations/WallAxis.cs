namespace CafeClues.Game.Locations;

/// <summary>The floor axis a wall runs along.</summary>
public enum WallAxis
{
    X,
    Y,
}
