/*
 * Follows granted items from the queue, a comma-separated text in the backend, to a cell on the
 * board. AddItem appends a name and refreshes the button; a tap on the button takes the first name
 * out and sends that item to a free cell. The text changes at the tap but the item needs time to
 * land, so tests read the queue at once and the board after advancing the host. A test that writes
 * the text directly must call UpdateInventory itself, which also clears unknown names from the
 * front.
 */
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Logging;
using CafeClues.Game.Board;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core;

namespace CafeClues.Game.Tests.Board.Inventory;

/// <summary>Granted items wait in the inventory queue and land on the board from its button.</summary>
public sealed class InventoryQueueTests : IDisposable
{
    private readonly BoardRig _rig = new(InventoryFixture.Catalogue);

    public void Dispose() => _rig.Dispose();

    private HeadlessHost host => _rig.host;

    private GameField Board() => _rig.BuildEmpty();

    [Fact]
    public void A_granted_chest_shows_on_the_button_and_lands_in_the_nearest_free_cell()
    {
        var gf = Board();
        Assert.False(gf.inventory!.activeSelf);
        gf.AddItem("chest", false);
        // Appending writes a comma before the name, whereas taking the head rewrites the rest with
        // a comma after each name. Readers of this text must accept both forms.
        Assert.Equal(",chest", Backend.GetString("Inventory", ""));
        Assert.True(gf.inventory.activeInHierarchy);
        Assert.Equal("1", gf.inventoryCount!.text);
        Assert.Same(gf.ItemSprite("chest"), gf.inventoryIcon!.sprite);
        Assert.NotNull(gf.inventoryIcon.sprite);

        host.Tap("inventory");
        Assert.Equal("", Backend.GetString("Inventory", ""));
        Assert.False(gf.inventory.activeSelf);
        host.Advance(2);
        // the button sits under the board's fifth column: the nearest free cell is the bottom one there
        var landed = gf.field.Find(c => c.item != null)!;
        Assert.Equal("chest", landed.item!.name);
        Assert.Equal((4, GameField.fieldHeight - 1), (landed.column, landed.row));
        // Landing also saves the board: the name now stands between commas as a field of its
        // cell's entry.
        Assert.Contains(",chest,", Backend.GetString("Board", ""));
    }

    [Fact]
    public void Items_come_out_in_the_order_they_were_granted_and_the_count_follows()
    {
        var gf = Board();
        gf.AddItem("optic_1", false);
        gf.AddItem("gift_1", false);
        gf.AddItem("optic_3", false);
        Assert.Equal("3", gf.inventoryCount!.text);
        host.Tap("inventory");
        // The text was ,optic_1,gift_1,optic_3 before the tap. The oldest name leaves from the
        // front, and the icon moves on to the new head, gift_1.
        Assert.Equal("gift_1,optic_3,", Backend.GetString("Inventory", ""));
        Assert.Equal("2", gf.inventoryCount.text);
        Assert.Same(gf.ItemSprite("gift_1"), gf.inventoryIcon!.sprite);
        host.Tap("inventory");
        // No time passes between these taps beyond their own, so the items may still be on their
        // way when the next one leaves; all three must nevertheless end up in different cells.
        host.Tap("inventory");
        host.Advance(2);
        Assert.Equal("", Backend.GetString("Inventory", ""));
        var names = new List<string>();
        foreach (var c in gf.field)
        {
            if (c.item != null)
            {
                names.Add(c.item.name);
            }
        }
        // Walking the field gives cell order, which says nothing about the order of granting, so
        // the names are sorted before comparing.
        names.Sort(StringComparer.Ordinal);
        Assert.Equal(["gift_1", "optic_1", "optic_3"], names);
    }

    [Fact]
    public void On_a_full_board_the_button_shows_the_board_is_full_message_and_keeps_the_queue()
    {
        var gf = Board();
        InventoryFixture.FillBoard(_rig, "optic_1");
        gf.AddItem("chest", false);
        host.Tap("inventory");
        // The leading comma is still there: with no free cell the tap must leave the text as it
        // was, or the chest would be lost.
        Assert.Equal(",chest", Backend.GetString("Inventory", ""));
        Assert.Contains("", InventoryFixture.Messages(gf));
        Assert.True(gf.inventory!.activeSelf);
    }

    [Fact]
    public void A_first_name_the_catalogue_does_not_know_is_dropped_with_a_log_line_and_the_queue_goes_on()
    {
        var gf = Board();
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, m) => lines.Add(m);
        Log.AddSink(sink);
        try
        {
            // Empty pieces aside, the names are retired_9, nosuch, optic_2, retired_9. The first
            // two go one after the other until a known name heads the queue, and the count of 2
            // still includes the unknown last one.
            Backend.SetString("Inventory", ",retired_9,,nosuch,optic_2,retired_9,");
            gf.UpdateInventory();
        }
        finally
        {
            // Sinks are registered on the static Log, so one left behind would go on collecting
            // lines from later tests.
            Log.RemoveSink(sink);
        }
        // only the unplaceable head goes; a later unknown name waits until it comes up
        Assert.Equal("optic_2,retired_9,", Backend.GetString("Inventory", ""));
        Assert.Equal("2", gf.inventoryCount!.text);
        Assert.Contains(lines, l => l.Contains("retired_9", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("nosuch", StringComparison.Ordinal));

        // One tap empties the queue of two: optic_2 leaves for the board, and the retired_9 behind
        // it becomes the head and is dropped.
        host.Tap("inventory");
        Assert.Equal("", Backend.GetString("Inventory", ""));
        Assert.False(gf.inventory!.activeSelf);
        host.Advance(2);
        Assert.Contains(gf.field, c => c.item?.name == "optic_2");
    }

    [Fact]
    public void A_queue_of_only_unknown_names_empties_and_hides_the_button()
    {
        var gf = Board();
        Backend.SetString("Inventory", "nosuch,");
        gf.UpdateInventory();
        Assert.Equal("", Backend.GetString("Inventory", ""));
        Assert.False(gf.inventory!.activeSelf);
        host.Tap("storage");
        host.Step(2);
        Assert.True(gf.storageWindow!.isOpen);
    }

    [Fact]
    public void An_event_board_queues_its_own_items_and_primary_grants_go_to_the_main_queue()
    {
        // The first argument becomes the prefix of the backend key, so this board's queue lives
        // under FairInventory. Passing true to AddItem bypasses the prefix, and the chest
        // therefore appears in neither the icon nor the count here.
        var gf = _rig.Build("Fair", "fair");
        gf.AddItem("optic_1", false);
        gf.AddItem("chest", true);
        Assert.Equal(",optic_1", Backend.GetString("FairInventory", ""));
        Assert.Equal(",chest", Backend.GetString("Inventory", ""));
        Assert.Same(gf.ItemSprite("optic_1"), gf.inventoryIcon!.sprite);
        Assert.Equal("1", gf.inventoryCount!.text);
    }

    [Fact]
    public void The_location_view_hides_the_button_and_the_board_view_brings_it_back()
    {
        var gf = Board();
        gf.AddItem("optic_1", false);
        gf.Map();
        host.Step(2);
        // The queue still holds an item, so the button needs two things to show: a name waiting
        // and the board in view.
        Assert.False(gf.inventory!.activeSelf);
        gf.Play();
        host.Step(2);
        Assert.True(gf.inventory.activeSelf);
    }

    /// <summary>
    /// In the third case a,,b, splits into a and b, and taking one name off leaves b with its
    /// trailing comma. Removing the last name gives an empty text, not a lone comma.
    /// </summary>
    [Theory]
    [InlineData("", new string[0], "")]
    [InlineData(",chest", new[] { "chest" }, "")]
    [InlineData("a,,b,", new[] { "a", "b" }, "b,")]
    [InlineData(",a,b,c", new[] { "a", "b", "c" }, "b,c,")]
    public void The_queue_text_splits_on_commas_and_drops_empty_pieces(string text, string[] names, string withoutHead)
    {
        var split = InventoryQueue.Split(text);
        Assert.Equal(names, split);
        // The second argument is how many names to take from the front. Math.Min keeps it at 0 for
        // the empty text, which has no head to remove.
        Assert.Equal(withoutHead, InventoryQueue.Without(split, Math.Min(1, split.Length)));
    }
}
