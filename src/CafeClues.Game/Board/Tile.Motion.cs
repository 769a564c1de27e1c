/*
 * Drives one board item frame by frame. Update first checks the recharge clock, then either
 * advances a running flight or, for a draggable item with no fade running, builds the scale from
 * growth, breathing, jelly and hint. Move reserves the target cell and starts a flight; StepFlight
 * carries it until Land puts the item into the cell and gives the reservation back. StartRecharge
 * and EndRecharge swap the dimmed look in and out, with darkImage marking which state is shown.
 * Hide lands a flying item before its fade routine destroys it.
 */
using System.Collections;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Board;

/// <summary>The life of a board item on screen: flights into cells, the idle animation, fades, the recharge clock.</summary>
public sealed partial class Tile
{
    private static readonly Color DimTint = new(0.4f, 0.4f, 0.5f, 0.5f);

    /// <summary>The largest side of an item picture inside a cell, in interface units.</summary>
    public const float PictureSize = 118;

    public float scale { get; private set; }
    public bool moving { get; private set; }
    public float t { get; private set; }
    public Vector3 from { get; private set; }
    public Vector3 to { get; private set; }
    public float amplitude { get; private set; }
    public float moveTimescale { get; private set; } = 1;

    /// <summary>The cell a flight ends in.</summary>
    public FieldCell? toParent { get; private set; }

    /// <summary>A fade or pop routine runs.</summary>
    public bool animating { get; private set; }

    public float jellyTime { get; private set; }
    public float hintTime { get; private set; }

    /// <summary>The dimmed copy of the picture shown while recharging.</summary>
    public GameObject? darkImage { get; private set; }

    /// <summary>
    /// Found by StartRecharge under the timer icon; until then Update has no clock to fill.
    /// </summary>
    private Image? _clockFill;
    private Text? _specialText;

    public bool destroying => gameObject.destroying;

    protected override void Start()
    {
        FitPicture(GetComponent<Image>());
        // A draggable item starts at zero and Update grows it to full size in a quarter of a
        // second. Update never scales a fixed one, so it starts at 1, and an item already in
        // flight keeps the scale its flight set.
        if (!disableDrag && !moving)
        {
            scale = 0;
            transform.localScale = Vector3.Zero;
        }
        else if (!moving)
        {
            scale = 1;
        }
    }

    /// <summary>Native size, shrunk to fit a cell when the picture is larger.</summary>
    internal static void FitPicture(Image? img)
    {
        if (img?.sprite == null || img.rectTransform == null)
        {
            return;
        }
        img.SetNativeSize();
        var s = img.rectTransform.sizeDelta;
        // A 236 by 118 picture gives a factor of 0.5 and ends at 118 by 59; the cap of 1 keeps
        // smaller pictures from being enlarged.
        var k = MathF.Min(1, PictureSize / MathF.Max(s.X, s.Y));
        img.rectTransform.sizeDelta = s * k;
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        // Checked before the flight and fade exits, so a recharge also runs out while the item is
        // moving or fading.
        if (rechargeEnd.Length > 0)
        {
            var left = RemainTime();
            if (left > 0)
            {
                if (_clockFill != null && rechargeTimer > 0)
                {
                    // The timer is in minutes and the rest in seconds: with 900 seconds left of a
                    // 30-minute recharge the clock is half full.
                    _clockFill.fillAmount = left / (rechargeTimer * 60f);
                }
            }
            else
            {
                EndRecharge();
                var gf = board;
                if (gf != null && gf.infoTile == this)
                {
                    gf.UpdateInfo(this);
                }
            }
        }
        if (moving)
        {
            StepFlight(dt);
            return;
        }
        if (disableDrag || animating)
        {
            return;
        }
        scale = MathF.Min(scale + 4 * dt, 1);
        jellyTime = MathF.Max(jellyTime - 3 * dt, 0);
        hintTime = MathF.Max(hintTime - 2 * dt, 0);
        var breathe = energy && currentEnergy > 0 ? 0.1f * MathF.Abs(MathF.Sin(2 * Time.time)) : 0;
        // Jelly runs from 1 to 0 in a third of a second as one swell of 0.1. Hint runs from 3 to 0
        // in one and a half seconds as three half waves: larger, smaller, larger. Both sines are
        // zero at whole numbers, so the size does not jump at either end.
        var s = scale + breathe + MathF.Abs(0.1f * MathF.Sin(MathF.PI * jellyTime)) + 0.1f * MathF.Sin(MathF.PI * hintTime);
        transform.localScale = new Vector3(s, s, 1);
    }

    /// <summary>Seconds until the recharge ends; 0 when none runs or it has passed.</summary>
    public float RemainTime()
    {
        if (rechargeEnd.Length == 0)
        {
            return 0;
        }
        // An unreadable stored time counts as 0 seconds, so Update ends that recharge on its next
        // pass.
        var s = ServerTime.SecondsUntil(rechargeEnd, ServerTime.now);
        return s > 0 ? (float)s : 0;
    }

    /// <summary>Dims the picture and shows the clock; only once per recharge.</summary>
    public void StartRecharge()
    {
        // The dimmed copy doubles as the sign that the recharge look is on, so repeated calls do
        // not stack copies.
        if (!energy || darkImage != null)
        {
            return;
        }
        _energy?.SetActive(false);
        if (timerIcon != null)
        {
            timerIcon.SetActive(true);
            _clockFill = FindDescendant(timerIcon, "icon1")?.GetComponent<Image>();
        }
        var own = GetComponent<Image>();
        darkImage = GameObject.CreateUI("dark", gameObject);
        darkImage.SetSiblingIndex(0);
        var img = darkImage.AddComponent<Image>();
        img.sprite = own?.sprite;
        img.color = DimTint;
        // Keeps the copy from catching the pointer in place of the item.
        img.raycastTarget = false;
        if (own?.rectTransform != null)
        {
            darkImage.rectTransform!.sizeDelta = own.rectTransform.sizeDelta;
        }
        darkImage.transform.localScale = Vector3.One;
        darkImage.transform.localPosition = Vector3.Zero;
    }

    /// <summary>
    /// Depth first: each child is tested before its own subtree, and the root itself is not tested.
    /// </summary>
    private static GameObject? FindDescendant(GameObject root, string childName)
    {
        foreach (var c in root.children)
        {
            if (c.name == childName)
            {
                return c;
            }
            var found = FindDescendant(c, childName);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Ends the recharge: the charges are full again.</summary>
    public void EndRecharge()
    {
        // With no dimmed copy, only the stored end is cleared; charges and icons stay as they are.
        if (darkImage == null)
        {
            rechargeEnd = "";
            return;
        }
        rechargeEnd = "";
        darkImage.SetParent(null);
        GameObject.Destroy(darkImage);
        darkImage = null;
        currentEnergy = maxEnergy;
        _energy?.SetActive(true);
        timerIcon?.SetActive(false);
        // Must follow the refill, since the counter shows the current charges.
        UpdateSpecialEnergy();
    }

    /// <summary>Shows the charges on the special-charge counter: red when empty, green otherwise.</summary>
    public void UpdateSpecialEnergy()
    {
        if (_specialEnergy == null)
        {
            return;
        }
        _specialText ??= _specialEnergy.GetComponentInChildren<Text>(true);
        if (_specialText != null)
        {
            _specialText.text = GameField.Decimal(currentEnergy);
            _specialText.color = currentEnergy <= 0 ? Color.red : new Color(0.1f, 0.6f, 0.2f);
        }
    }

    /// <summary>Flies the item from <paramref name="fromPos"/> into its cell along an arc.</summary>
    public void Move(Vector3 fromPos, Vector3 toPos, float arc, float speed)
    {
        var gf = board;
        // Read before the item is reparented below; an item without a cell of its own keeps the
        // target of its running flight.
        var c = cell ?? toParent;
        if (c == null)
        {
            return;
        }
        moveTimescale = speed;
        amplitude = Screen.height * arc / 2500f;
        t = 0;
        from = fromPos;
        to = toPos;
        // A flight redirected to another cell gives back the old reservation first.
        if (toParent != null && toParent != c)
        {
            toParent.Release();
        }
        toParent = c;
        c.Reserve();
        var above = c.gameObject.parent?.parent;
        gameObject.SetParent(above);
        transform.localScale = Vector3.One;
        transform.position = fromPos;
        moving = true;
        gf?.AddFlying(this);
    }

    private void StepFlight(float dt)
    {
        // At speed 1 a flight lasts a quarter of a second; speed 2 halves that.
        t += dt * 4 * moveTimescale;
        scale = MathF.Min(scale + 4 * dt, 0.9f);
        if (t >= 1)
        {
            t = 1;
            Land();
            return;
        }
        // A straight line plus half a sine wave: the lift is zero at both ends and reaches the
        // full amplitude at t = 0.5.
        transform.position = from + (to - from) * t + Vector3.UnitY * MathF.Sin(MathF.PI * t) * amplitude;
        transform.localScale = new Vector3(scale, scale, 1);
    }

    /// <summary>Ends a flight at once in its cell.</summary>
    public void Land()
    {
        moving = false;
        transform.position = to;
        var c = toParent;
        // Cleared here so that OnDestroy does not release the same reservation again.
        toParent = null;
        board?.RemoveFlying(this);
        if (c == null)
        {
            return;
        }
        gameObject.SetParent(c.gameObject);
        transform.localPosition = offset;
        c.Release();
    }

    public void Jelly() => jellyTime = 1;

    public void Hint() => hintTime = 3;

    /// <summary>Fades the item out and destroys it; the board is saved when it is gone.</summary>
    public void Hide()
    {
        StopAllRoutines();
        // Landing first settles the reservation and stops the flight step from overwriting the
        // fade's scale.
        if (moving)
        {
            Land();
        }
        animating = true;
        StartRoutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        var group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        var k = 1f;
        while (k >= 0)
        {
            group.alpha = k;
            transform.localScale = new Vector3(k, k, 1);
            yield return Wait.FixedStep;
            k -= 2 * Time.deltaTime;
        }
        transform.localScale = Vector3.Zero;
        gameObject.SetParent(null);
        animating = false;
        GameObject.Destroy(gameObject);
        board?.Save();
    }

    protected override void OnDestroy()
    {
        // An item destroyed in mid-flight still holds its target cell, which would otherwise stay
        // reserved.
        if (toParent != null)
        {
            toParent.Release();
            toParent = null;
        }
        board?.RemoveFlying(this);
    }
}
