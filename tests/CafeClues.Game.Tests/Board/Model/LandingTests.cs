using System.Numerics;
using CafeClues.Game.Board.Model;
using CafeClues.Game.Core;
using static CafeClues.Game.Tests.Board.Model.ModelKit;

namespace CafeClues.Game.Tests.Board.Model;

/// <summary>Where a new item lands: the nearest free cell, as the plain model chooses it.</summary>
public sealed class LandingTests
{
    private static readonly ItemKind[] Optic = Chain("optic", 3);

    /// <summary>A board of 100-unit cells; every cell full but those given.</summary>
    private static BoardModel Board(params int[] free)
    {
        var model = new BoardModel(new ScriptedRandom());
        for (var i = 0; i < BoardModel.CellCount; i++)
        {
            model.PlaceCell(i, new Vector2(BoardModel.Column(i) * 100, BoardModel.Row(i) * 100));
            if (Array.IndexOf(free, i) < 0)
            {
                model.Place(i, CellItem.Of(Optic[0]));
            }
        }
        return model;
    }

    [Fact]
    public void The_nearest_free_cell_wins_and_of_equally_near_ones_the_first()
    {
        // from (150.6, 0) cells 1 and 2 are 50.6 and 49.4 away: 2 is nearer
        Assert.Equal(2, Board(1, 2, 40).Landing(new Vector2(150.6f, 0)));
        // from (150, 0) both are 50 away: the first in index order
        Assert.Equal(1, Board(1, 2, 40).Landing(new Vector2(150, 0)));
        // from (150.35, 7) they are 50.83 and 50.14 away, both 50 once cut: the first again
        Assert.Equal(1, Board(1, 2).Landing(new Vector2(150.35f, 7)));
    }

    [Fact]
    public void A_reserved_or_awaited_cell_is_never_chosen_and_a_full_board_has_no_landing()
    {
        var model = Board(1, 30);
        model.Reserve(1, true);
        Assert.Equal(30, model.Landing(Vector2.Zero));
        model.Await(30, true);
        Assert.Equal(-1, model.Landing(Vector2.Zero));
        Assert.Equal(-1, Board().Landing(Vector2.Zero));
    }

    [Theory]
    [InlineData(TutorialStep.FirstProduce, 24)]
    [InlineData(TutorialStep.SecondProduce, 24)]
    [InlineData(TutorialStep.FirstMerge, 1)]
    public void The_tutorials_productions_land_in_cell_24(int step, int cell)
    {
        var model = Board(1, 24);
        model.tutorialStep = step;
        Assert.Equal(cell, model.Landing(Vector2.Zero));
    }
}
