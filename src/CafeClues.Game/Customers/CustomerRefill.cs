namespace CafeClues.Game.Customers;

/// <summary>
/// Refilling the customer strip. A collectable character with a next order takes a place as soon as none is on
/// the strip, even when the strip is full; basic customers fill up to the limit, scripted ones first. While the
/// chapter is "chapter00" no random basic customer comes.
/// </summary>
public sealed class CustomerRefill
{
    public const string FirstChapterId = "chapter00";

    private readonly IReadOnlyList<ICustomerCharacter> _characters;
    private readonly Random _random;

    public CustomerRefill(IReadOnlyList<ICustomerCharacter> characters, Random random)
    {
        _characters = characters;
        _random = random;
    }

    /// <summary>The current chapter id; "chapter00" keeps random basic customers away.</summary>
    public string chapterId { get; set; } = "";

    /// <summary>
    /// The current mission's title in the player's language; a collectable character it names is the only one
    /// who may carry the mission's order.
    /// </summary>
    public string missionTitle { get; set; } = "";

    /// <summary>A character's name as the player reads it (the localised name + "_name").</summary>
    public Func<ICustomerCharacter, string> displayName { get; set; } = static c => c.name;

    /// <summary>Whether the catalogue knows an item; a scripted order of an unknown item is no forced order.</summary>
    public Func<string, bool> itemExists { get; set; } = static _ => true;

    public RefillResult Run(IRefillStrip strip, int limit, IReadOnlyList<ScriptedCustomer> script, int scriptIndex)
    {
        var added = new List<CustomerOrders>();
        var startIndex = scriptIndex;
        var basic = 0;
        var coll = 0;
        for (var i = 0; i < strip.count; i++)
        {
            if (strip.CharacterAt(i).collectable)
            {
                coll++;
            }
            else
            {
                basic++;
            }
        }
        var pending = coll == 0 && FindUnusedCharacter(strip, true) != null;
        if (pending || basic + coll < limit)
        {
            do
            {
                ICustomerCharacter? candidate = null;
                string? forced = null;
                var fromScript = coll > 0;
                if (coll == 0)
                {
                    candidate = FindUnusedCharacter(strip, true);
                    pending = false;
                    fromScript = candidate == null && limit >= 2;
                }
                if (fromScript)
                {
                    if (scriptIndex >= 0 && scriptIndex < script.Count)
                    {
                        var entry = script[scriptIndex];
                        if (entry.Name.Length > 0)
                        {
                            candidate = FindCharacter(entry.Name);
                            if (candidate != null && OnStrip(strip, candidate))
                            {
                                candidate = null;
                            }
                        }
                        if (entry.ForcedOrder != null && itemExists(entry.ForcedOrder))
                        {
                            forced = entry.ForcedOrder;
                        }
                        scriptIndex++;
                    }
                    candidate ??= FindUnusedCharacter(strip, false);
                }
                if (candidate == null)
                {
                    break;
                }
                if (candidate.collectable)
                {
                    var next = candidate.GetNextOrder() ?? [];
                    var requests = new string?[next.Count];
                    for (var k = 0; k < next.Count; k++)
                    {
                        requests[k] = next[k];
                    }
                    added.Add(strip.Add(candidate, true, requests));
                    coll++;
                }
                else
                {
                    added.Add(strip.Add(candidate, false, [forced]));
                    basic++;
                }
            }
            while (pending || basic + coll < limit);
        }
        MoveFirstSpentLegendaryToEnd(strip);
        return new RefillResult(added, scriptIndex, scriptIndex != startIndex);
    }

    /// <summary>The first character of that name; a random one of all characters when none has it.</summary>
    public ICustomerCharacter? FindCharacter(string characterName)
    {
        foreach (var c in _characters)
        {
            if (c.name == characterName)
            {
                return c;
            }
        }
        return _characters.Count == 0 ? null : _characters[_random.Next(_characters.Count)];
    }

    /// <summary>
    /// A random character of the wanted kind that is not on the strip; a collectable one only with a next order,
    /// and only the one the mission's title names when it names one, else one the story has already brought in
    /// while there is any. None for a basic one while the chapter is "chapter00".
    /// </summary>
    public ICustomerCharacter? FindUnusedCharacter(IRefillStrip strip, bool collectable)
    {
        if (!collectable && chapterId == FirstChapterId)
        {
            return null;
        }
        if (collectable && MissionCustomer.Named(missionTitle, _characters, displayName) is { } named)
        {
            return !OnStrip(strip, named) && named.GetNextOrder() != null ? named : null;
        }
        var candidates = new List<ICustomerCharacter>();
        foreach (var c in _characters)
        {
            if (OnStrip(strip, c))
            {
                continue;
            }
            if (collectable ? c.collectable && c.GetNextOrder() != null : !c.collectable)
            {
                candidates.Add(c);
            }
        }
        if (collectable && candidates.Exists(static c => c.unlocked))
        {
            // a regular the story has not met yet does not bring its missions
            candidates.RemoveAll(static c => !c.unlocked);
        }
        return candidates.Count == 0 ? null : candidates[_random.Next(candidates.Count)];
    }

    public static bool OnStrip(IRefillStrip strip, ICustomerCharacter character)
    {
        for (var i = 0; i < strip.count; i++)
        {
            if (ReferenceEquals(strip.CharacterAt(i), character))
            {
                return true;
            }
        }
        return false;
    }

    private static void MoveFirstSpentLegendaryToEnd(IRefillStrip strip)
    {
        for (var i = 0; i < strip.count; i++)
        {
            var c = strip.CharacterAt(i);
            if (c.legendary && c.GetRemainingOrders() <= 0)
            {
                strip.MoveToEnd(i);
                return;
            }
        }
    }
}
