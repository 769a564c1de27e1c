using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// A card that waits for a tap: a tap anywhere (or the back key) closes it, after <see cref="HintAfter"/> seconds
/// (time to read its two lines) a pulsing "tap to continue" says so, and the callback runs once the card has faded out. A card shown over one still up ends that
/// one's wait. The hint goes as soon as the card starts to close.
/// </summary>
public abstract class TapToContinueCard : GameWindow
{
    /// <summary>Seconds before the hint to tap appears.</summary>
    public const float HintAfter = 1;

    /// <summary>The whole screen: a tap anywhere goes on.</summary>
    public Button? back { get; internal set; }

    public Text? tapToContinue { get; internal set; }

    public IStoryWindowBoard board { get; internal set; } = new FieldStoryWindowBoard();

    /// <summary>Seconds since the card was shown.</summary>
    public float elapsed { get; private set; }

    private Action? _callback;

    protected override bool scalesFrame => false;

    public override bool holdsBoard => true;

    public override WindowTurn turn => WindowTurn.Story;

    protected override void Awake() => back?.onClick.Set(Close);

    /// <summary>Opens the card with its texts already set; <paramref name="callback"/> runs once it has gone.</summary>
    protected void ShowCard(Action? callback)
    {
        elapsed = 0;
        tapToContinue?.gameObject.SetActive(false);
        var earlier = _callback;
        _callback = callback;
        Open(Closed);
        earlier?.Invoke();
    }

    private void Closed()
    {
        var done = _callback;
        _callback = null;
        done?.Invoke();
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (closeWindow)
        {
            // the card fades out over the board: its hint would lie over the board's own texts (the item panel)
            tapToContinue?.gameObject.SetActive(false);
        }
        else if (elapsed > HintAfter && tapToContinue != null)
        {
            tapToContinue.gameObject.SetActive(true);
            tapToContinue.color = tapToContinue.color.WithAlpha(MathF.Abs(MathF.Sin(elapsed - HintAfter)));
        }
        base.Update();
    }
}
