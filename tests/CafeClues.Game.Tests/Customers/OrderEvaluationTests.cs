/*
 * Checks how customer orders are matched against the items on the board. Each test builds
 * customers through the Customer helper, passes them with a list of board items to
 * OrderEvaluation, and reads back one completeness flag per customer. Evaluate also updates the
 * check marks held by the customers, so the order of calls within a test matters.
 */
using CafeClues.Game.Customers;

namespace CafeClues.Game.Tests.Customers;

public sealed class OrderEvaluationTests
{
    private static CustomerOrders Customer(string name, params string[] orders)
    {
        var c = new CustomerOrders(new TestCharacter(name), 3);
        foreach (var o in orders)
        {
            c.Add(o, 1);
        }
        return c;
    }

    [Fact]
    public void One_board_item_checks_the_order_of_every_customer_that_wants_it()
    {
        var felix = Customer("felix", "coffee_2");
        var pip = Customer("pip", "coffee_2", "cake_2");
        BoardItem[] board = [new("coffee_2"), new("pen_2")];
        // The single coffee completes felix and also ticks pip's first order, because matching
        // does not reserve an item for one customer. pip stays false as long as cake_2 is absent.
        Assert.Equal([true, false], OrderEvaluation.Evaluate([felix, pip], board));
        Assert.True(pip.IsChecked(0));
        Assert.False(pip.IsChecked(1));
        Assert.Equal([true, false], OrderEvaluation.CheckMarks([felix, pip], board));

        // serving felix takes the coffee away; the next evaluation takes pip's check off
        Assert.Equal([0], OrderEvaluation.PickServed(felix, board, new Random(1)));
        Assert.Equal([false, false], OrderEvaluation.Evaluate([felix, pip], [new("pen_2")]));
        Assert.False(pip.IsChecked(0));
    }

    [Fact]
    public void Items_in_a_bubble_fulfil_nothing()
    {
        var felix = Customer("felix", "coffee_2");
        BoardItem[] board = [new("coffee_2", InBubble: true)];
        Assert.Equal([false], OrderEvaluation.Evaluate([felix], board));
        Assert.Equal([false], OrderEvaluation.CheckMarks([felix], board));
        // The result keeps one entry per order, and -1 marks an order that no usable board item
        // can fill.
        Assert.Equal([-1], OrderEvaluation.PickServed(felix, board, new Random(1)));
    }

    [Fact]
    public void Two_equal_orders_need_two_items()
    {
        var odette = Customer("odette", "clue_2", "clue_2");
        Assert.Equal([false], OrderEvaluation.Evaluate([odette], [new("clue_2")]));
        BoardItem[] two = [new("clue_2"), new("pen_2"), new("clue_2")];
        Assert.Equal([true], OrderEvaluation.Evaluate([odette], two));
        var picks = OrderEvaluation.PickServed(odette, two, new Random(5));
        // The picks are sorted before comparing, so the test does not depend on which clue goes to
        // which order. Index 1, the pen, must not appear.
        Assert.Equal([0, 2], picks.Order());
    }

    [Fact]
    public void A_customer_without_orders_is_never_complete() =>
        Assert.Equal([false], OrderEvaluation.Evaluate([Customer("felix")], [new("coffee_2")]));
}
