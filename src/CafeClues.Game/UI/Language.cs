namespace CafeClues.Game.UI;

/// <summary>The language columns of the localisation tables, in column order.</summary>
public enum Language
{
    EN = 0,
    DE = 1,
    FR = 2,
    NL = 3,
    RU = 4,
    ES = 5,
    PT = 6,
}
