using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Core;

/// <summary>A label showing the application's version followed by ".2".</summary>
public sealed class VersionID : Component
{
    private Text? _text;
    private string? _shownVersion;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        var b = Backend.instance;
        if (_text != null && b != null)
        {
            // the text is built once per version, not per frame
            if (!ReferenceEquals(_shownVersion, b.version))
            {
                _shownVersion = b.version;
                _text.text = b.VersionText;
            }
        }
    }
}
