using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>
/// Hints and the help hand: a second after the board changed, the closest pair of equal items is looked for and
/// from then on pulses every few seconds. On the first levels a hand also shows the move, dragging one item of
/// the pair onto the other, or tapping a generator when there is no pair; it stops as soon as the player touches
/// the screen. The customer strip points the same hand at its first customer.
/// </summary>
public sealed class BoardHints
{
    /// <summary>Seconds between pulses of the hinted pair, after and during the board tutorial.</summary>
    public const float Pulse = 4;
    public const float TutorialPulse = 1;

    private readonly GameField _board;
    private BoardGrid _grid = null!;
    private MergeCatalogue _catalogue = null!;

    public BoardHints(GameField board) => _board = board;

    internal void Wire(BoardGrid grid, MergeCatalogue catalogue)
    {
        _grid = grid;
        _catalogue = catalogue;
    }

    /// <summary>The hand picture, if the scene has one.</summary>
    public CanvasGroup? hand { get; internal set; }

    /// <summary>Time until the next pair search.</summary>
    public float hintUpdated { get; private set; } = 1;

    /// <summary>The pair being hinted.</summary>
    public TilePair? hintTiles { get; private set; }

    /// <summary>Time since the pair last pulsed.</summary>
    public float hintTile { get; private set; }

    public float handT { get; private set; }
    public int handN { get; private set; }
    public Vector3 handA;
    public Vector3 handB;

    /// <summary>Whether the overlay of the board tutorial is on screen (the tutorial sets it).</summary>
    public Func<bool>? tutorialOverlayVisible { get; internal set; }

    private bool handVisible => hand != null && hand.gameObject.activeSelf;

    /// <summary>Search again in a second; with <paramref name="delay"/> 1 the hand is also put away.</summary>
    public void UpdateHints(int delay)
    {
        hintUpdated = 1;
        if (delay == 1 && hand != null)
        {
            HideHand();
            handT = 0;
            handN = 0;
        }
    }

    /// <summary>A tap restarts the pulse count of the pair.</summary>
    public void ResetHintTimer() => hintTile = 0;

    /// <summary>The hand helps only on the first levels: "HelpHandLvl" ≥ "Lvl" + 1.</summary>
    public static bool CanShowHelpHand() =>
        Backend.RemoteGetInt("HelpHandLvl", 2) >= Backend.GetInt(StoreKeys.PlayerLevel, 0) + 1;

    /// <summary>Points the hand at <paramref name="to"/>, coming from <paramref name="from"/>, three times.</summary>
    public void PointAt(Vector3 from, Vector3 to, float delay, float searchIn)
    {
        if (hand == null)
        {
            return;
        }
        hand.alpha = 0;
        hintUpdated = searchIn;
        handT = delay;
        handN = 3;
        handA = from;
        handB = to;
        hand.transform.localScale = Vector3.One;
    }

    /// <summary>Every frame: the pulse, the hand's gesture, and the search when it is due.</summary>
    internal void UpdateHintsNow(float dt)
    {
        var tutorial = !TutorialStep.complete;
        if (hintTiles != null)
        {
            hintTile += dt;
            if (hintTile >= (tutorial ? TutorialPulse : Pulse))
            {
                if (!hintTiles.a.destroying && !hintTiles.b.destroying)
                {
                    hintTiles.a.Hint();
                    hintTiles.b.Hint();
                }
                hintTile = 0;
            }
        }
        if (hand != null)
        {
            StepHand(dt, tutorial);
        }
        if (hintUpdated > 0)
        {
            hintUpdated -= dt;
            if (hintUpdated <= 0)
            {
                Search();
            }
        }
    }

    private void StepHand(float dt, bool tutorial)
    {
        var h = hand!;
        if (!_board.IsPlaying())
        {
            // the board is faded out behind the location view: a hand there would point at nothing the player sees
            if (handN > 0 || handVisible)
            {
                handN = 0;
                HideHand();
            }
            // no search while away; back on the board one runs a second later
            hintUpdated = 1;
            return;
        }
        if ((Input.GetMouseButtonDown(0) || tutorial || (tutorialOverlayVisible?.Invoke() ?? false)) && handVisible)
        {
            handN = 0;
            UpdateHints(1);
        }
        if (handN > 0)
        {
            if (handT > 0)
            {
                handT -= dt;
                if (handT <= 0)
                {
                    if (CanShowHelpHand())
                    {
                        h.gameObject.SetActive(true);
                    }
                    h.alpha = 0;
                    h.transform.position = handA;
                }
                return;
            }
            if (h.alpha >= 1)
            {
                var p = h.transform.position;
                var step = Vector3.Distance(handB, handA) * dt;
                var to = handB - p;
                var d = to.Length();
                h.transform.position = d <= step ? handB : p + to / d * step;
            }
            if (Vector3.Distance(h.transform.position, handB) < 1)
            {
                h.alpha = MathF.Max(0, h.alpha - 2 * dt);
                if (h.alpha <= 0)
                {
                    h.transform.position = handA;
                    handN--;
                    if (handN <= 0)
                    {
                        HideHand();
                    }
                }
            }
            else
            {
                h.alpha = MathF.Min(1, h.alpha + 2 * dt);
            }
        }
        if (handN <= 0 && handVisible)
        {
            HideHand();
        }
    }

    private void HideHand()
    {
        if (hand == null)
        {
            return;
        }
        hand.alpha = 0;
        if (hand.gameObject.activeSelf)
        {
            hand.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The closest mergeable pair: a free, unbagged item below its chain's top level and another of its kind
    /// (which may be bagged); boxes take no part. The first pair found wins a tie.
    /// </summary>
    public TilePair? FindPair()
    {
        TilePair? best = null;
        var bestDistance = 100000f;
        var field = _grid.field;
        for (var i = 0; i < field.Count; i++)
        {
            var b = field[i].item;
            if (b == null || b.IsBox || b.locked || _catalogue.TileMaxLvl(b.name))
            {
                continue;
            }
            for (var j = 0; j < field.Count; j++)
            {
                var a = field[j].item;
                if (j == i || a == null || a.IsBox || !MergeCatalogue.SameType(a, b))
                {
                    continue;
                }
                var d = Vector3.Distance(a.transform.position, b.transform.position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = new TilePair(a, b);
                }
            }
        }
        return best;
    }

    private void Search()
    {
        hintTile = 0;
        hintTiles = FindPair();
        if (hand == null)
        {
            return;
        }
        if (hintTiles != null)
        {
            hand.alpha = 0;
            handT = 3;
            handN = CanShowHelpHand() ? 3 : 0;
            var (a, b) = (hintTiles.a, hintTiles.b);
            handA = a.locked ? b.transform.position : a.transform.position;
            handB = a.locked ? a.transform.position : b.transform.position;
            hand.transform.localScale = Vector3.One;
            return;
        }
        foreach (var c in _grid.field)
        {
            var g = c.item;
            if (g == null || g.maxEnergy <= 0)
            {
                continue;
            }
            hand.alpha = 0;
            handT = 3;
            handN = 4 - Backend.GetInt(StoreKeys.PlayerLevel, 0);
            handB = g.transform.position;
            var e = (g.rectTransform?.GetScreenRect().width ?? 0) / 2;
            handA = handB + e * new Vector3(1, -1, 0);
            return;
        }
    }
}
