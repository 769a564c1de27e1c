using System.Collections;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.World;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Story;

namespace CafeClues.Game.Locations;

/// <summary>
/// The location view of the game scene: the location drawn behind the board. The map button shows it: the
/// backgrounds that cover the screen step aside and the location appears as the board fades out; the play button
/// brings the backgrounds back, and the location's camera rests while the board covers it. Its people go on with
/// their day either way. The story moves it to another location (<see cref="ChangeTo"/>) behind the loading screen.
/// </summary>
public sealed class LocationView : Component
{
    /// <summary>The location shown.</summary>
    public LocationScene? scene { get; private set; }

    /// <summary>Full-screen pictures of the scene outside the board's own backgrounds that would hide the location.</summary>
    public readonly List<GameObject> covers = new();

    private GameField? _board;

    /// <summary>Whether the location is on screen (the location view is showing).</summary>
    public bool showing { get; private set; }

    /// <summary>The location view of the running scene, or null.</summary>
    public static LocationView? instance => GameObject.FindObjectOfType<LocationView>();

    /// <summary>
    /// Builds the named location into the scene and its view; when no name is given, the one the story was last
    /// in, else the current one ("ActiveLocation"), else the first one (the café).
    /// </summary>
    public static LocationView Create(string location, params GameObject[] covers)
    {
        if (location.Length == 0)
        {
            location = Backend.GetString(StoryKeys.OverrideLocation, "");
        }
        if (location.Length == 0)
        {
            location = LocationProgress.NameOf(Backend.GetInt(LocationKeys.ActiveLocation, 0));
        }
        var def = (location.Length > 0 ? LocationLibrary.Find(location) : null) ?? LocationLibrary.locations[0];
        var o = new GameObject("LocationView");
        var view = o.AddComponent<LocationView>();
        view.covers.AddRange(covers);
        view.scene = LocationBuilder.Build(def, o);
        Renovation.Location.Attach(view.scene, null);
        view.Show(false);
        return view;
    }

    protected override void Start()
    {
        _board = GameField.instance;
        if (_board == null)
        {
            Show(true);
            return;
        }
        _board.buttons.viewChanged += OnViewChanged;
        // the board may have chosen its view before this started
        OnViewChanged(_board.mode);
    }

    protected override void OnDestroy()
    {
        if (_board != null)
        {
            _board.buttons.viewChanged -= OnViewChanged;
        }
    }

    private void OnViewChanged(int mode) => Show(mode == 1);

    /// <summary>
    /// Replaces the location shown by another, behind the loading screen as a scene change is: the screen covers
    /// the game, a second later the new location is built and the old one removed, and once the old one is gone
    /// (a frame later) <paramref name="onReady"/> runs.
    /// </summary>
    public void ChangeTo(LocationDefinition def, Action onReady) => StartRoutine(Change(def, onReady));

    private IEnumerator Change(LocationDefinition def, Action onReady)
    {
        if (Backend.instance is { } backend)
        {
            backend.CoverChange();
            yield return Wait.Seconds(1);
        }
        var old = scene;
        scene = LocationBuilder.Build(def, gameObject);
        Renovation.Location.Attach(scene, null);
        if (old != null)
        {
            GameObject.Destroy(old.gameObject);
        }
        Show(showing);
        Log.Info($"location: {def.Name} is shown" + (old != null ? " instead of " + old.definition.Name : ""));
        yield return null;
        onReady();
    }

    private void Show(bool on)
    {
        showing = on;
        foreach (var c in covers)
        {
            c.SetActive(!on);
        }
        if (on && _board != null)
        {
            // the board shows its scene's background again when it returns to play
            foreach (var b in _board.backgrounds)
            {
                b.SetActive(false);
            }
        }
        if (scene?.cam is Camera cam)
        {
            cam.enabled = on;
        }
    }
}
