namespace CafeClues.Engine.UI;

/// <summary>Opacity and interactivity of a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    /// <summary>Ignore the groups above this one.</summary>
    public readonly bool ignoreParentGroups;
}
