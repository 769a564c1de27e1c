using System.Numerics;

namespace CafeClues.Engine.UI;

/// <summary>The pointer as seen by interface handlers (screen pixels, y up). One instance is reused.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }

    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>The object that received the press.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The topmost object under the pointer.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
}
