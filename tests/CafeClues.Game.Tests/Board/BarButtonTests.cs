/*
 * Checks the two button bars of the board through a headless rig instead of a real screen. InView
 * builds a board, switches it to the wanted view and lets it settle; VisibleBarButtons then
 * collects the buttons showing there, and the theories compare them by name, label, rectangle and
 * picture. Table supplies the texts the labels are looked up in. The remaining tests tap a button
 * by name and read the outcome from the messages on the field, the open window and the values
 * stored in Backend. xUnit creates a new instance for each test case, so a rig is not shared
 * between cases.
 */
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.UI;
using CafeClues.Game.UI.Windows;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Board;

/// <summary>
/// The buttons of the two bars as a player meets them: each says in words what it is for, in every language of
/// the table; the ones of a view do not cover one another or wear the same picture; and a button that cannot be
/// used now looks it and says why when tapped.
/// </summary>
public sealed class BarButtonTests : IDisposable
{
    private readonly BoardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Gives one dictionary per language, indexed by language number. It reads the table in the
    /// repository's content folder, so a text missing there fails the test.
    /// </summary>
    private static List<Dictionary<string, string>> Table()
    {
        var maps = LocalizationTable.CreateMaps();
        LocalizationTable.AddBuiltIn(maps, File.ReadAllText(Path.Combine(Repo.Content, "localization", "table.txt")));
        return maps;
    }

    /// <summary>The buttons of the top and bottom bars a player can see now.</summary>
    internal static List<Button> VisibleBarButtons(GameField gf)
    {
        var buttons = new List<Button>();
        foreach (var bar in new[] { gf.topUI!.gameObject, gf.bottomUI!.gameObject })
        {
            // activeInHierarchy also drops a button that is switched on itself but sits under a
            // parent that is switched off.
            buttons.AddRange(bar.GetComponentsInChildren<Button>().Where(b => b.gameObject.activeInHierarchy));
        }
        return buttons;
    }

    /// <summary>
    /// Mode 0 is the board as built, 1 the map and 2 the renovation view. Another number would
    /// silently give the board as well.
    /// </summary>
    private GameField InView(int mode)
    {
        var gf = _rig.Build();
        if (mode == 1)
        {
            gf.Map();
        }
        if (mode == 2)
        {
            // renovation: the location view with its paintbrushes, and only the way back
            gf.buttons.Renovate();
        }
        _rig.host.Advance(1);
        return gf;
    }

    [Theory]
    [InlineData(0, "addLvl addCoins addCrystals addEnergy map settings shop storage")]
    [InlineData(1, "addLvl addCoins addCrystals addEnergy settings play cafes collectables renovation")]
    [InlineData(2, "addLvl addCoins addCrystals addEnergy settings renovationBack")]
    public void Every_button_of_a_view_says_what_it_is_for_in_every_language(int mode, string expected)
    {
        var gf = InView(mode);
        var buttons = VisibleBarButtons(gf);
        // Both sides are sorted, so the order of buttons is free, while a missing, extra or
        // doubled one fails.
        Assert.Equal(expected.Split(' ').Order(), buttons.Select(b => b.name).Order());
        var table = Table();
        foreach (var b in buttons)
        {
            var label = b.gameObject.FindChild("label")?.GetComponent<Text>();
            Assert.True(label != null && label.gameObject.activeInHierarchy, b.name + " has no label");
            var key = label!.GetComponent<LocalizedString>()?.key ?? "";
            for (var language = 0; language < LocalizationTable.LanguageCount; language++)
            {
                // The message counts columns from one, so language 0 is reported as column 1.
                Assert.True(table[language].TryGetValue(key, out var text) && text.Trim().Length > 0,
                    $"{b.name}: \"{key}\" has no text in column {language + 1} of the table");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_buttons_of_a_view_neither_cover_one_another_nor_wear_the_same_picture(int mode)
    {
        var gf = InView(mode);
        var buttons = VisibleBarButtons(gf);
        for (var i = 0; i < buttons.Count; i++)
        {
            var a = buttons[i].rectTransform!.GetScreenRect();
            // Starting at i + 1 compares each pair once and no button with itself: the eight
            // buttons of mode 0 make 28 pairs.
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var b = buttons[j].rectTransform!.GetScreenRect();
                // Two rectangles are apart when one ends where the other starts, or before, on
                // either axis. Touching edges pass: x 0 with width 100 is apart from x 100, but
                // not from x 99 unless the heights separate them.
                var apart = a.x + a.width <= b.x || b.x + b.width <= a.x || a.y + a.height <= b.y || b.y + b.height <= a.y;
                Assert.True(apart, $"{buttons[i].name} and {buttons[j].name} overlap");
            }
        }
        // A button without an icon sprite is represented by its own name, so two of them do not
        // count as wearing the same picture.
        var pictures = buttons.Select(b => b.gameObject.FindChild("icon")?.GetComponent<Image>()?.sprite?.path ?? b.name).ToList();
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }

    [Theory]
    [InlineData("settings", BoardButtons.SettingsLater)]
    [InlineData("shop", BoardButtons.ShopLater)]
    [InlineData("addCrystals", BoardButtons.ShopLater)]
    public void A_button_whose_window_is_not_there_yet_looks_faint_and_says_so_when_tapped(string name, string message)
    {
        var gf = InView(0);
        var button = _rig.host.Find(name).GetComponent<Button>()!;
        Assert.False(button.interactable);
        Assert.Equal(BoardButtons.UnavailableAlpha, button.GetComponent<CanvasGroup>()!.alpha);
        // Checked before the tap, so the message found afterwards can only come from it.
        Assert.Empty(Messages(gf));
        _rig.host.Tap(name);
        _rig.host.Frame();
        Assert.Equal([message], Messages(gf));
        Assert.False(gf.IsPaused());
        // The fallback is 1, so this holds while the key is absent or 1 and fails if the tap
        // stored another value.
        Assert.Equal(1, Backend.GetInt(StoreKeys.ShopNotification, 1));
    }

    [Fact]
    public void The_level_windows_collect_is_grey_below_the_goal_and_a_tap_on_it_tells_why_without_taking_anything()
    {
        var gf = InView(0);
        var level = Backend.GetInt(gf.keys.lvl, 0);
        _rig.host.Tap("addLvl");
        _rig.host.Advance(1);
        var w = gf.level.window!;
        Assert.True(w.isOpen);
        var hint = w.hint!.GetComponent<LocalizedString>()!;
        Assert.Equal("levelhint", hint.key);
        Assert.False(w.getReward!.interactable);
        Assert.Equal(NewLevel.DisabledFace, w.getReward.GetComponent<Image>()!.color);

        // The button is not interactable, yet the tap must still arrive: it changes the hint's key
        // and leaves level and inventory alone.
        _rig.host.Tap("getReward");
        _rig.host.Frame();
        Assert.Equal(NewLevel.NotYetKey, hint.key);
        Assert.True(w.isOpen);
        Assert.Equal(level, Backend.GetInt(gf.keys.lvl, 0));
        Assert.Equal("", Backend.GetString(BoardKeys.Inventory(""), ""));

        // opened again, the window starts with its hint, not with the last answer
        w.Close();
        _rig.host.Advance(1);
        _rig.host.Tap("addLvl");
        _rig.host.Advance(1);
        // hint was fetched before the window was closed, so this also relies on the same window
        // object being shown again.
        Assert.Equal("levelhint", hint.key);
    }

    /// <summary>
    /// Keys of the messages still showing on the field. Those switched off or marked for
    /// destruction are skipped, as they can remain among the children for a while.
    /// </summary>
    private static List<string> Messages(GameField gf) =>
        gf.gameObject.children.Where(c => c.name.StartsWith("boardIsFull", StringComparison.Ordinal) && c.activeSelf && !c.destroying)
            .Select(c => c.GetComponent<FullBoardMessage>()!.key).ToList();
}
