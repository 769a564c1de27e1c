/*
 * Plays the energy and coins windows by tapping named objects on a headless board and then checks
 * window state and stored balances. Board builds the field and runs thirty frames before a test
 * touches it. Tests write balances and counters to Backend first, open a window, and advance the
 * clock so that its opening or closing can finish before the next tap. Prices and rewards depend
 * on stored purchase counts and, for the video refill, on a stored start time.
 */
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Tests.Board;
using CafeClues.Game.UI.Windows;

namespace CafeClues.Game.Tests.UI.Windows;

/// <summary>The energy and coins windows on a started board, played by pointer.</summary>
public sealed class EconomyWindowTests : IDisposable
{
    private readonly BoardRig _rig;

    /// <summary>
    /// The configuration is passed in empty, so no setting lets a background tap close the energy
    /// window in the test for that.
    /// </summary>
    public EconomyWindowTests() => _rig = new BoardRig(config: new Dictionary<string, string>());

    public void Dispose() => _rig.Dispose();

    private HeadlessHost host => _rig.host;

    private GameField Board()
    {
        var gf = _rig.Build();
        host.Step(30);
        return gf;
    }

    /// <summary>
    /// The price is 25 plus 5 for each refill bought, capped at 65: 7 bought gives 25 + 35 = 60, 8
    /// gives exactly 65, and 20 would give 125 but stays at 65.
    /// </summary>
    [Theory]
    [InlineData(0, 25)]
    [InlineData(1, 30)]
    [InlineData(7, 60)]
    [InlineData(8, 65)]
    [InlineData(20, 65)]
    public void A_refill_costs_more_for_every_one_bought_up_to_the_cap(int bought, int price)
    {
        Board();
        Backend.SetInt(BuyEnergy.EnergyCount, bought);
        Assert.Equal(price, BuyEnergy.Price());
    }

    [Fact]
    public void Tapping_a_generator_without_energy_opens_the_energy_window_where_gems_buy_a_refill()
    {
        var gf = Board();
        // Energy is emptied before the taps, because the lack of it is what makes the generator
        // open the window.
        Backend.SetInt("Energy", 0);
        Backend.SetInt("Gems", 40);
        host.Tap("31");
        host.Tap("31");
        var w = gf.windows.buyEnergy!;
        Assert.True(w.isOpen);
        Assert.True(gf.IsPaused());
        host.Advance(1);
        Assert.Equal("25", w.price!.text);
        host.Tap("energy1");
        host.Advance(1);
        Assert.False(w.shown);
        Assert.Equal(100, Backend.GetInt("Energy", 0));
        // The first refill costs 25, so 40 - 25 = 15 gems remain. The purchase count goes up to 1,
        // which makes the next one cost 30.
        Assert.Equal(15, Backend.GetInt("Gems", 0));
        Assert.Equal(1, Backend.GetInt(BuyEnergy.EnergyCount, 0));
    }

    [Fact]
    public void Without_enough_gems_the_window_stays_and_nothing_is_spent()
    {
        var gf = Board();
        // Ten gems are less than the lowest price of 25, so the purchase must fail without
        // changing the gems or the count.
        Backend.SetInt("Gems", 10);
        host.Tap("addEnergy");
        host.Advance(1);
        host.Tap("energy1");
        host.Advance(1);
        Assert.True(gf.windows.buyEnergy!.isOpen);
        Assert.Equal(10, Backend.GetInt("Gems", 0));
        Assert.Equal(0, Backend.GetInt(BuyEnergy.EnergyCount, 0));
    }

    [Fact]
    public void The_video_refill_shows_less_each_time_in_a_day_and_is_never_ready()
    {
        var gf = Board();
        // Four rewards already counted and a start 23 hours ago keep the day running, so the offer
        // is down to +5.
        Backend.SetInt(BuyEnergy.EnergyForReward, 4);
        Backend.SetString(BuyEnergy.EnergyForRewardStart, StoredTime.ToStored(ServerTime.now.AddHours(-23)));
        host.Tap("addEnergy");
        host.Advance(1);
        var w = gf.windows.buyEnergy!;
        Assert.Equal("+5", w.count!.text);
        host.Tap("energy2");
        var box = gf.prompts.messageBox!;
        Assert.True(box.isOpen);
        Assert.Equal(("buyenergy", "adisnotready"), (box.titleKey, box.textKey));
        // The energy is unchanged: the tap leads only to the message and grants nothing.
        Assert.Equal(100, Backend.GetInt("Energy", 0));
        host.Advance(1);
        host.Tap("MessageBox/window/okCenter");
        host.Advance(1);
        Assert.False(box.shown);
        host.Tap("BuyEnergy/window/close");
        host.Advance(1);

        // With the start 24 hours back the day is over; opening the window removes the counter and
        // the offer returns to +40.
        Backend.SetString(BuyEnergy.EnergyForRewardStart, StoredTime.ToStored(ServerTime.now.AddHours(-24)));
        host.Tap("addEnergy");
        Assert.Equal("+40", w.count.text);
        Assert.False(Backend.HasKey(BuyEnergy.EnergyForReward));
    }

    [Fact]
    public void The_background_closes_the_energy_window_only_where_configured_while_close_and_escape_always_do()
    {
        var gf = Board();
        var w = gf.windows.buyEnergy!;
        host.Tap("addEnergy");
        host.Advance(1);
        // This point lies on the background outside the window's body, so the tap tests the
        // background and not a button.
        host.TapScreen(host.ReferenceToScreen(540, 1850));
        host.Advance(1);
        Assert.True(w.isOpen);
        host.Key(Key.Escape);
        host.Advance(1);
        Assert.False(w.shown);
        host.Tap("addEnergy");
        host.Advance(1);
        host.Tap("BuyEnergy/window/close");
        host.Advance(1);
        Assert.False(w.shown);
    }

    [Fact]
    public void The_star_button_without_stars_opens_the_coins_window_whose_play_goes_to_the_board()
    {
        var gf = Board();
        gf.Map();
        host.Step(2);
        // Mode 1 is the map and mode 0 the board, which is how the play button's effect is checked
        // below.
        Assert.Equal(1, gf.mode);
        host.Tap("addCoins");
        var w = gf.windows.coins!;
        Assert.True(w.isOpen);
        Assert.Equal(1, Backend.GetInt(Coins.TutorialRenovationPlay, 0));
        host.Advance(1.5);
        host.Tap("Coins/window/play");
        host.Advance(1);
        Assert.False(w.shown);
        Assert.Equal(0, gf.mode);

        // the mission list opens it through the board
        gf.ShowCoinsWindow(0.5f);
        // The argument is a delay in seconds: at 0.3 the window is still hidden, and at 0.8 the
        // 0.5 has passed.
        host.Advance(0.3);
        Assert.False(w.shown);
        host.Advance(0.5);
        Assert.True(w.isOpen);
    }

    [Fact]
    public void A_tip_keeps_out_of_sight_while_it_waits_for_its_turn()
    {
        var gf = Board();
        gf.ShowCoinsWindow(0);
        var tip = gf.windows.coins!.gameObject.GetComponentsInChildren<ScaleTooltip>(true)[0];
        tip.delay = 0.5f;
        // The reset starts the wait again with the new delay. At 0.125 seconds the tip is still at
        // scale 0, and at 1.125 it has grown to its default scale.
        tip.ResetTooltip();
        host.Advance(0.125);
        Assert.Equal(0, tip.transform.localScale.X);
        host.Advance(1);
        Assert.Equal(tip.defaultScale.X, tip.transform.localScale.X, 3);
    }
}
