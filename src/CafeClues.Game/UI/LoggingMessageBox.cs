using CafeClues.Engine.Logging;

namespace CafeClues.Game.UI;

/// <summary>Where no message box can be shown: the message goes to the log and nobody presses its button.</summary>
public sealed class LoggingMessageBox : IMessageBox
{
    public void Show(string titleKey, string textKey, Action onOk) =>
        Log.Warn($"message box: {LocalizationLoader.Localize(titleKey)}: {LocalizationLoader.Localize(textKey)}");

    public void Show(string titleKey, string textKey, string buttonKey, Action onOk) => Show(titleKey, textKey, onOk);
}
