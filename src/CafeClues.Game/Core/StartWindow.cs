using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Core;

/// <summary>
/// A window of the first scene (consent, update): hidden at creation, opened with <see cref="Show"/>, grows and
/// fades in while open and shrinks out while closing.
/// </summary>
public abstract class StartWindow : Component
{
    /// <summary>The window's frame; its scale and its canvas group carry the animation.</summary>
    public GameObject? frame;

    public CanvasGroup? cg;

    /// <summary>Animation time, 0 to 0.9.</summary>
    public float t;

    public bool closeWindow;

    public bool shown => !destroyed && gameObject.activeSelf;

    public void Show()
    {
        closeWindow = false;
        t = 0;
        if (cg != null)
        {
            cg.alpha = 0;
        }
        gameObject.SetActive(true);
    }

    public void Close() => closeWindow = true;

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

    protected override void Update()
    {
        if (frame != null)
        {
            var s = WindowEase.InOutBack(t) * 1.5f + 1.1f;
            frame.transform.localScale = new Vector3(s, s, s);
        }
        if (cg != null)
        {
            cg.alpha = 2 * t;
        }
        if (closeWindow)
        {
            t -= 2 * Time.deltaTime;
            if (t < 0)
            {
                gameObject.SetActive(false);
                t = 0;
            }
        }
        else
        {
            t = MathF.Min(t + 2 * Time.deltaTime, 0.9f);
        }
    }

    /// <summary>Wires the click action of the child button with the given name, when the window has one.</summary>
    protected void OnButton(string buttonName, Action action)
    {
        var b = (frame ?? gameObject).Find(buttonName)?.GetComponent<Button>();
        b?.onClick.AddListener(action);
    }
}
