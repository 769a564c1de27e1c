using CafeClues.Game.Board.Model;

namespace CafeClues.Game.Customers;

/// <summary>
/// Orders against the board. One board item fulfils the matching order of every customer that wants it; it is
/// not reserved for one customer. Items in a bubble fulfil nothing.
/// </summary>
public static class OrderEvaluation
{
    /// <summary>Re-checks every customer against the board items (in board order); true per fulfilled customer.</summary>
    public static bool[] Evaluate(IReadOnlyList<CustomerOrders> customers, IReadOnlyList<BoardItem> board)
    {
        var complete = new bool[customers.Count];
        for (var c = 0; c < customers.Count; c++)
        {
            var customer = customers[c];
            customer.ClearChecks();
            foreach (var item in board)
            {
                if (customer.CanServe(item.Name, item.InBubble))
                {
                    customer.Serve(item.Name);
                }
            }
            complete[c] = customer.AllChecked();
        }
        return complete;
    }

    /// <summary>Which board items get a check mark: those that some customer could take.</summary>
    public static bool[] CheckMarks(IReadOnlyList<CustomerOrders> customers, IReadOnlyList<BoardItem> board)
    {
        var marks = new bool[board.Count];
        for (var i = 0; i < board.Count; i++)
        {
            foreach (var customer in customers)
            {
                if (customer.CanServe(board[i].Name, board[i].InBubble))
                {
                    marks[i] = true;
                    break;
                }
            }
        }
        return marks;
    }

    /// <summary>
    /// The board items a served customer takes: per order, one item of that name not in a bubble, drawn uniformly
    /// among those not yet taken by an earlier order; -1 when none is left for an order.
    /// </summary>
    public static int[] PickServed(CustomerOrders customer, IReadOnlyList<BoardItem> board, Random random)
    {
        // the board's model makes the choice; a list longer than the board is not a board
        var model = new BoardModel(random);
        for (var i = 0; i < board.Count && i < BoardModel.CellCount; i++)
        {
            model.Place(i, new CellItem(new ItemKind(board[i].Name)) { inBubble = board[i].InBubble });
        }
        return model.Serve(customer.orders, random);
    }
}
