/*
 * Checks what BoardModel.Merge does once Drop has announced a merge: it makes the next item,
 * cracks the boxes beside it and may add a bonus, a bubble or a reward. MergeInto runs the whole
 * sequence of Place, Drop and Merge for the tests. Chance comes from a ScriptedRandom that hands
 * out the listed numbers in order and counts them in drawn, so the tests fix how many draws are
 * made as well as their results. One further test works the bubble's timer without a merge.
 */
using CafeClues.Game.Board.Model;
using static CafeClues.Game.Tests.Board.Model.ModelKit;

namespace CafeClues.Game.Tests.Board.Model;

/// <summary>A merge in the plain model: the boxes it cracks, the bonus, the bubble and the top-level reward.</summary>
public sealed class MergeTests
{
    /// <summary>
    /// Six levels, so that merging two of level 5 reaches both the top of the chain and the first
    /// level tested to float no bubble.
    /// </summary>
    private static readonly ItemKind[] Optic = Chain("optic", 6);
    private static readonly ItemKind[] Tool = Chain("tool", 3, generatorChain: true);
    private static readonly ItemKind Card = new("card") { chain = "card", level = 1, collected = true, loot = true, hasScript = true };

    /// <summary>
    /// Here level is that of the two merged items, counted from 1, so chain[level] is already the
    /// next kind: level 2 places two of chain[1] and makes chain[2]. It must be below the chain's
    /// length, or there is nothing to make.
    /// </summary>
    private static MergeResult MergeInto(BoardModel model, int cell, ItemKind[] chain, int level)
    {
        var target = CellItem.Of(chain[level - 1]);
        model.Place(cell, target);
        var dragged = CellItem.Of(chain[level - 1]);
        Assert.Equal(ChangeKind.Merge, model.Drop(dragged, 0, cell, false, true).kind);
        return model.Merge(cell, chain[level]);
    }

    [Fact]
    public void A_merge_in_a_corner_cracks_only_the_boxes_beside_it_inside_the_grid()
    {
        // The 1 picks Optic[1] from the box. The 0 is a spare that must stay undrawn, which the
        // count of one draw at the end confirms.
        var random = new ScriptedRandom(1, 0);
        var model = new BoardModel(random);
        var box = Box(Optic[0], Optic[1]);
        var normal = CellItem.Of(Optic[3]);
        // the top right corner: left of it a box, below it a normal item; a box two cells away stays
        model.Place(Cell(5, 0), CellItem.Of(box));
        model.Place(Cell(6, 1), normal);
        model.Place(Cell(4, 0), CellItem.Of(box));

        // Cell(6, 0) has index 6, and index 7 is the start of the next row, not a neighbour. Only
        // the cells to the left and below count here.
        var result = MergeInto(model, Cell(6, 0), Optic, 1);

        Assert.Equal(1, result.crackCount);
        Assert.Equal(Cell(5, 0), result.crack0.cell);
        Assert.Same(Optic[1], model[Cell(5, 0)]!.kind);
        Assert.Same(result.crack0.item, model[Cell(5, 0)]);
        Assert.Same(normal, model[Cell(6, 1)]);
        Assert.True(model[Cell(4, 0)]!.kind.box);
        Assert.Same(Optic[1], result.made.kind);
        Assert.Same(result.made, model[Cell(6, 0)]);
        Assert.True(result.cracked);
        Assert.Equal(1, random.drawn);
    }

    [Fact]
    public void Boxes_crack_left_right_above_below_and_hold_back_what_the_level_or_the_rule_forbids()
    {
        // three draws: left, right, below; the box above holds only a generator and generators are off
        var random = new ScriptedRandom(0, 1, 0);
        var model = new BoardModel(random) { level = 1, noGeneratorsFromBoxes = true };
        // The item asks for level 2 while the model is at level 1, which keeps it out of the draw.
        var gated = new ItemKind("gem_1") { chain = "gem", level = 1, minLvlForOrder = 2 };
        var at = Cell(3, 4);
        model.Place(at - 1, CellItem.Of(Box(gated, Optic[0])));
        model.Place(at + 1, CellItem.Of(Box(Optic[0], Optic[2])));
        model.Place(at - BoardModel.Width, CellItem.Of(Box(Tool[0])));
        model.Place(at + BoardModel.Width, CellItem.Of(new ItemKind("crate_2") { box = true, containerLocked = true, container = [Optic[4]] }));

        var result = MergeInto(model, at, Optic, 1);

        // A box that gives nothing still counts: it fills its slot with a null item, stays on its
        // cell and uses no draw.
        Assert.Equal(4, result.crackCount);
        Assert.Equal([at - 1, at + 1, at - BoardModel.Width, at + BoardModel.Width],
            new[] { result.crack0.cell, result.crack1.cell, result.crack2.cell, result.crack3.cell });
        Assert.Same(Optic[0], result.crack0.item!.kind); // the gated gem is not a candidate: index 0 is the optic
        Assert.Same(Optic[2], result.crack1.item!.kind);
        Assert.Null(result.crack2.item);
        Assert.True(model[at - BoardModel.Width]!.kind.box);
        // The crate has containerLocked set, so its item comes out locked.
        Assert.True(result.crack3.item!.locked);
        Assert.Equal(3, random.drawn);
    }

    [Fact]
    public void A_merge_to_level_2_draws_no_bonus_and_no_bubble()
    {
        // Everything else favours an extra: a certain bonus, a delay already past and a high
        // player level. Only the made level, 2, stands in the way.
        var model = new BoardModel(new ScriptedRandom()) { mergeRandom = [Optic[0]], mergeRandomChance = 100, bubbleDelay = -1, playerLevel = 5 };
        var result = MergeInto(model, 30, Optic, 1);
        Assert.Null(result.bonus);
        Assert.Null(result.bubble);
    }

    /// <summary>
    /// With a bonus list, a 10 is under the chance of 50 and the 0 then picks the item; a 60
    /// misses, and the 10 after it rolls for the bubble. Without a list no chance roll is made, so
    /// the first number is the bubble's: 49 floats the made item, 70 the card.
    /// </summary>
    [Theory]
    // bonus list, chance roll, then: the bonus index or the bubble's roll
    [InlineData(true, new[] { 10, 0 }, "bonus")]
    [InlineData(true, new[] { 60, 10 }, "same")]
    [InlineData(false, new[] { 70 }, "card")]
    [InlineData(false, new[] { 49 }, "same")]
    public void A_merge_to_level_3_drops_a_bonus_or_else_may_float_a_bubble(bool withBonus, int[] draws, string expected)
    {
        var random = new ScriptedRandom(draws);
        var bonus = new ItemKind("energy_1") { level = 1 };
        var model = new BoardModel(random)
        {
            mergeRandom = withBonus ? [bonus] : [], mergeRandomChance = 50, bubbleDelay = 0, playerLevel = 2, bubbleCardChance = 50, card = Card,
        };

        var result = MergeInto(model, 30, Optic, 2);

        Assert.Equal(draws.Length, random.drawn);
        var got = result.bonus != null ? "bonus" : result.bubble == Optic[2] ? "same" : result.bubble == Card ? "card" : "none";
        Assert.Equal(expected, got);
        Assert.False(result.bonus != null && result.bubble != null);
    }

    /// <summary>
    /// Each case sets one obstacle and leaves the others out of the way. The script is empty and
    /// the count must be 0, so the bubble is refused before any roll.
    /// </summary>
    [Theory]
    [InlineData("delay")]
    [InlineData("out")]
    [InlineData("player level")]
    [InlineData("generator chain")]
    [InlineData("level 6")]
    public void No_bubble_comes_while_one_is_out_its_timer_runs_or_the_item_may_not_float(string why)
    {
        var random = new ScriptedRandom();
        var model = new BoardModel(random) { bubbleDelay = why == "delay" ? 0.5f : 0, bubbleOut = why == "out", playerLevel = why == "player level" ? 1 : 2 };
        var result = why switch
        {
            "generator chain" => MergeInto(model, 30, Tool, 2),
            "level 6" => MergeInto(model, 30, Optic, 5),
            _ => MergeInto(model, 30, Optic, 2),
        };
        Assert.Null(result.bubble);
        Assert.Equal(0, random.drawn);
    }

    [Fact]
    public void The_bubbles_timer_starts_when_it_lands_floats_it_away_after_a_minute_and_a_full_board_delays_the_next()
    {
        // bubbleSeconds is the wait between bubbles, not the life of one. A bubble lasts 60
        // seconds, reached here by 59.5 and 0.5, and BubbleGone then starts the wait of 120.
        var model = new BoardModel(new ScriptedRandom()) { bubbleSeconds = 120, bubbleDelay = 0 };
        var item = CellItem.Of(Optic[2]);
        model.BubbleLanded(item);
        Assert.True(item.inBubble);
        Assert.True(model.bubbleOut);
        Assert.False(model.TickBubble(59.5f));
        Assert.True(model.TickBubble(0.5f));
        model.BubbleGone();
        Assert.False(model.bubbleOut);
        Assert.Equal(120, model.bubbleDelay);

        model.bubbleDelay = 0;
        // A null item stands for a bubble that found no cell: the wait starts again, but no bubble
        // counts as out.
        model.BubbleLanded(null);
        Assert.Equal(120, model.bubbleDelay);
        Assert.False(model.bubbleOut);
    }

    [Fact]
    public void Making_the_top_of_a_chain_draws_one_of_the_rewards()
    {
        var reward = new ItemKind("chest_1") { level = 1 };
        // The scripted 1 is the index into mergeMax, so the second entry is the reward.
        var random = new ScriptedRandom(1);
        var model = new BoardModel(random) { mergeMax = [Card, reward], bubbleDelay = 0, playerLevel = 2 };
        var result = MergeInto(model, 30, Optic, 5);
        // level 6 floats no bubble, so the one draw is the reward's
        Assert.Null(result.bubble);
        Assert.Same(reward, result.reward);
        Assert.Equal(1, random.drawn);
    }
}
