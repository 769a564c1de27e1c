using System.Numerics;
using CafeClues.Engine;

namespace CafeClues.Game.Board;

/// <summary>One cell of the board. Its item is its first child that carries a <see cref="Tile"/>.</summary>
public sealed class FieldCell : Component
{
    /// <summary>Highlight shown while an item of the same kind is dragged near.</summary>
    public GameObject? glow { get; internal set; }

    public float glowTime { get; private set; }
    public bool glowing { get; private set; }
    public float scale { get; private set; }
    public float maxScale { get; private set; }

    /// <summary>Position in <see cref="GameField.field"/>: column + row × width.</summary>
    public int index { get; internal set; }

    /// <summary>The board whose grid made this cell.</summary>
    public GameField? board { get; internal set; }

    public int column => index % GameField.fieldWidth;

    public int row => index / GameField.fieldWidth;

    /// <summary>The item of the cell, or null when the cell is free.</summary>
    public Tile? item
    {
        get
        {
            var children = gameObject.children;
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (c.destroying)
                {
                    continue;
                }
                var t = c.GetComponent<Tile>();
                if (t != null)
                {
                    return t;
                }
            }
            return null;
        }
    }

    /// <summary>Reserved by a flight into it (its name carries "lock").</summary>
    public bool reserved => name.EndsWith(GameField.LockSuffix, StringComparison.Ordinal);

    /// <summary>Marks the cell as the goal of a flight.</summary>
    public void Reserve() => name = BoardGrid.LockedCellNames[index];

    public void Release() => name = BoardGrid.CellNames[index];

    protected override void Start()
    {
        if (GetComponent<FieldButton>() == null)
        {
            AddComponent<FieldButton>();
        }
    }

    /// <summary>The highlight value of this cell for an item dragged at <paramref name="p"/> (screen pixels).</summary>
    public float UpdateGlow(bool on, Vector3 p)
    {
        var d = Vector2.Distance(new Vector2(transform.position.X, transform.position.Y), new Vector2(p.X, p.Y));
        var a = Screen.height * 500f / 2000f;
        if (glowing && !on)
        {
            glowing = false;
            var previous = maxScale;
            maxScale = 0;
            return previous;
        }
        maxScale = GlowValue(d, a);
        if (!glowing && on && d < a)
        {
            glowing = true;
            glowTime = 0;
            scale = 0;
            glow?.SetActive(true);
        }
        return maxScale;
    }

    /// <summary>1 on the cell, falling to 0 at distance <paramref name="a"/>.</summary>
    public static float GlowValue(float d, float a) => 1 - MathF.Min(d / a, 1);

    protected override void Update()
    {
        if (glow == null || !glow.activeSelf)
        {
            return;
        }
        var dt = Time.deltaTime;
        if (scale < maxScale)
        {
            scale = MathF.Min(scale + 4 * dt, maxScale);
        }
        else if (scale > maxScale)
        {
            scale = MathF.Max(scale - 4 * dt, maxScale);
            if (scale <= 0)
            {
                // faded out while the drag goes on: coming back near the cell lights it again
                scale = 0;
                glow.SetActive(false);
                glowing = false;
            }
        }
        glowTime += dt;
        glow.transform.localScale = new Vector3(scale, scale, 1);
        glow.transform.localEulerAngles = new Vector3(0, 0, -100 * glowTime);
    }
}
