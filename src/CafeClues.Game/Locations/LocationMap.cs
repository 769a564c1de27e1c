using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Story;
using CafeClues.Game.UI;

namespace CafeClues.Game.Locations;

/// <summary>
/// The map's side of the location view on the main board: the places button in the bottom bar (shown in the
/// location view, out of renovation, while no scene plays) that opens the list of locations, the list itself, and the new-location
/// window, which it lends to the run's <see cref="LocationProgress"/> so that the story's first entry into a
/// location opens it. A location chosen in the list is shown in the location view at once; the story takes the
/// view back to its own place before it plays its next scene.
/// </summary>
public sealed class LocationMap : Component
{
    public GameField? board;
    public Button? button;
    public Locations? list;
    public NewCafe? newCafe;

    private LocationProgress? _progress;
    private Action? _openNext;

    /// <summary>The caption key of the places button.</summary>
    public const string ButtonCaption = "btn_locations";

    protected override void Start()
    {
        if (board == null || newCafe == null)
        {
            return;
        }
        _progress = services.Get<LocationProgress>();
        var field = board;
        var window = newCafe;
        _openNext = () => window.Show(field);
        _progress.openNext = _openNext;
        button?.onClick.Set(OpenList);
        if (list != null)
        {
            list.selected = ShowLocation;
        }
        // gifts offered when the game last stopped, before they were taken
        newCafe.ShowOffered(board);
    }

    protected override void OnDestroy()
    {
        if (_progress != null && _progress.openNext == _openNext)
        {
            _progress.openNext = null;
        }
    }

    protected override void Update()
    {
        if (board == null || button == null)
        {
            return;
        }
        var renovating = board.buttons.renovationBack is { } back && back.gameObject.activeSelf;
        // while a scene plays the story keeps the view where the scene is
        var scenePlays = ScriptParser.instance is { } story && story.IsBusy();
        WindowUi.Show(button.gameObject, board.mode == 1 && !renovating && !scenePlays);
    }

    /// <summary>The places button: the list of locations, unless the tutorial holds the buttons.</summary>
    public void OpenList()
    {
        if (board == null || list == null || list.shown || (GameField.tutorialOverlayVisible?.Invoke() ?? false))
        {
            return;
        }
        board.Sfx("btn", 1);
        list.Show(board);
    }

    /// <summary>Shows the chosen location in the location view (behind the loading screen), unless it shows already.</summary>
    public void ShowLocation(int id)
    {
        var view = LocationView.instance;
        var def = LocationLibrary.Find(LocationProgress.NameOf(id));
        if (view == null || def == null || view.scene?.definition == def)
        {
            return;
        }
        if (ScriptParser.instance is { } story && story.IsBusy())
        {
            // a scene plays in the place it is in; the choice is kept and the view follows the story
            Log.Info($"locations: {def.Name} is chosen while a scene plays; the view stays");
            return;
        }
        view.ChangeTo(def, () => ScriptParser.instance?.RefreshScene());
    }

    /// <summary>Builds the places button, the list and the new-location window on the main board <paramref name="gf"/>.</summary>
    public static LocationMap Build(GameField gf)
    {
        var root = gf.gameObject;
        var go = GameObject.CreateUI(nameof(LocationMap), root);
        go.rectTransform!.Stretch();
        var map = go.AddComponent<LocationMap>();
        map.board = gf;
        if (gf.topBar.bottomUI is { } bottom)
        {
            map.button = BottomButton(bottom.gameObject, "locations", "ui/cafe", ButtonCaption, 420);
            map.button.gameObject.SetActive(false);
        }
        map.list = Locations.Create(go);
        map.newCafe = NewCafe.Create(go);
        return map;
    }

    // the look of the bottom bar's other buttons
    private static Button BottomButton(GameObject bottom, string name, string icon, string caption, float x)
    {
        var b = WindowUi.Node(name, bottom, x, 0, 120, 110);
        var img = b.AddComponent<Image>();
        img.color = WindowUi.Paper;
        img.cornerRadius = 30;
        WindowUi.Picture("icon", b, 0, 15, 64, 64, icon);
        var t = WindowUi.Label("label", b, 0, -36, GameFieldBuilder.ButtonCaptionWidth, 30, GameFieldBuilder.ButtonCaptionSize, caption);
        t.alignment = TextAlignment.Center;
        var button = b.AddComponent<Button>();
        button.targetGraphic = img;
        return button;
    }
}
