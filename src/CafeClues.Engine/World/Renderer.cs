using System.Numerics;

namespace CafeClues.Engine.World;

/// <summary>
/// Something the world shows. A renderer under an isometric object is drawn in that object's place in the
/// back-to-front order; one under no isometric object (a backdrop, a floor) is drawn in tree order with the
/// others of its <see cref="sortingLayer"/>, before the isometric objects of that layer.
/// </summary>
public abstract class Renderer : Component
{
    public Color color = Color.white;

    /// <summary>Order among the renderers of one isometric object, or among free renderers of one layer; lower first.</summary>
    public int sortingOrder { get; private set; }

    /// <summary>The layer of a renderer that has no isometric object above it.</summary>
    public int sortingLayer;

    /// <summary>Whether the renderer was turned into draw commands in the last frame (it was inside a camera).</summary>
    public bool isVisible { get; internal set; }

    /// <summary>World-plane bounds of what it draws with the given local-to-world matrix; false when it draws nothing.</summary>
    internal abstract bool GetBounds(in Matrix4x4 localToWorld, out Rect bounds);

    /// <summary>Adds its draw commands.</summary>
    internal abstract void Emit(WorldPass pass, in Matrix4x4 localToWorld, float alpha);
}
