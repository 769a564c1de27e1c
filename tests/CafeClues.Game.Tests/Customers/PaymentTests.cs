/*
 * Checks what customers pay into the stored balances and which texts are written about them. Each
 * test opens a CustomerRig before touching any balance and disposes it at the end; results are
 * read back through Backend keys, some of which carry the board's name as a prefix.
 */
using CafeClues.Game.Core;
using CafeClues.Game.Customers;

namespace CafeClues.Game.Tests.Customers;

public sealed class PaymentTests
{
    [Fact]
    public void Coin_customers_pay_the_shared_gems_on_every_board_and_stars_stay_on_their_board()
    {
        using var rig = new CustomerRig();
        CustomerPayment.CreditGems(12);
        CustomerPayment.CreditStar("Fair");
        CustomerPayment.CreditStar("");
        Assert.Equal(12, Backend.GetInt("Gems", 0));
        Assert.False(Backend.HasKey("FairGems"));
        Assert.Equal(1, Backend.GetInt("FairCoins", 0));
        Assert.Equal(1, Backend.GetInt("Coins", 0));
        Assert.Equal(1, CustomerPayment.CountServed("Fair"));
        Assert.Equal(2, CustomerPayment.CountServed("Fair"));
        Assert.Equal(0, Backend.GetInt("OrderId", 0));
    }

    [Fact]
    public void Quest_text_and_the_stored_strip()
    {
        using var rig = new CustomerRig();
        var odette = rig.Character("odette");
        odette.AddExp(5);
        var c = new CustomerOrders(odette, 3);
        c.Add("clue_2", 2);
        c.Add("coffee_3", 1);
        c.Add("pen_2", 1);
        // Only the first two of the three orders are listed, yet all three count towards the pay:
        // 2 + 1 + 1 = 4, and a multiplier of 5 gives the closing 20.
        Assert.Equal("4;done;odette;2;clue_2,coffee_3;20", CustomerPayment.QuestText(4, "done", c));
        SavedStrip.Store("", [c.ToSaved()]);
        Assert.Equal("odette,clue_2,coffee_3;", Backend.GetString("Customers", ""));
        Assert.Equal(["clue_2", "coffee_3"], SavedStrip.Load("")[0].Orders);
    }
}
