using CafeClues.Game.Core;

namespace CafeClues.Game.Customers;

/// <summary>
/// The configured script of basic customers: entries "name" or "name,item" separated by ";", used once each in
/// order; the player store keeps the index of the next one.
/// </summary>
public static class BasicCustomerScript
{
    public const string ConfigKey = "BasicCustomers";

    public static List<ScriptedCustomer> Parse(string text)
    {
        var result = new List<ScriptedCustomer>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(',', StringSplitOptions.RemoveEmptyEntries);
            result.Add(new ScriptedCustomer(parts.Length > 0 ? parts[0] : "", parts.Length > 1 ? parts[1] : null));
        }
        return result;
    }

    public static List<ScriptedCustomer> Read(string boardPrefix) =>
        Parse(Backend.RemoteGetString(boardPrefix + ConfigKey, ""));
}
