namespace CafeClues.Game.Story;

/// <summary>A list of phrase keys.</summary>
public sealed class SpeechData
{
    public string[]? localizedPhraseKeys { get; set; }
}
