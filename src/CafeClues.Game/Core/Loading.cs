using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Core;

/// <summary>
/// The loading screen: covers the game whenever there is no valid server time or a scene is loading. One lives for
/// the whole run; a later copy destroys itself. The backend object shows, fades and hides it.
/// </summary>
public sealed class Loading : Component
{
    /// <summary>The whole screen's opacity.</summary>
    public CanvasGroup? canvas { get; internal set; }

    /// <summary>The spinner.</summary>
    public GameObject? icon { get; internal set; }

    /// <summary>Why the game cannot go on, when something keeps it here; hidden while empty.</summary>
    public Text? notice { get; internal set; }

    /// <summary>Pictures of which one is shown.</summary>
    public readonly List<GameObject> food = new();

    public static Loading? instance => RunServices.SingleOf<Loading>();

    /// <summary>Whether the loading screen covers the game (the board mutes its sounds meanwhile).</summary>
    public static bool Visible
    {
        get
        {
            var l = instance;
            return l != null && l.shown && l.alpha > 0;
        }
    }

    public bool shown => !destroyed && gameObject.activeSelf;

    public float alpha
    {
        get => canvas?.alpha ?? 1;
        set
        {
            if (canvas != null)
            {
                canvas.alpha = value;
            }
        }
    }

    public bool spinnerShown => icon != null && icon.activeSelf;

    protected override void Awake()
    {
        if (!services.Claim(this))
        {
            enabled = false;
            GameObject.Destroy(gameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(gameObject);
        ShowOnePicture();
    }

    protected override void OnEnable() => Report();

    protected override void OnDisable()
    {
        if (instance == this)
        {
            gameObject.runtime.loadingScreenShown = false;
        }
    }

    /// <summary>Tells the host whether the screen is covered.</summary>
    private void Report()
    {
        if (instance == this)
        {
            gameObject.runtime.loadingScreenShown = Visible;
        }
    }

    protected override void Update()
    {
        Report();
        if (icon != null && icon.activeSelf)
        {
            icon.transform.localEulerAngles = new Vector3(0, 0, -180f * Time.realtimeSinceStartup);
        }
    }

    protected override void OnDestroy() => services.Release(this);

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    public void ShowSpinner(bool show) => icon?.SetActive(show);

    /// <summary>Says why the game cannot go on; the empty text hides the notice. The same text again changes nothing.</summary>
    public void SetNotice(string text)
    {
        if (notice == null || ReferenceEquals(notice.text, text) || (text.Length == 0 && !notice.gameObject.activeSelf))
        {
            return;
        }
        notice.text = text;
        notice.gameObject.SetActive(text.Length > 0);
    }

    /// <summary>The notice shown now; empty when there is none.</summary>
    public string noticeText => notice != null && notice.gameObject.activeSelf ? notice.text : "";

    /// <summary>The picture at the current minute modulo the number of pictures; none when there are none.</summary>
    private void ShowOnePicture()
    {
        if (food.Count == 0)
        {
            return;
        }
        var pick = Clock.Now.Minute % food.Count;
        for (var i = 0; i < food.Count; i++)
        {
            food[i].SetActive(i == pick);
        }
    }
}
