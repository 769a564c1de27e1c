/*
 * Assembles a chapter's object tree from the inside out: a script makes the small records first
 * (speeches, actions, restrictions), passes them in arrays to the calls that make missions,
 * locations and pages, and passes those on in turn. The class holds no state, so calls depend on
 * one another only through the records handed along. Apart from three methods, arguments go into a
 * new record unchecked, nulls included, so code that reads a record must allow for null strings
 * and arrays. The three are InteractiveObject, which flattens its groups, and the two restriction
 * methods, which parse text and return null when it is unknown.
 */
namespace CafeClues.Game.Story;

/// <summary>
/// Builds the chapter records for a chapter script. Lua calls these with the colon syntax; sequence tables
/// arrive as arrays, copied by the interpreter, so a record never shares storage with a Lua table.
/// </summary>
public sealed class DataFactory
{
    /// <summary>
    /// The general form behind SimpleAction and ActionWithTimer. The timer and key are stored as
    /// given, whatever the type.
    /// </summary>
    public MissionActionData Action(MissionActionType type, int timerSeconds, string? localizedMotivationTextKey) =>
        new() { type = type, timerSeconds = timerSeconds, localizedMotivationTextKey = localizedMotivationTextKey };

    public MissionActionData SimpleAction() => Action(MissionActionType.Simple, 0, null);

    public MissionActionData ActionWithTimer(int timerSeconds, string? localizedMotivationTextKey) =>
        Action(MissionActionType.WithTimer, timerSeconds, localizedMotivationTextKey);

    /// <summary>
    /// actionCount is stored as the script states it and is not derived from the length of actions,
    /// so a reader must not take one for the other.
    /// </summary>
    public MissionData Mission(ushort num, string? localizedTitleKey, ushort[]? dependencies,
        MissionActionData[]? actions, int actionCount, string[]? actionCost, SpeechData[]? speeches) =>
        new()
        {
            num = num,
            localizedTitleKey = localizedTitleKey,
            dependencies = dependencies,
            actions = actions,
            actionCount = actionCount,
            actionCost = actionCost,
            speeches = speeches,
        };

    public InvestigationData Investigation(byte maxMissionsAtOnce, MissionData[]? missions) =>
        new() { maxMissionsAtOnce = maxMissionsAtOnce, missions = missions };

    /// <summary>
    /// season and num are used twice, for the chapter and for its comics record, so that both carry
    /// the same numbers. With null keyPoints the comics record still exists and only its pages are
    /// null.
    /// </summary>
    public ChapterData Chapter(ushort season, ushort num, string? localizedTitleKey, CharacterData[]? characters,
        LocationData[]? locations, KeyPointComicsPageData[]? keyPoints, NewspaperData? newspaper,
        ReturningNotificationsKeyPointData[]? notifications) =>
        new()
        {
            season = season,
            num = num,
            localizedTitleKey = localizedTitleKey,
            characters = characters,
            locations = locations,
            newspaper = newspaper,
            keyPointsComics = KeyPointsComics(season, num, keyPoints),
            notifications = notifications,
        };

    /// <summary>
    /// Chapter calls this itself, so a script building a chapter passes bare pages and not a
    /// finished comics record.
    /// </summary>
    public KeyPointsComicsData KeyPointsComics(ushort season, ushort chapter, KeyPointComicsPageData[]? pages) =>
        new() { season = season, chapter = chapter, pages = pages };

    public CharacterData Character(string? uid, string? localizedNameKey) =>
        new() { uid = uid, localizedNameKey = localizedNameKey };

    public LocationData Location(string? uid, string[]? scenes) => new() { uid = uid, scenes = scenes };

    public NewspaperData Newspaper(string? uid, string? localizedTitleKey, string? localizedArticleKey,
        string? localizedAuthorKey) =>
        new()
        {
            uid = uid,
            localizedTitleKey = localizedTitleKey,
            localizedArticleKey = localizedArticleKey,
            localizedAuthorKey = localizedAuthorKey,
        };

    public KeyPointComicsPageData KeyPointPage(ushort num, string? localizedDescKey, ushort[]? dependencies) =>
        new() { num = num, localizedDescKey = localizedDescKey, dependencies = dependencies };

    /// <summary>
    /// Takes a single dependency number, where missions and comic pages take an array of them.
    /// </summary>
    public ReturningNotificationsKeyPointData ReturningNotificationsKeyPoint(ushort dependency,
        ReturningNotificationData[]? notifications) =>
        new() { dependency = dependency, notifications = notifications };

    public ReturningNotificationData ReturningNotification(string? localizedTitleKey, string? localizedDescKey) =>
        new() { localizedTitleKey = localizedTitleKey, localizedDescKey = localizedDescKey };

    public SpeechData Speech(string[]? localizedPhraseKeys) => new() { localizedPhraseKeys = localizedPhraseKeys };

    public InteractiveEnvironmentData InteractiveEnvironment(InteractiveLocationData[]? locations) =>
        new() { locations = locations };

    public InteractiveLocationData InteractiveLocation(string? uid, InteractiveObjectData[]? interactiveObjects) =>
        new() { uid = uid, interactiveObjects = interactiveObjects };

    /// <summary>The object's actions are the given groups joined end to end, in order.</summary>
    public InteractiveObjectData InteractiveObject(string? name, InteractiveActionData[][]? actions)
    {
        // A first pass adds up the lengths so that the result is allocated once at its final size.
        // A null group counts as zero: groups of 2, null and 3 actions give 5.
        var total = 0;
        if (actions != null)
        {
            foreach (var group in actions)
            {
                total += group?.Length ?? 0;
            }
        }
        // Null or empty input gives an empty array here, so an object built by this method never
        // has null actions.
        var joined = new InteractiveActionData[total];
        var at = 0;
        if (actions != null)
        {
            foreach (var group in actions)
            {
                if (group == null)
                {
                    // Must skip the same groups that the first pass counted as zero; otherwise the
                    // offsets would no longer fit the allocated size.
                    continue;
                }
                // Copies references only, so an action listed in two groups is one shared record.
                // With groups of 2 and 3 actions, the second lands at index 2.
                Array.Copy(group, 0, joined, at, group.Length);
                at += group.Length;
            }
        }
        return new InteractiveObjectData { name = name, actions = joined };
    }

    /// <summary>
    /// A null restrictionUnion is stored as it is. InvestigationRestrictionUnion also returns null
    /// for an operator it does not know, so the record cannot tell that case from an action given
    /// no restrictions.
    /// </summary>
    public InteractiveActionData InteractiveAction(Action? action,
        InteractiveActionRestrictionUnionData? restrictionUnion, string[]? characterUids, bool allowLocked) =>
        new()
        {
            value = action,
            restrictionUnion = restrictionUnion,
            characterUids = characterUids,
            allowLocked = allowLocked,
        };

    /// <summary>Null when the operator text is not "and", "&amp;&amp;", "or" or "||" (any letter case).</summary>
    public InteractiveActionRestrictionUnionData? InvestigationRestrictionUnion(string? logicOperator,
        InteractiveActionRestrictionData[]? restrictions) =>
        logicOperator.TryParseLogicOperator(out var op)
            ? new InteractiveActionRestrictionUnionData { logicType = op, restrictions = restrictions }
            : null;

    /// <summary>Null when the relation text is not one of "&gt;", "&lt;", "&gt;=", "&lt;=", "=".</summary>
    public InteractiveActionRestrictionData? InvestigationRestriction(int mission, string? relation) =>
        relation.TryParseMathRelation(out var parsed)
            ? new InteractiveActionRestrictionData
            {
                type = InteractiveActionRestrictionType.InvestigationProgress,
                value = mission,
                relation = parsed,
            }
            : null;
}
