/*
 * Answers the scene, window and location requests of the playing chapter by checking their names
 * instead of showing anything. Check hands this object to the parser as its scene, windows and
 * locations, so the running tasks end up here. LoadLocation sets _location, which the Need methods
 * search after Located has confirmed there is one. A miss becomes a fault at the line held in
 * _site, but play goes on, since each completion callback is invoked whether or not a fault was
 * found. Walk, PlaceOnPoint and SetActive also feed the standing records that CheckStanding reads
 * between frames.
 */
using CafeClues.Game.Locations;
using CafeClues.Game.Story.Clips;
using CafeClues.Game.World;

namespace CafeClues.Game.Story.Lint;

// The scene, windows and location loader of the check: every request finishes at once; every name is
// looked up as the story host looks it up in a location (without regard to letter case, an entity also under its
// name with "Iso" appended) and a name the location lacks is a fault at the line of the command.
internal sealed partial class ChapterCheck
{
    private const string LocationNone = "";

    // ---- lookups in the location the story is in

    private bool Located(string command, string name)
    {
        // The lookups below dereference _location without testing it, so this has to come before
        // them. When it returns false the fault is already made, and the caller must not add
        // another about the same name.
        if (_location != null)
        {
            return true;
        }
        Fault($"{command}: \"{name}\" named before the chapter entered a location (ChangeLocation first)", name: name);
        return false;
    }

    private static bool Named(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private bool IsPoint(string name) => _location!.Points.Any(p => Named(p.Name, name));

    /// <summary>
    /// Gives back the definition rather than a yes or no because the standing records are keyed by
    /// its Name: "anna" and "ANNA" in a script then reach the same entry.
    /// </summary>
    private ActorDefinition? Actor(string name) => _location!.Actors.FirstOrDefault(a => Named(a.Name, name));

    private PropDefinition? Prop(string name, PropKind kind) =>
        _location!.Props.FirstOrDefault(p => p.Kind == kind && Named(p.Name, name));

    /// <summary>
    /// Props count as entities only as View or IsoView; a name that only a prop of kind Object
    /// bears is still a fault.
    /// </summary>
    private bool IsEntityEx(string name) =>
        IsPoint(name) || Actor(name) != null || Prop(name, PropKind.View) != null || Prop(name, PropKind.IsoView) != null;

    private bool IsEntity(string name) => IsEntityEx(name) || IsEntityEx(name + "Iso");

    // The animator an entity name reaches: an iso view's or an actor's, by the name or by the entity's.
    private IReadOnlyList<string>? AnimatorStates(string name)
    {
        // The plain name is tried completely before the one with "Iso", and for each of them an
        // iso view wins over an actor.
        foreach (var n in new[] { name, name + "Iso" })
        {
            if (Prop(n, PropKind.IsoView) is { } view)
            {
                // A view that lists no animations still has one state, Idle, so playing Idle on it
                // is no fault.
                return view.Anims.Count > 0 ? view.Anims.Select(a => a.State).ToList() : ["Idle"];
            }
            if (Actor(n) is { } actor)
            {
                // Idle and Walk are added to whatever the actor lists, and Distinct drops repeats:
                // Talk and Idle become Talk, Idle and Walk.
                return actor.Anims.Select(a => a.State).Concat(["Idle", "Walk"]).Distinct().ToList();
            }
        }
        return null;
    }

    private void NeedActor(string command, string name)
    {
        if (Located(command, name) && Actor(name) == null)
        {
            Fault($"{command}: no actor \"{name}\"", true, name);
        }
    }

    private void NeedPoint(string command, string name)
    {
        if (Located(command, name) && !IsPoint(name))
        {
            Fault($"{command}: no move point \"{name}\"", true, name);
        }
    }

    /// <summary>
    /// The kind only words the message; the lookup is the same for each caller.
    /// </summary>
    private void NeedEntity(string command, string name, string kind)
    {
        if (Located(command, name) && !IsEntity(name))
        {
            Fault($"{command}: no {kind} \"{name}\"", true, name);
        }
    }

    /// <summary>
    /// Null means that a fault was already made, either for the missing location or for the name,
    /// so a caller checks states only on a non-null result.
    /// </summary>
    private IReadOnlyList<string>? NeedAnimator(string command, string name)
    {
        if (!Located(command, name))
        {
            return null;
        }
        var states = AnimatorStates(name);
        if (states == null)
        {
            Fault($"{command}: no actor or iso view \"{name}\" with an animator", true, name);
        }
        return states;
    }

    // ---- IStoryScene

    public bool TryGetWalkTarget(string characterUid, string toPointUid, out string entityName, out float isoX, out float isoY) =>
        TryFindWalkTarget(_location?.Name ?? "", characterUid, toPointUid, out entityName, out isoX, out isoY);

    /// <summary>The actor and move point of a walk in a location of the world, whether the story is there or not.</summary>
    public bool TryFindWalkTarget(string location, string characterUid, string toPointUid, out string entityName, out float isoX, out float isoY)
    {
        // The out values are set before the lookup, so a failed search still returns the uid as
        // given and the position 0, 0.
        entityName = characterUid;
        isoX = 0;
        isoY = 0;
        var there = _world.FindLocation(location);
        var point = there?.FindPoint(toPointUid);
        // && binds tighter than ||, so this fails when the location is missing, when the point is
        // missing, or when neither an actor nor a prop other than an Object has the name. No "Iso"
        // form is tried here.
        if (there == null || point == null
            || !there.Actors.Any(a => Named(a.Name, characterUid)) && !there.Props.Any(p => p.Kind != PropKind.Object && Named(p.Name, characterUid)))
        {
            return false;
        }
        isoX = point.Position.X;
        isoY = point.Position.Y;
        return true;
    }

    public void Walk(string characterUid, string toPointUid, float speedMultiply, bool isPlayAnimation, Action onArrived)
    {
        // an entity that is not an actor becomes one when it is walked
        if (Located("Walk", characterUid) && Actor(characterUid) == null && !IsEntity(characterUid))
        {
            Fault($"Walk: no actor \"{characterUid}\"", true, characterUid);
        }
        NeedPoint("Walk", toPointUid);
        if (speedMultiply <= 0)
        {
            // the actor stands where it is until the walk gives up and puts it on the point
            Fault($"Walk: \"{characterUid}\" walks at speed {speedMultiply.ToString(System.Globalization.CultureInfo.InvariantCulture)}; a walk's speed must be above 0");
        }
        // Invokes onArrived even when the actor or point is unknown; without that the task would
        // keep waiting and the play would run into its time limit.
        WalkStanding(characterUid, toPointUid, onArrived);
    }

    public void PlaceOnPoint(string entityName, string pointUid)
    {
        NeedActor("SetTo", entityName);
        NeedPoint("SetTo", pointUid);
        // Stand silently ignores an unknown actor or point, so the faults come only from the two
        // checks above.
        Stand(entityName, pointUid);
    }

    public void SetupAnim(string entityName, string animationUid) => NeedAnimator("SetupAnim", entityName);

    public void ResetAnim(string characterUid) => NeedAnimator("ResetAnim", characterUid);

    public void SetActive(string viewName, bool value)
    {
        NeedEntity("SetActive", viewName, "view, actor or point");
        // Changes the record only when the name is an actor's; views and points pass the check
        // above and leave it alone. Hidden actors are left out when CheckStanding looks for shared
        // points.
        ShowStanding(viewName, value);
    }

    public bool Play(string entityName, string animationUid, out float stateLength)
    {
        stateLength = 0;
        var states = NeedAnimator("Play", entityName);
        // State names are compared with regard to letter case, unlike entity names: "walk" is a
        // fault for an actor whose state is "Walk".
        if (states != null && !states.Contains(animationUid, StringComparer.Ordinal))
        {
            Fault($"Play: \"{entityName}\" has no animator state \"{animationUid}\" (it has {string.Join(", ", states)})", name: animationUid);
        }
        return false;
    }

    public bool SetState(string viewName, string stateName)
    {
        NeedActor("SetState", viewName);
        // Tested even when the actor is missing, so one call can give two faults. Letter case does
        // not matter for a facing.
        if (!InteractiveObjectComponent.facingStates.Contains(stateName, StringComparer.OrdinalIgnoreCase))
        {
            Fault($"SetState: no facing \"{stateName}\" (an actor turns to {string.Join(" or ", InteractiveObjectComponent.facingStates)})", name: stateName);
        }
        return false;
    }

    public void MoveCamera(string entityName, float timeSeconds, float zoom, float zoomTimeSeconds, bool zoomWithEasing, Action onArrived)
    {
        NeedEntity("MoveCamera", entityName, "move point, actor or view");
        onArrived();
    }

    public void CameraTo(string entityName, float speedMultiply, float zoom, bool zoomWithEasing, Action onArrived)
    {
        NeedEntity("CameraTo", entityName, "move point, actor or view");
        onArrived();
    }

    /// <summary>
    /// Nothing to rebuild, as the lookups search the location definition afresh on each call.
    /// </summary>
    public void RebuildRegistries()
    {
    }

    /// <summary>
    /// Leaves _hiddenActors as ResetStanding and SetActive made it.
    /// </summary>
    public void RestoreActive(string entityName, bool active)
    {
    }

    public void RestorePosition(string entityName, float isoX, float isoY)
    {
    }

    // ---- IStoryLocations: a location is entered at once

    public string activeSceneName => _location?.Name ?? LocationNone;

    public bool LoadLocation(string sceneName)
    {
        var location = _world.FindLocation(sceneName);
        if (location == null)
        {
            Fault($"ChangeLocation: no location \"{sceneName}\" (the game has {string.Join(", ", _world.locations.Select(l => l.Name))})", name: sceneName);
        }
        else
        {
            // The assignment comes first because ResetStanding reads _location to find the actors
            // that start hidden. An unknown name never gets here: the story stays in its previous
            // location, and later names are checked against that one.
            _location = location;
            ResetStanding();
        }
        return false;
    }

    // ---- IStoryWindows

    private void TextKey(string command, string key, string what)
    {
        if (string.IsNullOrEmpty(key))
        {
            Fault($"{command}: no text key for {what}");
        }
        else if (!_world.texts.Contains(key))
        {
            // Passes no location because the text table belongs to the whole game; Report then
            // leaves the place out of the message.
            Report(LiteralLine(key, _site > 0 ? _site : _functionLine), $"{command}: text key \"{key}\" is not in the text table", null);
        }
    }

    public void ShowNewTask(Action onClosed) => onClosed();

    // an empty name plays the player's default clip
    public void PlayVideo(string clipName, Action onEnded)
    {
        // The clip is looked up only to report it; onEnded follows either way, so a missing clip
        // does not hold up the scene.
        if (clipName.Length > 0 && !_world.clips.Contains(clipName))
        {
            Fault($"Video: no clip \"{clipName}\" ({StoryClipFile.PathOf(clipName)}); it would end at once", name: clipName);
        }
        onEnded();
    }

    public void ShowChapterBegin(string textKey, Action onClosing)
    {
        TextKey("ChapterText", textKey, "the chapter card");
        onClosing();
    }

    public void OpenTalk()
    {
    }

    public void CloseTalk()
    {
    }

    public void Say(string characterUid, string emotionUid, string textKey, string collocutorUid, string nameKey,
        string collocutorEmotionUid, string emotionAnimationUid, bool isPlayAnimation, bool isShowCloud, Action onNext)
    {
        var characters = _parser.chapterData?.characters ?? [];
        // Speakers are matched with regard to letter case against the chapter's list, not the
        // location's actors, so a character may speak where it has no actor.
        if (!characters.Any(c => c != null && string.Equals(c.uid, characterUid, StringComparison.Ordinal)))
        {
            Fault($"Say: \"{characterUid}\" is not a character of the chapter (CreateChapter lists {string.Join(", ", characters.Where(c => c != null).Select(c => c.uid))})", name: characterUid);
        }
        TextKey("Say", textKey, "the line");
        // The name key is optional, while the line's own key is not: an empty textKey is a fault.
        if (!string.IsNullOrEmpty(nameKey))
        {
            TextKey("Say", nameKey, "the speaker's name");
        }
        onNext();
    }

    public void ShowInvestigationCompleted(Action onClosed) => onClosed();

    public void ShowChapterTitle(string header, string title, Action onClosed)
    {
        // Both keys are checked before the card closes, so a title card with two bad keys gives
        // two faults.
        TextKey("ShowChapterTitle", header, "the header");
        TextKey("ShowChapterTitle", title, "the title");
        onClosed();
    }

    public void ShowLocationCaption(string locationCaptionKey, string timeKey, Action onClosed)
    {
        TextKey("ShowLocationCaption", locationCaptionKey, "the location");
        TextKey("ShowLocationCaption", timeKey, "the time");
        onClosed();
    }
}
