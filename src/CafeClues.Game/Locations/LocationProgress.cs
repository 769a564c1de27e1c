using CafeClues.Engine.Logging;
using CafeClues.Game.Core;

namespace CafeClues.Game.Locations;

/// <summary>
/// How far the player has come through the locations: they open one after another in <see cref="Order"/> as the
/// story first reaches each ("Location" is the last opened, "ActiveLocation" the one shown). The run keeps one
/// (<c>services.Get&lt;LocationProgress&gt;()</c>); the new-location window joins it when it is built.
/// </summary>
public sealed class LocationProgress
{
    /// <summary>The locations in the order they open: the café first (0), then the street (1), then the market (2).</summary>
    public static readonly IReadOnlyList<string> Order = ["cafe", "street", "market"];

    /// <summary>Opens the next location (the new-location window of the game scene); null while none is built.</summary>
    public Action? openNext { get; set; }

    /// <summary>The index of the location of that name (any letter case), or -1 for one that is not in <see cref="Order"/>.</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < Order.Count; i++)
        {
            if (string.Equals(Order[i], name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of the location at <paramref name="index"/>, the café's when there is none there.</summary>
    public static string NameOf(int index) => index >= 0 && index < Order.Count ? Order[index] : Order[0];

    /// <summary>The index of the last opened location.</summary>
    public static int opened => Backend.GetInt(LocationKeys.Location, 0);

    /// <summary>
    /// The gifts of the location that has just opened (the new "Location"), as item names split at ";". A gift
    /// that marks itself is offered only while its mark is not set, so that it comes once whatever happens to the
    /// store; the mark is set here.
    /// </summary>
    public static string TakeGifts(int location)
    {
        var (mark, producer) = location switch
        {
            1 => (LocationKeys.GrantedBasket4, "basket_4"),
            2 => (LocationKeys.GrantedFishtank4, "fishtank_4"),
            4 => (LocationKeys.GrantedTikihut4, "tikihut_4"),
            _ => ("", ""),
        };
        if (mark.Length > 0 && Backend.GetInt(mark, 0) != 1)
        {
            Backend.SetInt(mark, 1);
            return "chest;" + producer + ";safe_1;unlimenergy_1";
        }
        return "chest;safe_1;unlimenergy_1";
    }

    /// <summary>
    /// The story has entered the location of that name: every location up to it that was not open yet opens,
    /// one at a time, each announced by the new-location window.
    /// </summary>
    public void Entered(string name)
    {
        var index = IndexOf(name);
        if (index <= opened)
        {
            return;
        }
        if (openNext == null)
        {
            Log.Warn($"locations: the story reached {name}, but there is no new-location window to open it with");
            return;
        }
        while (opened < index)
        {
            var before = opened;
            openNext();
            if (opened == before)
            {
                return;
            }
        }
    }
}
