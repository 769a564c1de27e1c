using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Animation;
using CafeClues.Engine.Logging;
using CafeClues.Engine.World;
using CafeClues.Game.Story;

namespace CafeClues.Game.World;

/// <summary>
/// The story's scene commands acting on the loaded location: actors walk along the navigation grid, are put on
/// move points and turn; views pop in and out; animators play; the location camera glides to what the story
/// looks at. The story finds everything by object name, in any letter case (<see cref="FindEntity"/>).
/// </summary>
/// <remarks>
/// Every command finishes: one whose target is missing finishes at once with a log line, and one that waits for
/// the world (a walk, a camera move) is also finished by a guard timer of the host should the world never report,
/// for instance because the location was replaced meanwhile. So a stack never stalls on the world. An actor the
/// story names, and every actor of the chapter's cast, stops its everyday stroll: from then on the story places it.
/// </remarks>
public sealed class LocationStoryScene : IStoryScene
{
    /// <summary>Seconds beyond which a walk that never reported its end counts as finished.</summary>
    public const float WalkGuardSeconds = 30;

    /// <summary>Seconds a camera move may overrun its own time before it counts as finished.</summary>
    public const float CameraGuardSeconds = 2;

    /// <summary>The detective: the camera follows his walks to their end.</summary>
    public const string Detective = "brannock";

    private readonly ScriptParser _host;

    /// <summary>Every move point of the loaded location, inactive ones included.</summary>
    public readonly List<MovePoint> movePoints = new();

    /// <summary>Every view (shown and hidden by the story with a pop).</summary>
    public readonly List<View> views = new();

    /// <summary>Every actor; one made on the fly by a walk joins at the end.</summary>
    public readonly List<InteractiveObjectComponent> interactiveObjectComponents = new();

    /// <summary>Every isometric object with an animator the story plays.</summary>
    public readonly List<IsoView> isoViews = new();

    private LocationCameraBehaviour? _camera;

    public LocationStoryScene(ScriptParser host) => _host = host;

    /// <summary>The location camera of the loaded location, or null.</summary>
    public LocationCameraBehaviour? camera => _camera is { destroyed: false } c ? c : _camera = GameObject.FindObjectOfType<LocationCameraBehaviour>();

    private Vector3 _viewAt;

    /// <summary>An actor walks, or the view has moved since the last look (once a frame).</summary>
    public bool Moves()
    {
        var moved = false;
        if (camera is { } cam)
        {
            var at = cam.transform.position;
            moved = Vector3.DistanceSquared(at, _viewAt) > 1e-8f;
            _viewAt = at;
        }
        for (var i = 0; i < interactiveObjectComponents.Count && !moved; i++)
        {
            var a = interactiveObjectComponents[i];
            moved = !a.destroyed && a.isWalking && a.gameObject.activeInHierarchy;
        }
        return moved;
    }

    public void RebuildRegistries()
    {
        movePoints.Clear();
        views.Clear();
        interactiveObjectComponents.Clear();
        isoViews.Clear();
        // a location on its way out (replaced in this frame) is not collected
        Collect(movePoints);
        Collect(views);
        Collect(interactiveObjectComponents);
        Collect(isoViews);
        _camera = null;
        // the chapter's cast is the story's to place; only the others keep strolling
        if (_host.chapterData?.characters is { } cast)
        {
            foreach (var c in cast)
            {
                if (c?.uid is { Length: > 0 } uid && Find(uid) is { } actor)
                {
                    Claim(actor);
                }
            }
        }
    }

    private static void Collect<T>(List<T> registry) where T : Component
    {
        foreach (var c in GameObject.FindObjectsOfType<T>(includeInactive: true))
        {
            if (!Leaving(c.gameObject))
            {
                registry.Add(c);
            }
        }
    }

    private static bool Leaving(GameObject? o)
    {
        for (; o != null; o = o.parent)
        {
            if (o.destroying)
            {
                return true;
            }
        }
        return false;
    }

    // ---- look-ups: by object name, in any letter case; the first in registry order wins ----

    private static bool Named(GameObject? o, string name) =>
        o != null && string.Equals(o.name, name, StringComparison.OrdinalIgnoreCase);

    public MovePoint? FindMovePoint(string name) => movePoints.Find(p => !p.destroyed && Named(p.gameObject, name));

    public View? FindView(string name) => views.Find(v => !v.destroyed && Named(v.gameObject, name));

    public IsoView? FindIsoView(string name) => isoViews.Find(v => !v.destroyed && Named(v.gameObject, name));

    /// <summary>The actor whose figure (its animator's object) has the name, or else whose own object has it.</summary>
    public InteractiveObjectComponent? Find(string name) =>
        interactiveObjectComponents.Find(a => !a.destroyed && (Named(a.animator?.gameObject, name) || Named(a.gameObject, name)));

    /// <summary>The animator of that name among the iso views first, then among the actors.</summary>
    public Animator? FindAnimator(string name)
    {
        foreach (var v in isoViews)
        {
            if (!v.destroyed && v.animator is { destroyed: false } a && Named(a.gameObject, name))
            {
                return a;
            }
        }
        foreach (var actor in interactiveObjectComponents)
        {
            if (!actor.destroyed && actor.animator is { destroyed: false } a && Named(a.gameObject, name))
            {
                return a;
            }
        }
        return null;
    }

    /// <summary>The object of a move point, an animator, an actor, a view or an iso view of that name, in this order.</summary>
    public GameObject? FindEntityEx(string name) =>
        FindMovePoint(name)?.gameObject ?? FindAnimator(name)?.gameObject ?? Find(name)?.gameObject
        ?? FindView(name)?.gameObject ?? FindIsoView(name)?.gameObject;

    /// <summary><see cref="FindEntityEx"/> of the name, else of the name followed by "Iso".</summary>
    public GameObject? FindEntity(string name) => FindEntityEx(name) ?? FindEntityEx(name + "Iso");

    /// <summary>
    /// The animator of that name, else the one of the entity of that name: on its object, or the figure of the iso
    /// view or actor it is.
    /// </summary>
    public Animator? FindAnimatorEx(string name)
    {
        var a = FindAnimator(name);
        if (a != null)
        {
            return a;
        }
        var o = FindEntity(name);
        if (o == null)
        {
            return null;
        }
        return o.GetComponent<Animator>() ?? o.GetComponent<IsoView>()?.animator ?? o.GetComponent<InteractiveObjectComponent>()?.animator;
    }

    /// <summary>Where an entity stands on the world plane (the middle of its box's footprint), or null when there is none.</summary>
    public Vector2? FindEntityPos(string name)
    {
        var o = FindEntity(name);
        return o == null ? null : PlanePosition(o);
    }

    private static Vector2 PlanePosition(GameObject o)
    {
        var iso = o.GetComponent<IsoObject>() ?? o.parent?.GetComponent<IsoObject>();
        if (iso?.world is { } world)
        {
            var p = iso.position;
            var s = iso.size;
            var root = world.transform.position;
            return world.IsoToScreen(p.X + s.X / 2, p.Y + s.Y / 2, p.Z) + new Vector2(root.X, root.Y);
        }
        var t = o.transform.position;
        return new Vector2(t.X, t.Y);
    }

    // ---- the commands ----

    public bool TryGetWalkTarget(string characterUid, string toPointUid, out string entityName, out float isoX, out float isoY)
    {
        var o = FindEntity(characterUid);
        var point = FindMovePoint(toPointUid);
        entityName = o?.name ?? "";
        isoX = point?.isoPosition.X ?? 0;
        isoY = point?.isoPosition.Y ?? 0;
        return o != null && point != null;
    }

    public void Walk(string characterUid, string toPointUid, float speedMultiply, bool isPlayAnimation, Action onArrived)
    {
        var actor = Find(characterUid);
        if (actor == null && FindEntity(characterUid) is { } o)
        {
            // a thing that is not an actor yet becomes one, so that the story can walk it from now on
            actor = o.GetComponent<InteractiveObjectComponent>() ?? o.AddComponent<InteractiveObjectComponent>();
            if (!interactiveObjectComponents.Contains(actor))
            {
                interactiveObjectComponents.Add(actor);
            }
        }
        if (actor != null)
        {
            Claim(actor);
        }
        var animator = actor?.animator ?? FindAnimatorEx(characterUid);
        animator?.ResetParameters();
        if (isPlayAnimation && FindAnimatorEx(characterUid) is { } walking)
        {
            walking.SetBool("Walk", true);
            walking.Play("Walk");
        }
        var point = FindMovePoint(toPointUid);
        if (actor == null || point == null)
        {
            Missing("Walk", actor == null ? "actor " + characterUid : "move point " + toPointUid);
            onArrived();
            return;
        }
        var done = Once(onArrived);
        _host.waitThenCallback(WalkGuardSeconds, done);
        var detective = characterUid.Contains(Detective, StringComparison.OrdinalIgnoreCase);
        actor.maxLegSeconds = StoryPace.MaxWalkLegSeconds;
        actor.storyPaced = true;
        actor.Walk(speedMultiply, point, () =>
        {
            if (detective && camera is { } cam)
            {
                if (cam.following == actor)
                {
                    cam.Follow(null);
                }
                // the camera follows the detective to where he went; the scene does not wait for it
                cam.MoveCamera(cam.PlaneToTarget(PlanePosition(point.gameObject)), 1, 0, -1, true, null);
            }
            if (isPlayAnimation && FindAnimatorEx(characterUid) is { } a)
            {
                a.SetBool("Walk", false);
                a.Play("Idle");
            }
            done();
        });
        if (detective && actor.isWalking && camera is { } follower)
        {
            // the view keeps the detective in frame on his way, not only once he is there
            follower.Follow(actor);
        }
    }

    public void PlaceOnPoint(string entityName, string pointUid)
    {
        var actor = Find(entityName);
        var point = FindMovePoint(pointUid);
        if (actor == null || point == null)
        {
            Missing("SetTo", actor == null ? "actor " + entityName : "move point " + pointUid);
            return;
        }
        Claim(actor);
        actor.CancelWalk();
        actor.Move(point, null);
    }

    public void SetupAnim(string entityName, string animationUid)
    {
        var a = FindAnimatorEx(entityName);
        if (a == null)
        {
            Missing("SetupAnim", "animator " + entityName);
            return;
        }
        a.SetBool(animationUid, true);
        a.SetTrigger(animationUid);
    }

    public void ResetAnim(string characterUid)
    {
        var a = FindAnimatorEx(characterUid);
        if (a == null)
        {
            Missing("ApplyAnim", "animator " + characterUid);
            return;
        }
        a.ResetParameters();
    }

    public void SetActive(string viewName, bool value)
    {
        var o = FindEntity(viewName);
        if (o == null)
        {
            Missing("SetActive", viewName);
            return;
        }
        if (o.GetComponent<InteractiveObjectComponent>() is { } actor)
        {
            Claim(actor);
        }
        if (o.GetComponent<View>() is { } view)
        {
            view.SetActive(value);
        }
        else
        {
            o.SetActive(value);
        }
    }

    public bool Play(string entityName, string animationUid, out float stateLength)
    {
        stateLength = 0;
        var a = FindAnimatorEx(entityName);
        if (a == null)
        {
            Missing("Play", "animator " + entityName);
            return false;
        }
        a.StopPlayback();
        a.Play(animationUid);
        stateLength = a.currentStateLength;
        return true;
    }

    public bool SetState(string viewName, string stateName)
    {
        var actor = Find(viewName);
        if (actor == null)
        {
            Missing("SetState", "actor " + viewName);
            return false;
        }
        Claim(actor);
        actor.SetState(stateName);
        return true;
    }

    public void MoveCamera(string entityName, float timeSeconds, float zoom, float zoomTimeSeconds, bool zoomWithEasing, Action onArrived)
    {
        var o = FindEntity(entityName);
        var cam = camera;
        if (o == null || cam == null)
        {
            Missing("MoveCamera", o == null ? entityName : "location camera");
            onArrived();
            return;
        }
        var done = Once(onArrived);
        _host.waitThenCallback(MathF.Max(0, timeSeconds) + CameraGuardSeconds, done);
        cam.MoveCamera(cam.PlaneToTarget(PlanePosition(o)), timeSeconds, zoom, zoomTimeSeconds, zoomWithEasing, done);
    }

    public void CameraTo(string entityName, float speedMultiply, float zoom, bool zoomWithEasing, Action onArrived)
    {
        var at = FindEntityPos(entityName);
        var cam = camera;
        if (at == null || cam == null)
        {
            Missing("CameraTo", at == null ? entityName : "location camera");
            onArrived();
            return;
        }
        var done = Once(onArrived);
        _host.waitThenCallback(3 * MathF.Max(0, speedMultiply) + CameraGuardSeconds, done);
        cam.CameraTo(cam.PlaneToTarget(at.Value), speedMultiply, zoom, zoomWithEasing, done);
    }

    public void RestoreActive(string entityName, bool active)
    {
        var o = FindEntity(entityName);
        if (o == null)
        {
            return;
        }
        if (o.GetComponent<InteractiveObjectComponent>() is { } actor)
        {
            Claim(actor);
        }
        if (o.GetComponent<View>() is { } view)
        {
            view.SetShown(active);
        }
        else
        {
            o.SetActive(active);
        }
    }

    public void RestorePosition(string entityName, float isoX, float isoY)
    {
        var actor = Find(entityName);
        if (actor == null)
        {
            return;
        }
        Claim(actor);
        actor.CancelWalk();
        actor.MoveTo(new Vector3(isoX, isoY, 0));
    }

    /// <summary>The story places this actor from now on: its everyday stroll stops.</summary>
    private static void Claim(InteractiveObjectComponent actor)
    {
        if (actor.GetComponent<ActorStroll>() is { enabled: true } stroll)
        {
            stroll.enabled = false;
        }
    }

    private static void Missing(string command, string what) =>
        Log.Info($"story: {command}: no {what} in this location; finished at once");

    private static Action Once(Action action)
    {
        var called = false;
        return () =>
        {
            if (!called)
            {
                called = true;
                action();
            }
        };
    }
}
