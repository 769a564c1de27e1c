namespace CafeClues.Game.Customers;

/// <summary>Which characters may come at a location: the location's configured text lists their prefixes.</summary>
public static class LocationFilter
{
    /// <summary>
    /// True unless the filter applies (it is enabled, the board has entries, the character has a prefix and the
    /// location is one of the entries); then whether that entry contains the prefix.
    /// </summary>
    public static bool Available(string prefix, bool determinatedDrop, IReadOnlyList<string>? boardCustomers, int location)
    {
        if (!determinatedDrop || boardCustomers == null || boardCustomers.Count == 0 || prefix.Length == 0
            || location < 0 || location >= boardCustomers.Count)
        {
            return true;
        }
        return (boardCustomers[location] ?? "").Contains(prefix, StringComparison.Ordinal);
    }
}
