namespace CafeClues.Game.World;

/// <summary>The eight facings of a figure in a location, 45 degrees apart.</summary>
public enum IsoDirection
{
    None = 0,
    LeftForward = 1,
    Forward = 2,
    RightForward = 3,
    Right = 4,
    RightBack = 5,
    Back = 6,
    LeftBack = 7,
    Left = 8,
}
