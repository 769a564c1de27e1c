/*
 * Checks how BoardModel.Drop settles the end of a drag. It takes the dragged item, its home cell,
 * the target cell and the state of the storage, puts the items where they belong and returns a
 * BoardChange whose kind names the outcome. A merge is the exception, being only announced by Drop
 * and carried out by a later call to Merge. The dragged item is never placed on the board
 * beforehand, so the home cell is empty when Drop is called.
 */
using CafeClues.Game.Board.Model;
using CafeClues.Game.Core;
using static CafeClues.Game.Tests.Board.Model.ModelKit;

namespace CafeClues.Game.Tests.Board.Model;

/// <summary>Dropping a dragged item: move, swap, feed, store, merge or back home, decided by the plain model.</summary>
public sealed class DropTests
{
    /// <summary>
    /// The index is the level less one: Optic[0] is level 1 and Optic[2] the top of this chain,
    /// with nothing to merge into.
    /// </summary>
    private static readonly ItemKind[] Optic = Chain("optic", 3);
    private static readonly ItemKind[] Energy = Chain("energy", 3);

    /// <summary>
    /// Neighbouring cells in the middle of the board. Target is neither 22 nor 23, the cells the
    /// tutorial merges ask for, so an equal pair dropped there during FirstMerge must return.
    /// </summary>
    private const int Home = 24;
    private const int Target = 25;

    public enum TargetIs { Free, Reserved, Box, Equal, EqualTop, EqualLocked, Different, DifferentLocked, FuelledGenerator, EqualInBubble }

    /// <summary>
    /// Free and Reserved both give an empty cell; they differ only in the reservation the test
    /// makes on the model.
    /// </summary>
    private static CellItem? Make(TargetIs target) => target switch
    {
        TargetIs.Free or TargetIs.Reserved => null,
        TargetIs.Box => CellItem.Of(Box(Optic[0])),
        TargetIs.Equal => CellItem.Of(Optic[0]),
        TargetIs.EqualTop => CellItem.Of(Optic[2]),
        TargetIs.EqualLocked => CellItem.Of(Optic[0], locked: true),
        TargetIs.Different => CellItem.Of(Optic[1]),
        TargetIs.DifferentLocked => CellItem.Of(Optic[1], locked: true),
        TargetIs.FuelledGenerator => CellItem.Of(new ItemKind("stove_1") { generator = true, maxEnergy = 5, fuel = ["energy_2"], container = [Optic[0]] }),
        TargetIs.EqualInBubble => new CellItem(Optic[0]) { inBubble = true },
        _ => throw new ArgumentOutOfRangeException(nameof(target)),
    };

    /// <summary>
    /// An equal pair merges even when the target is locked, but swaps when it is at the top of its
    /// chain or in a bubble. A different item swaps unless it is locked, as a locked item cannot
    /// leave its cell. In the tutorial rows even a free cell sends the item home.
    /// </summary>
    [Theory]
    [InlineData(TargetIs.Free, TutorialStep.Complete, ChangeKind.Move)]
    [InlineData(TargetIs.Free, TutorialStep.FirstMerge, ChangeKind.Return)]
    [InlineData(TargetIs.Reserved, TutorialStep.Complete, ChangeKind.Return)]
    [InlineData(TargetIs.Box, TutorialStep.Complete, ChangeKind.Return)]
    [InlineData(TargetIs.Equal, TutorialStep.Complete, ChangeKind.Merge)]
    [InlineData(TargetIs.EqualLocked, TutorialStep.Complete, ChangeKind.Merge)]
    [InlineData(TargetIs.EqualTop, TutorialStep.Complete, ChangeKind.Swap)]
    [InlineData(TargetIs.EqualTop, TutorialStep.FirstMerge, ChangeKind.Return)]
    [InlineData(TargetIs.Equal, TutorialStep.FirstMerge, ChangeKind.Return)]
    [InlineData(TargetIs.Different, TutorialStep.Complete, ChangeKind.Swap)]
    [InlineData(TargetIs.Different, TutorialStep.SecondMerge, ChangeKind.Return)]
    [InlineData(TargetIs.DifferentLocked, TutorialStep.Complete, ChangeKind.Return)]
    [InlineData(TargetIs.EqualInBubble, TutorialStep.Complete, ChangeKind.Swap)]
    public void A_drop_on_a_cell_moves_swaps_merges_or_returns(TargetIs target, int step, ChangeKind expected)
    {
        var model = new BoardModel(new ScriptedRandom()) { tutorialStep = step };
        var t1 = Make(target);
        model.Place(Target, t1);
        model.Reserve(Target, target == TargetIs.Reserved);
        // The top-level target needs a top-level partner to be equal to it; against Optic[0] it
        // would only test two different items.
        var dragged = CellItem.Of(target == TargetIs.EqualTop ? Optic[2] : Optic[0]);

        var change = model.Drop(dragged, Home, Target, overStorage: false, storageHasRoom: true);

        Assert.Equal(expected, change.kind);
        switch (expected)
        {
            case ChangeKind.Move:
                Assert.Same(dragged, model[Target]);
                Assert.Null(model[Home]);
                break;
            case ChangeKind.Swap:
                Assert.Same(dragged, model[Target]);
                Assert.Same(t1, model[Home]);
                // For a swap, cell is where the dragged item landed and other is where the
                // displaced one went.
                Assert.Equal((Target, Home), (change.cell, change.other));
                break;
            case ChangeKind.Return:
                Assert.Same(dragged, model[Home]);
                Assert.Same(t1, model[Target]);
                break;
            case ChangeKind.Merge:
                // decided only: the merge itself is made by Merge
                Assert.Same(t1, model[Target]);
                // The dragged item is now in no cell at all, so the pair is only completed when
                // the caller goes on to Merge.
                Assert.Null(model[Home]);
                break;
        }
    }

    [Fact]
    public void The_merges_of_the_tutorial_are_only_those_its_steps_ask_for()
    {
        // Merges is asked directly and nothing is placed, so with an equal pair only the step and
        // the cell can change the answer: FirstMerge accepts 23 but not 22, ThirdMerge the
        // reverse, FirstProduce refuses 23.
        var model = new BoardModel(new ScriptedRandom());
        var a = CellItem.Of(Optic[0]);
        var b = CellItem.Of(Optic[0]);
        foreach (var (step, cell, merges) in new[]
                 {
                     (TutorialStep.FirstMerge, 23, true), (TutorialStep.FirstMerge, 22, false),
                     (TutorialStep.SecondMerge, 22, true), (TutorialStep.ThirdMerge, 22, true), (TutorialStep.ThirdMerge, 23, false),
                     (TutorialStep.FirstProduce, 23, false), (TutorialStep.Complete, 5, true),
                 })
        {
            model.tutorialStep = step;
            Assert.True(merges == model.Merges(a, cell, b), $"step {step}, cell {cell}");
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    public void Fuel_adds_its_value_to_the_generators_charges(int fuelLevel, int added)
    {
        var model = new BoardModel(new ScriptedRandom());
        var stove = CellItem.Of(new ItemKind("stove_1") { generator = true, maxEnergy = 5, fuel = ["energy_1", "energy_2"], container = [Optic[0]] });
        // A new generator starts with its maxEnergy of 5 charges, so it is emptied to make the
        // added value readable: 1 for energy_1, 4 for energy_2.
        stove.charges = 0;
        model.Place(Target, stove);
        var fuel = CellItem.Of(Energy[fuelLevel - 1]);

        var change = model.Drop(fuel, Home, Target, false, true);

        Assert.Equal(ChangeKind.Feed, change.kind);
        Assert.Equal(added, stove.charges);
        Assert.Same(stove, model[Target]);
        // The fuel is used up: it neither returns home nor takes the generator's cell.
        Assert.Null(model[Home]);
    }

    [Fact]
    public void Fuel_it_does_not_take_swaps_and_a_locked_generator_takes_none()
    {
        var model = new BoardModel(new ScriptedRandom());
        var stove = CellItem.Of(new ItemKind("stove_1") { generator = true, maxEnergy = 5, fuel = ["energy_2"] });
        model.Place(Target, stove);
        Assert.Equal(ChangeKind.Swap, model.Drop(CellItem.Of(Energy[0]), Home, Target, false, true).kind);

        // The swap has moved the stove to Home. The board is cleared so that the same stove does
        // not stand in two cells in the second half.
        model.Clear();
        stove.locked = true;
        model.Place(Target, stove);
        // energy_2 is on the stove's fuel list, so only the lock refuses it, and the charges stay
        // at 5.
        Assert.Equal(ChangeKind.Return, model.Drop(CellItem.Of(Energy[1]), Home, Target, false, true).kind);
        Assert.Equal(5, stove.charges);
    }

    /// <summary>
    /// The storage is considered before the target cell, which is free in all three cases. With
    /// room the item leaves the board, without room it goes home, and a bubbled item ignores the
    /// storage and moves to the target.
    /// </summary>
    [Theory]
    [InlineData(true, false, ChangeKind.Store)]
    [InlineData(false, false, ChangeKind.StorageFull)]
    [InlineData(true, true, ChangeKind.Move)]
    public void Over_the_storage_an_item_is_stored_or_returns_and_a_bubble_is_never_stored(bool room, bool inBubble, ChangeKind expected)
    {
        var model = new BoardModel(new ScriptedRandom());
        var dragged = new CellItem(Optic[0]) { inBubble = inBubble };

        var change = model.Drop(dragged, Home, Target, overStorage: true, storageHasRoom: room);

        Assert.Equal(expected, change.kind);
        Assert.Equal(expected == ChangeKind.Store ? null : dragged, model[expected == ChangeKind.Move ? Target : Home]);
    }

    [Fact]
    public void A_drop_aimed_at_no_cell_returns_home()
    {
        var model = new BoardModel(new ScriptedRandom());
        var dragged = CellItem.Of(Optic[0]);
        var change = model.Drop(dragged, Home, -1, false, true);
        // The whole change is compared by value, so the -1 that was aimed at must come back in it
        // beside Home.
        Assert.Equal(new BoardChange(ChangeKind.Return, Home, -1, dragged, null), change);
        Assert.Same(dragged, model[Home]);
    }
}
