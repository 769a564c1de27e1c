using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Core;

/// <summary>
/// A window of the first scene (consent, update): hidden at creation, opened with <see cref="Show"/>, grows and
/// fades in while open and shrinks out while closing. The back key does not close it: the player must answer.
/// </summary>
public abstract class StartWindow : GameWindow
{
    protected override bool closesOnEscape => false;

    public void Show() => Open();

    /// <summary>Decides whether the window is needed at this start; it stays closed.</summary>
    public void Check()
    {
    }

    /// <summary>Takes the frame's canvas group and hides the window.</summary>
    protected void Prepare()
    {
        cg = frame?.GetComponent<CanvasGroup>();
        gameObject.SetActive(false);
    }
}
