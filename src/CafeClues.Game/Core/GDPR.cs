using CafeClues.Engine;

namespace CafeClues.Game.Core;

/// <summary>The consent window of the first start: agreeing records the version that was agreed to.</summary>
public sealed class GDPR : StartWindow
{
    public const string GameVersionKey = StoreKeys.GameVersion;

    public static GDPR? instance => RunServices.SingleOf<GDPR>();

    /// <summary>True at every application start until the first consent window has been created.</summary>
    public static bool firstLaunch => !(RunServices.Current?.Claimed<GDPR>() ?? false);

    protected override void Awake()
    {
        if (!firstLaunch || !services.Claim(this))
        {
            // only the window of the application's first scene is used
            gameObject.SetActive(false);
            return;
        }
        OnButton("agree", Agree);
        OnButton("terms", static () => { });
        OnButton("policy", static () => { });
        Prepare();
    }

    protected override void OnDestroy() => services.Release(this);

    private void Agree()
    {
        Backend.SetString(GameVersionKey, Backend.instance?.version ?? "");
        Close();
    }
}
