using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// Put on a thing of a location, it opens the mission list when tapped: through its button when it has one,
/// otherwise when a tap (not a drag) lands on the scene outside the interface while the location view shows.
/// </summary>
public sealed class ShowCurrentMission : Component
{
    /// <summary>Pointer travel, in pixels, beyond which a press is a drag.</summary>
    public const float DragPixels = 5;

    /// <summary>
    /// Whether a ray from the location's camera through the screen point hits a thing of the scene. No location
    /// sets it yet; without it a tap on the scene hits nothing and only the button opens the list.
    /// </summary>
    public Func<Vector2, bool>? hitsScene { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;

    /// <summary>Set once the pointer has moved too far while pressed; cleared on every release.</summary>
    public bool dragging { get; private set; }

    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(GameField.ShowTasks);
    }

    protected override void Update()
    {
        if (_button != null)
        {
            return;
        }
        var at = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            pressPosition = at;
        }
        if (Input.GetMouseButton(0) && Vector2.Distance(at, pressPosition) > DragPixels)
        {
            dragging = true;
        }
        if (!Input.GetMouseButtonUp(0))
        {
            return;
        }
        var wasDrag = dragging;
        dragging = false;
        var board = GameField.instance;
        if (board == null || board.IsPaused() || board.IsPlaying() || gameObject.runtime.eventSystem.IsPointerOverUI())
        {
            return;
        }
        if (!wasDrag && (hitsScene?.Invoke(at) ?? false))
        {
            GameField.ShowTasks();
        }
    }
}
