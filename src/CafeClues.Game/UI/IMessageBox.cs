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
}
