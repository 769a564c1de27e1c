using System.Numerics;

namespace CafeClues.Engine.UI;

/// <summary>
/// The root of an interface: a portrait reference area (1080 × 1920 units) scaled to fit the window and
/// centred, with bars where the window's proportions differ.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080;
    public const float ReferenceHeight = 1920;

    /// <summary>Canvases with higher orders draw above lower ones.</summary>
    public int sortingOrder { get; private set; }

    /// <summary>Screen pixels per interface unit.</summary>
    public float scaleFactor { get; private set; } = 1;

    /// <summary>The reference area on screen (pixels, y up).</summary>
    public Rect screenArea { get; private set; }

    protected internal override void Awake() => Apply();

    /// <summary>Fits the reference area to the current screen.</summary>
    public void Apply()
    {
        var rt = rectTransform;
        if (rt == null || gameObject.parent != null)
        {
            return;
        }
        var area = FitArea(Screen.width, Screen.height, out var s);
        var ox = area.x;
        var oy = area.y;
        scaleFactor = s;
        screenArea = area;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(ReferenceWidth, ReferenceHeight);
        rt.localPosition = new Vector3(ox, oy, 0);
        rt.localScale = new Vector3(s, s, 1);
        rt.localEulerAngles = Vector3.Zero;
    }

    /// <summary>Screen pixels (y up) from reference units measured from the top left.</summary>
    public Vector2 ReferenceToScreen(Vector2 referenceTopLeft) =>
        ReferenceToScreen(referenceTopLeft, Screen.width, Screen.height);

    /// <summary>Screen pixels (y up) of a point in reference units from the top left, for a screen of the given size.</summary>
    public static Vector2 ReferenceToScreen(Vector2 referenceTopLeft, int screenWidth, int screenHeight)
    {
        var area = FitArea(screenWidth, screenHeight, out var s);
        return new Vector2(area.x + referenceTopLeft.X * s, area.y + (ReferenceHeight - referenceTopLeft.Y) * s);
    }

    /// <summary>The reference area fitted into a screen (pixels, y up) and its scale.</summary>
    public static Rect FitArea(int screenWidth, int screenHeight, out float scale)
    {
        scale = MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        var ox = (screenWidth - ReferenceWidth * scale) / 2;
        var oy = (screenHeight - ReferenceHeight * scale) / 2;
        return new Rect(ox, oy, ReferenceWidth * scale, ReferenceHeight * scale);
    }

    /// <summary>Creates a root interface object with a canvas.</summary>
    public static Canvas Create(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }
}
