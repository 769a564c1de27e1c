using CafeClues.Engine;
using CafeClues.Game.Analytics;
using CafeClues.Game.Board;

namespace CafeClues.Game.Core;

/// <summary>
/// The host's seams into one run (<c>services.Get&lt;GameHooks&gt;()</c>): vibration, local notifications,
/// analytics, the platform's store page, address and mail openers, quitting, and a few flags of the run that
/// outlive a scene. The host (or a test) sets them on the run it starts; nothing of one run reaches another.
/// </summary>
public sealed class GameHooks
{
    /// <summary>Where vibration goes; desktops log it.</summary>
    public IHaptics haptics { get; set; } = new LoggingHaptics();

    /// <summary>Where the board's local notifications are planned; desktops log them.</summary>
    public ILocalNotifications notifications { get; set; } = new LoggingNotifications();

    /// <summary>The analytics service the reports go to; desktops log them.</summary>
    public IAnalyticsService analytics { get; set; } = new LoggingAnalyticsService();

    /// <summary>Whether the loading screen covers the game (no sounds play then).</summary>
    public Func<bool>? loadingVisible { get; set; }

    /// <summary>The application's store page; a setting of the host.</summary>
    public string storeUrl { get; set; } = "";

    /// <summary>Opens an address with the platform; set by the host.</summary>
    public Action<string>? openUrl { get; set; }

    /// <summary>Quits the application; set by the host.</summary>
    public Action? quit { get; set; }

    /// <summary>Opens the support mail carrying the full device identifier; set by the options window.</summary>
    public Action<string>? openSupportMail { get; set; }

    /// <summary>Open the location view when the board next starts; cleared after the start.</summary>
    public bool startInCafeMode { get; set; }

    /// <summary>Whether the tutorial overlay holds the guarded buttons (the board whose tutorial runs sets it).</summary>
    public Func<bool>? tutorialOverlayVisible { get; set; }

    /// <summary>The hooks of the run this code runs in; fresh defaults where no run is running.</summary>
    public static GameHooks current => RunServices.Current?.Get<GameHooks>() ?? new GameHooks();
}
