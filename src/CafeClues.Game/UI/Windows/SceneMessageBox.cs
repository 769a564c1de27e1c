using CafeClues.Engine.Logging;

namespace CafeClues.Game.UI.Windows;

/// <summary>
/// The message box for those that outlive a scene (the story host): each message goes to the box of the scene
/// running when it is shown, with OK alone; without one it is only logged and its action is not run.
/// </summary>
public sealed class SceneMessageBox : IMessageBox
{
    public void Show(string titleKey, string textKey, Action onOk) => Show(titleKey, textKey, MessageBox.OkKey, onOk);

    public void Show(string titleKey, string textKey, string buttonKey, Action onOk)
    {
        if (MessageBox.instance is { } box)
        {
            box.Show(titleKey, textKey, onOk, okKey: buttonKey);
            return;
        }
        Log.Warn($"no message box in this scene for {titleKey}: {textKey}");
    }

    public void ShowRequired(string titleKey, string textKey, string buttonKey, Action onOk)
    {
        if (MessageBox.instance is { } box)
        {
            box.Show(titleKey, textKey, onOk, okKey: buttonKey, onDismiss: onOk);
            return;
        }
        Log.Warn($"no message box in this scene for {titleKey}: {textKey}");
    }
}
