using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.UI;

/// <summary>
/// Localises the text label it sits on. When the label starts, its text (if any) is taken as the key; a label
/// built with an empty text keeps the key set in code, and one already localised from code is left as it is.
/// A key no table holds is shown as itself.
/// </summary>
public sealed class LocalizedString : Component
{
    public string key { get; internal set; } = "";

    private bool _shown;

    public static string Localize(string key, bool returnEmpty = false) => LocalizationLoader.Localize(key, returnEmpty);

    /// <summary>Adds a localised label showing the key's text to a text object.</summary>
    public static LocalizedString Attach(Text label, string key)
    {
        var ls = label.gameObject.AddComponent<LocalizedString>();
        ls.UpdateFromKey(key);
        return ls;
    }

    public void UpdateFromKey(string newKey)
    {
        key = newKey;
        LocalizeNow();
    }

    public void LocalizeNow()
    {
        var label = GetComponent<Text>();
        if (key.Length == 0 && label != null)
        {
            key = label.text;
        }
        if (key.Length == 0 || label == null)
        {
            return;
        }
        var text = Localize(key);
        label.text = text.Length == 0 ? key : text;
        _shown = true;
    }

    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label == null || _shown)
        {
            // already localised from code before the label started: its text is no longer a key
            return;
        }
        if (label.text.Length > 0)
        {
            key = label.text;
        }
        LocalizeNow();
    }
}
