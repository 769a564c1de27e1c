using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Core;

/// <summary>A label showing the first 10 characters of the device identifier; tapping it asks for the support mail.</summary>
public sealed class DeviceID : Component
{
    public const int ShownLength = 10;

    /// <summary>Opens the support mail carrying the full identifier (the run's <see cref="GameHooks.openSupportMail"/>).</summary>
    public static Action<string>? openSupportMail => GameHooks.current.openSupportMail;

    protected override void Awake()
    {
        var text = GetComponent<Text>();
        if (text != null)
        {
            text.text = Shorten(Backend.GetDeviceID());
        }
        GetComponent<Button>()?.onClick.AddListener(OnTap);
    }

    /// <summary>The first 10 characters, or all of a shorter identifier.</summary>
    public static string Shorten(string id) => id.Length <= ShownLength ? id : id[..ShownLength];

    private static void OnTap()
    {
        var id = Backend.GetDeviceID();
        if (openSupportMail == null)
        {
            Log.Info("Support mail is not available in this build; device " + id);
            return;
        }
        openSupportMail(id);
    }
}
