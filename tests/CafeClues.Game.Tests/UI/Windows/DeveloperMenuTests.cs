/*
 * Drives the developer menu through a headless board, partly by tapping buttons and partly by
 * calling DeveloperMenu directly. Each test first calls Board, which sets the developer switch,
 * builds the field and runs ten frames; the host property works only after that. Results are read
 * back from the values stored in Backend.
 */
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Tests.Board;
using CafeClues.Game.UI.Windows;

namespace CafeClues.Game.Tests.UI.Windows;

/// <summary>The developer menu behind the level window.</summary>
public sealed class DeveloperMenuTests : IDisposable
{
    /// <summary>
    /// Stays null until Board runs, so Dispose has to accept a test that failed before then.
    /// </summary>
    private BoardRig? _rig;

    public void Dispose() => _rig?.Dispose();

    private HeadlessHost host => _rig!.host;

    private GameField Board(bool disabled)
    {
        _rig = new BoardRig();
        // The switch is set between creating the rig and building the field, so the board is built
        // with it in place.
        _rig.services.Get<CafeClues.Game.Core.GameTuning>().DisableDeveloperMode = disabled;
        var gf = _rig.Build();
        host.Step(10);
        return gf;
    }

    [Fact]
    public void The_shipped_configuration_hides_the_developer_button()
    {
        var gf = Board(disabled: true);
        host.Tap("addLvl");
        host.Advance(1);
        Assert.True(gf.level.window!.isOpen);
        Assert.False(gf.level.window.showDebug!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Five_taps_open_the_menu_which_adds_the_amounts_shown()
    {
        var gf = Board(disabled: false);
        host.Tap("addLvl");
        host.Advance(1);
        var w = gf.level.window!;
        // Four taps must leave the menu closed, so that the fifth is shown to be the one that
        // opens it.
        for (var i = 0; i < 4; i++)
        {
            host.Tap("showDebug");
        }
        Assert.False(w.developer!.gameObject.activeSelf);
        host.Tap("showDebug");
        Assert.True(w.developer.gameObject.activeSelf);
        Assert.Equal(1, Backend.GetInt("DeveloperMode", 0));
        var gems = Backend.GetInt("Gems", 0);
        host.Tap("addGemsStars");
        // Gems are compared with the amount held before, while coins and experience are expected
        // to start from zero.
        Assert.Equal(gems + 100, Backend.GetInt("Gems", 0));
        Assert.Equal(1, Backend.GetInt("Coins", 0));
        Assert.Equal(10, Backend.GetInt("Exp", 0));
        host.Tap("closeDebug");
        Assert.False(w.developer.gameObject.activeSelf);
    }

    /// <summary>
    /// A command with a colon is stored as key and value, so "Gems:7" puts 7 under Gems. For
    /// refused commands the empty Inventory shows that nothing was added.
    /// </summary>
    [Theory]
    [InlineData("optic_2", true, "Inventory", "optic_2")]
    [InlineData("Gems:7", true, "Gems", "7")]
    [InlineData("nonsense", false, "Inventory", "")]
    [InlineData("  ", false, "Inventory", "")]
    public void A_command_adds_an_item_or_stores_a_value(string command, bool understood, string key, string value)
    {
        var gf = Board(disabled: false);
        Assert.Equal(understood, DeveloperMenu.RunCommand(gf, command));
        // Trimming commas lets a single stored item be compared without its list separators.
        Assert.Equal(value, Backend.GetString(key, "").Trim(','));
    }

    [Fact]
    public void The_event_calendar_moves_to_now_and_to_three_days_ago_by_turns()
    {
        Board(disabled: false);
        DeveloperMenu.ActivateEvents();
        Assert.True(CafeClues.Game.Core.StoredTime.TryParseStored(Backend.GetString(DeveloperMenu.EventActiveStart, ""), out var first));
        DeveloperMenu.ActivateEvents();
        Assert.True(CafeClues.Game.Core.StoredTime.TryParseStored(Backend.GetString(DeveloperMenu.EventActiveStart, ""), out var second));
        // The first call stores the present and the second a start three days earlier, so first
        // minus second is about 3; the id counts both calls.
        Assert.Equal(3, (first - second).TotalDays, 2);
        Assert.Equal(2, Backend.GetInt(DeveloperMenu.EventActiveStartId, 0));
    }
}
