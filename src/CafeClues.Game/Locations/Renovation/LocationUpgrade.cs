using System.Globalization;
using System.Text;
using CafeClues.Engine.Logging;
using CafeClues.Game.Analytics;
using CafeClues.Game.Core;

namespace CafeClues.Game.Locations.Renovation;

/// <summary>
/// One renovation spot of a location: its variants, which of them are bought, and which is shown (−1: the bare
/// look). Its state is kept in the player store under <see cref="RenovationKeys.State"/> and written at every
/// <see cref="Accept"/>. What the spot wears is drawn by its <see cref="look"/>.
/// </summary>
public sealed class LocationUpgrade
{
    public LocationUpgrade(SpotDefinition definition, ISpotLook? look = null)
    {
        this.definition = definition;
        this.look = look;
        unlock = new bool[definition.Variants.Count];
    }

    public readonly SpotDefinition definition;

    public ISpotLook? look;

    public string name => definition.Name;

    /// <summary>Spots that need a variant before this one is offered.</summary>
    public readonly List<LocationUpgrade> required = new();

    /// <summary>The base price, set by the location at its start.</summary>
    public int price;

    /// <summary>The owning location's name, set when the state is loaded.</summary>
    public string location = "";

    /// <summary>The shown variant; −1 for none.</summary>
    public int currentId = -1;

    /// <summary>Per variant: bought.</summary>
    public readonly bool[] unlock;

    private string _key = "";

    public int variantCount => unlock.Length;

    /// <summary>
    /// Reads the saved state. Variants beyond the saved flags count as not bought; a text that does not read
    /// (or names a variant that is not there or not bought) counts as no variant, and is left in the store as
    /// it is until the player chooses one.
    /// </summary>
    public void LoadState(string locationName, string prefix, ILog? log = null)
    {
        location = locationName;
        _key = RenovationKeys.State(prefix, locationName, name);
        Array.Clear(unlock);
        currentId = -1;
        if (!Backend.HasKey(_key))
        {
            return;
        }
        var text = Backend.GetString(_key, "");
        if (!TryRead(text, unlock.Length, out var id, out var flags))
        {
            Warn(log, $"renovation: the saved state of {name} in {locationName} ({_key} = \"{text}\") does not read; it counts as no variant");
            return;
        }
        Array.Copy(flags, unlock, unlock.Length);
        currentId = id;
    }

    private static void Warn(ILog? log, string message)
    {
        if (log != null)
        {
            log.Warn(message);
        }
        else
        {
            Log.Warn(message);
        }
    }

    /// <summary>Reads "ID,FLAG,FLAG,...," (empty parts dropped); false when it is not that form or the id is neither −1 nor a bought variant.</summary>
    public static bool TryRead(string text, int variants, out int id, out bool[] flags)
    {
        flags = new bool[variants];
        id = -1;
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0 || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var read))
        {
            return false;
        }
        for (var i = 1; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var flag))
            {
                return false;
            }
            if (i - 1 < variants)
            {
                flags[i - 1] = flag > 0;
            }
        }
        if (read < -1 || read >= variants || (read >= 0 && !flags[read]))
        {
            Array.Clear(flags);
            return false;
        }
        id = read;
        return true;
    }

    /// <summary>The saved text: the chosen id, ",", then "1" or "0" per variant, each followed by ",".</summary>
    public string StateText()
    {
        var sb = new StringBuilder();
        sb.Append(currentId.ToString(CultureInfo.InvariantCulture)).Append(',');
        foreach (var u in unlock)
        {
            sb.Append(u ? '1' : '0').Append(',');
        }
        return sb.ToString();
    }

    public void SaveState() => Backend.SetString(_key, StateText());

    /// <summary>Shows variant <paramref name="id"/>, or the bare look while none is chosen.</summary>
    public void Show(int id) => look?.Wear(currentId == -1 ? -1 : id, false);

    /// <summary>Shows variant <paramref name="id"/> with the shine, not saved.</summary>
    public void Preview(int id) => look?.Wear(id, true);

    public void CancelPreview() => look?.Wear(currentId, false);

    /// <summary>Chooses variant <paramref name="id"/>, marks it bought and saves; the first purchase of a variant is reported.</summary>
    public void Accept(int id)
    {
        currentId = id;
        look?.Wear(id, false);
        if (!unlock[id])
        {
            GameEvents.Event("meta", name, location, (id + 1).ToString(CultureInfo.InvariantCulture));
        }
        unlock[id] = true;
        SaveState();
    }

    public int Active() => currentId;

    /// <summary>Every required spot has a variant.</summary>
    public bool IsAvailable()
    {
        foreach (var r in required)
        {
            if (r.currentId == -1)
            {
                return false;
            }
        }
        return true;
    }

    public bool Unlocked(int id) => id >= 0 && id < unlock.Length && unlock[id];
}

/// <summary>Draws what a spot wears: variant id, or −1 for its bare look; <c>shine</c> when it is previewed or just applied.</summary>
public interface ISpotLook
{
    void Wear(int id, bool shine);
}
