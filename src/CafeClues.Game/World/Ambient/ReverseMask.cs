/*
 * Swaps the image's material once, on waking, for a private copy with its own stencil comparison;
 * without an Image nothing happens.
 */
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Engine.World;

namespace CafeClues.Game.World.Ambient;

/// <summary>An interface picture that draws only outside the masks above it.</summary>
public sealed class ReverseMask : Component
{
    public const int NotEqual = 6;

    private static readonly int StencilCompId = Shader.PropertyToID("_StencilComp");

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image == null)
        {
            return;
        }
        // Setting the value on the material itself would also alter other graphics that share it,
        // such as users of the default.
        var copy = new Material(image.material ?? Graphic.defaultMaterial);
        copy.SetInt(StencilCompId, NotEqual);
        image.material = copy;
    }
}
