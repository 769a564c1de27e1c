namespace CafeClues.Game.UI;

/// <summary>A modal box with a title, a text and one button.</summary>
public interface IMessageBox
{
    /// <summary>Shows the localised texts of the keys; <paramref name="onOk"/> runs when the button is pressed.</summary>
    void Show(string titleKey, string textKey, Action onOk);

    /// <summary>
    /// As <see cref="Show(string, string, Action)"/>, with the button captioned by the text of
    /// <paramref name="buttonKey"/> ("retry") instead of OK.
    /// </summary>
    void Show(string titleKey, string textKey, string buttonKey, Action onOk) => Show(titleKey, textKey, onOk);

    /// <summary>
    /// A box the game cannot go on without: its button (captioned by <paramref name="buttonKey"/>) runs
    /// <paramref name="onOk"/>, and so does closing it with its cross or the back key, so that no way out of it
    /// leaves the player with nothing.
    /// </summary>
    void ShowRequired(string titleKey, string textKey, string buttonKey, Action onOk) => Show(titleKey, textKey, buttonKey, onOk);
}
