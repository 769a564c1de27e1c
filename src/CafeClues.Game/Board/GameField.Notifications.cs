using CafeClues.Game.Core;
using CafeClues.Game.UI;

namespace CafeClues.Game.Board;

/// <summary>The reminders the board plans when the application goes to the background.</summary>
public sealed partial class GameField
{
    /// <summary>Where the reminders go; desktops log them.</summary>
    public static ILocalNotifications notifications { get; set; } = new LoggingNotifications();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !_started)
        {
            return;
        }
        if (Backend.RemoteGetBool("TestPush", false))
        {
            SendNotifications(true);
        }
        SendNotifications(false);
    }

    /// <summary>
    /// Plans the energy-full reminder and one per recharging generator; <paramref name="test"/> brings them
    /// within seconds so that they can be checked on a device.
    /// </summary>
    public void SendNotifications(bool test)
    {
        if (!ServerTime.received)
        {
            return;
        }
        var now = ServerTime.now;
        var e = Backend.GetInt(StoreKeys.Energy, 0);
        if (e < MaxEnergy)
        {
            var seconds = test ? 31 : (MaxEnergy - e) * EnergySeconds;
            notifications.Schedule(now.AddSeconds(seconds), LocalizedString.Localize("notification_energy_header"),
                LocalizedString.Localize("notification_energy"));
        }
        foreach (var g in GetAllGenerators())
        {
            var left = g.RemainTime();
            if (left > 0)
            {
                notifications.Schedule(now.AddSeconds(test ? 10 : left), LocalizedString.Localize("notification_recharge_header"),
                    LocalizedString.Localize("notification_recharge"));
            }
        }
    }

    /// <summary>Opens the coins window after a delay; the window is not part of the game yet.</summary>
    public void ShowCoinsWindow(float delay) => StartRoutine(waitThenCallback(delay, () => OpenWindow("coins")));

    /// <summary>Presses the café button when the location view shows and nothing holds the board.</summary>
    public static void ShowTasks()
    {
        var gf = instance;
        if (gf != null && !gf.IsPaused() && gf.mode == 1 && TutorialStep.complete)
        {
            gf.cafes?.Click();
        }
    }
}
