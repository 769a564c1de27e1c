using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Board;

/// <summary>
/// A floating message: rises 250 units a second for a second, fading out in its second half. A new message takes
/// the place of one still rising, so that two are never drawn over each other.
/// </summary>
public sealed class FullBoardMessage : Component
{
    /// <summary>A localisation key; empty keeps the authored text.</summary>
    public string key { get; internal set; } = "";

    private float _age;
    private CanvasGroup? _group;

    protected override void Start()
    {
        RemoveOlder();
        var text = GetComponentInChildren<Text>(true);
        if (text != null && key.Length > 0)
        {
            var label = text.GetComponent<LocalizedString>();
            if (label != null)
            {
                label.UpdateFromKey(key);
            }
            else
            {
                text.text = LocalizedString.Localize(key);
            }
        }
        _group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
    }

    private void RemoveOlder()
    {
        var parent = gameObject.parent;
        if (parent == null)
        {
            return;
        }
        // the older messages come before this one among its siblings; the inactive template of them stays
        foreach (var sibling in parent.children)
        {
            if (sibling == gameObject)
            {
                break;
            }
            if (sibling.activeSelf && !sibling.destroying && sibling.GetComponent<FullBoardMessage>() != null)
            {
                GameObject.Destroy(sibling);
            }
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        _age += dt;
        if (rectTransform is { } rt)
        {
            rt.anchoredPosition += new System.Numerics.Vector2(0, 250 * dt);
        }
        if (_group != null)
        {
            // Opaque up to 0.5 s, then falling evenly: at 0.75 s alpha is 0.5. The lower bound
            // keeps a late frame past 1 s from going negative.
            _group.alpha = _age <= 0.5f ? 1 : MathF.Max(0, 1 - (_age - 0.5f) * 2);
        }
        if (_age >= 1)
        {
            GameObject.Destroy(gameObject);
        }
    }
}
