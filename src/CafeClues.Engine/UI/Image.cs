using CafeClues.Engine.Rendering;

namespace CafeClues.Engine.UI;

/// <summary>A picture, or a plain (optionally rounded) rectangle when it has no sprite.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>0..1; below 1 only part of the picture is shown.</summary>
    public float fillAmount = 1;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Corner radius in interface units for a plain rectangle.</summary>
    public float cornerRadius;

    /// <summary>Sizes the rectangle to the picture's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null && rectTransform != null)
        {
            rectTransform.size = new System.Numerics.Vector2(sprite.region.width, sprite.region.height);
        }
    }
}
