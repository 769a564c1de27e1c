using CafeClues.Game.Board.Model;
using static CafeClues.Game.Tests.Board.Model.ModelKit;

namespace CafeClues.Game.Tests.Board.Model;

/// <summary>Serving a customer in the plain model: which cells its orders take, and that nothing leaves half-way.</summary>
public sealed class ServeTests
{
    private static readonly ItemKind[] Optic = Chain("optic", 3);

    [Fact]
    public void Equal_orders_take_different_items_drawn_among_those_left_and_the_items_leave_their_cells()
    {
        var model = new BoardModel(new ScriptedRandom());
        model.Place(3, BoardItem(Optic[1]));
        model.Place(10, new CellItem(Optic[1]) { inBubble = true });
        model.Place(20, BoardItem(Optic[1]));
        model.Place(40, BoardItem(Optic[0]));
        // the first order draws among cells 3 and 20 (the bubble never serves), the second has only 3 left, the third 40
        var chance = new ScriptedRandom(1, 0, 0);

        var picks = model.Serve(["optic_2", "optic_2", "optic_1"], chance);

        Assert.Equal([20, 3, 40], picks);
        Assert.Null(model[3]);
        Assert.Null(model[20]);
        Assert.Null(model[40]);
        Assert.NotNull(model[10]);
        Assert.Equal(3, chance.drawn);
    }

    [Fact]
    public void An_order_nothing_is_left_for_is_minus_one_and_no_item_leaves()
    {
        var model = new BoardModel(new ScriptedRandom());
        var only = BoardItem(Optic[1]);
        model.Place(5, only);

        var picks = model.Serve(["optic_2", "optic_2"], new ScriptedRandom(0));

        Assert.Equal([5, -1], picks);
        Assert.Same(only, model[5]);
    }

    private static CellItem BoardItem(ItemKind kind) => CellItem.Of(kind);
}
