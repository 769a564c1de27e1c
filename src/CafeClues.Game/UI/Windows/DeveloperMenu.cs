using System.Globalization;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.UI.Windows;

/// <summary>
/// The developer menu behind the level window: add gems, stars and experience, run a command (an item name adds
/// that item, "reset" renews the customers, "push" plans the reminders at once, "key:value" stores a value),
/// move the event calendar, ask for test adverts, log verbosely, or delete everything and quit. The desktop has
/// no on-screen keyboard, so amounts are stepped and commands picked from a list rather than typed.
/// </summary>
public sealed class DeveloperMenu : Component
{
    public const string EventActiveStart = "EventActiveStart";
    public const string EventActiveStartId = "EventActiveStartId";
    public const string MaxVerboseLogs = "MaxVerboseLogs";

    public Text? gems { get; private set; }
    public Text? stars { get; private set; }
    public Text? exp { get; private set; }
    public Text? item { get; private set; }

    public int gemsAmount = 100;
    public int starsAmount = 1;
    public int expAmount = 10;

    /// <summary>The commands offered: "reset", "push", then every item of the catalogue.</summary>
    public readonly List<string> commands = new();

    public int commandIndex { get; private set; }

    private GameField? _field;

    /// <summary>The command shown in the command field.</summary>
    public string command => commands.Count == 0 ? "" : commands[Math.Clamp(commandIndex, 0, commands.Count - 1)];

    public void Toggle(GameField field)
    {
        _field = field;
        if (gameObject.activeSelf)
        {
            Hide();
            return;
        }
        commands.Clear();
        commands.Add("reset");
        commands.Add("push");
        foreach (var s in field.sequence)
        {
            foreach (var t in s.tiles)
            {
                commands.Add(t.name);
            }
        }
        gameObject.SetActive(true);
        gameObject.SetAsLastSibling();
        Refresh();
    }

    public void Hide() => gameObject.SetActive(false);

    private void Refresh()
    {
        WindowUi.SetText(gems, "+" + Number(gemsAmount));
        WindowUi.SetText(stars, "+" + Number(starsAmount));
        WindowUi.SetText(exp, "+" + Number(expAmount));
        WindowUi.SetText(item, command);
    }

    /// <summary>Adds the amounts shown to the board's gems, stars and experience.</summary>
    public void AddAmounts()
    {
        if (_field == null)
        {
            return;
        }
        Backend.SetInt(StoreKeys.Gems, Backend.GetInt(StoreKeys.Gems, 0) + gemsAmount);
        Backend.SetInt(_field.keys.coins, Backend.GetInt(_field.keys.coins, 0) + starsAmount);
        Backend.SetInt(_field.keys.exp, Backend.GetInt(_field.keys.exp, 0) + expAmount);
    }

    /// <summary>
    /// Runs a command: an item name adds the item, "reset" renews the customers, "push" plans the reminders for
    /// right away, "key:value" stores the value as text under the key. False when the text means nothing.
    /// </summary>
    public static bool RunCommand(GameField field, string text)
    {
        text = text.Trim();
        if (text.Length == 0)
        {
            return false;
        }
        if (field.FindTile(text) != null)
        {
            field.AddItem(text, false);
            return true;
        }
        switch (text)
        {
            case "reset":
                field.ResetCustomers();
                return true;
            case "push":
                field.SendNotifications(true);
                return true;
        }
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon > 0)
        {
            Backend.SetString(text[..colon], text[(colon + 1)..]);
            return true;
        }
        Log.Info($"developer command not understood: {text}");
        return false;
    }

    /// <summary>Moves the event calendar: now, or three days ago on every second press.</summary>
    public static void ActivateEvents()
    {
        var presses = Backend.GetInt(EventActiveStartId, 0);
        var start = presses % 2 == 0 ? ServerTime.now : ServerTime.now.AddDays(-3);
        Backend.SetString(EventActiveStart, StoredTime.ToStored(start));
        Backend.SetInt(EventActiveStartId, presses + 1);
    }

    private void Step(ref int amount, int by)
    {
        amount = Math.Max(0, amount + by);
        Refresh();
    }

    private void Pick(int by)
    {
        if (commands.Count > 0)
        {
            commandIndex = ((commandIndex + by) % commands.Count + commands.Count) % commands.Count;
        }
        Refresh();
    }

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the menu, hidden, over the level window's cover.</summary>
    public static DeveloperMenu Create(GameObject cover)
    {
        var panel = WindowUi.Panel("debugWindow", cover, 0, 40, 940, 1400, WindowUi.Paper, 40, catches: true);
        var p = panel.gameObject;
        var m = p.AddComponent<DeveloperMenu>();
        var title = WindowUi.Label("title", p, 0, 620, 800, 80, 56, "");
        title.text = "Developer";

        m.gems = Stepper(p, "gems", 460, "Gems", () => m.Step(ref m.gemsAmount, -10), () => m.Step(ref m.gemsAmount, 10));
        m.stars = Stepper(p, "stars", 340, "Stars", () => m.Step(ref m.starsAmount, -1), () => m.Step(ref m.starsAmount, 1));
        m.exp = Stepper(p, "exp", 220, "Experience", () => m.Step(ref m.expAmount, -1), () => m.Step(ref m.expAmount, 1));
        Plain(p, "addGemsStars", 0, 110, 600, "Add", WindowUi.Green).onClick.Set(m.AddAmounts);

        m.item = Stepper(p, "item", -10, "", () => m.Pick(-1), () => m.Pick(1));
        Plain(p, "addItem", 0, -120, 600, "Run command", WindowUi.Green).onClick.Set(() =>
        {
            if (m._field != null)
            {
                RunCommand(m._field, m.command);
            }
        });
        Plain(p, "activateEvents", -220, -240, 420, "Event calendar", WindowUi.Blue).onClick.Set(ActivateEvents);
        Plain(p, "levels", 220, -240, 420, "Next location", WindowUi.Blue).onClick.Set(() =>
        {
            // the new-location window, while there is a location left to open
            var progress = m.services.Get<Locations.LocationProgress>();
            if (Locations.LocationProgress.opened < Locations.LocationProgress.Order.Count - 1 && progress.openNext is { } open)
            {
                open();
            }
            else
            {
                Log.Info("no further location to open");
            }
        });
        Plain(p, "showInt", -220, -350, 420, "Test advert", WindowUi.Blue).onClick.Set(() =>
            AdManager.ShowAd("video", ok => Log.Info($"test advert: {ok}")));
        Plain(p, "showReward", 220, -350, 420, "Test video", WindowUi.Blue).onClick.Set(() =>
            AdManager.ShowAd("rewardedVideo", ok => Log.Info($"test video: {ok}")));
        Plain(p, "verboseLogs", -220, -460, 420, "Verbose logs", WindowUi.Blue).onClick.Set(() =>
            Backend.SetInt(MaxVerboseLogs, 1));
        Plain(p, "disableDeveloperMode", 220, -460, 420, "Delete all, quit", Color.FromHex("#d9534f")).onClick.Set(() =>
        {
            m.services.settings.DeleteAll();
            NewVersion.quit?.Invoke();
        });
        Plain(p, "closeDebug", 0, -600, 400, "Close", WindowUi.Accent).onClick.Set(m.Hide);
        p.SetActive(false);
        return m;
    }

    private static Button Plain(GameObject parent, string name, float x, float y, float w, string caption, Color color)
    {
        var b = WindowUi.TextButton(name, parent, x, y, w, 90, "", color, 40);
        var t = WindowUi.Label("caption", b.gameObject, 0, 0, w, 90, 38, "");
        t.text = caption;
        t.color = Color.white;
        return b;
    }

    private static Text Stepper(GameObject parent, string name, float y, string caption, Action minus, Action plus)
    {
        if (caption.Length > 0)
        {
            var c = WindowUi.Label(name + "Caption", parent, -300, y, 260, 80, 40, "");
            c.text = caption;
        }
        var x = caption.Length > 0 ? 140 : 0;
        var field = WindowUi.Panel(name, parent, x, y, 360, 90, WindowUi.Shelf, 30);
        var value = WindowUi.Label("value", field.gameObject, 0, 0, 340, 90, 38, "");
        Plain(parent, name + "Minus", x - 250, y, 110, "<", WindowUi.Accent).onClick.Set(minus);
        Plain(parent, name + "Plus", x + 250, y, 110, ">", WindowUi.Accent).onClick.Set(plus);
        return value;
    }
}
