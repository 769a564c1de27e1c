namespace CafeClues.Engine.Rendering;

public enum DrawKind
{
    Sprite,
    Text,
    Rectangle,
    RoundedRectangle,

    /// <summary>Textured triangles: the list's vertices from vertexStart, three per triangle.</summary>
    Triangles,
}
