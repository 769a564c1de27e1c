namespace CafeClues.Engine.UI;

/// <summary>Something an interface object shows; it can also catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>
    /// The material it draws with; none draws plainly. A material whose "_StencilComp" is 6 (not equal) draws only
    /// outside the masks above the graphic.
    /// </summary>
    public World.Material? material;

    private static readonly Lazy<World.Material> DefaultMaterial =
        new(static () => new World.Material(World.Shader.Find("UI/Default")) { name = "UI/Default" });

    /// <summary>The interface's plain material (shader "UI/Default"), shared by every run and never changed.</summary>
    public static World.Material defaultMaterial => DefaultMaterial.Value;

    private static readonly int StencilCompId = World.Shader.PropertyToID("_StencilComp");

    /// <summary>Whether its material draws outside the masks above it rather than inside.</summary>
    internal bool drawsOutsideMasks => material != null && material.GetInt(StencilCompId) == 6;

    /// <summary>Tint applied by a button's state (pressed, disabled).</summary>
    internal Color stateTint = Color.white;
}
