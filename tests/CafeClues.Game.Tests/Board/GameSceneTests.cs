/*
 * Builds the whole game scene through GameFieldBuilder and checks the opening items, the drawn
 * sprites, the layout and the loading of a saved board. The rig has to exist first, as it provides
 * the host and backend the scene runs on; the board itself is then picked up from the static
 * GameField.instance. Tests read cells and the draw list after the host has been stepped. The
 * loading test replaces the rig halfway, because saved text must be in the backend before the
 * scene is built.
 */
using CafeClues.Engine.Rendering;
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.Tests.Board;

/// <summary>The "game" scene's board as built from the shipped catalogue and pictures.</summary>
public sealed class GameSceneTests : IDisposable
{
    private readonly BoardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private GameField BuildShipped()
    {
        GameFieldBuilder.BuildGameScene();
        var gf = GameField.instance!;
        _rig.host.Step(40);
        return gf;
    }

    [Fact]
    public void A_fresh_game_shows_the_opening_board_with_real_pictures()
    {
        var gf = BuildShipped();
        // Tiles are indexed from zero, so tiles[4] is the fifth item of the bag chain.
        var bag = gf.FindSequence("bag")!.tiles[4];
        Assert.Equal(bag.name, gf.CellAt(3, 4)!.item!.name);
        Assert.True(gf.CellAt(3, 4)!.item!.energy);
        Assert.Equal(gf.FindSequence("optic")!.tiles[0].name, gf.CellAt(2, 3)!.item!.name);
        Assert.True(gf.CellAt(2, 3)!.item!.locked);
        var boxes = 0;
        foreach (var c in gf.field)
        {
            var t = c.item;
            if (t != null && t.IsBox)
            {
                boxes++;
            }
        }
        // The grid has 63 cells, 7 columns by 9 rows. Eleven of them hold no box, among them the
        // bag at 3,4 and the locked item at 2,3.
        Assert.Equal(63 - 11, boxes);

        var drawn = _rig.host.runtime.drawList.commands;
        var pictures = new HashSet<string>();
        foreach (var cmd in drawn)
        {
            if (cmd.kind == DrawKind.Sprite && cmd.sprite != null)
            {
                pictures.Add(cmd.sprite.path);
                // The reference screen is 540 by 960; one unit of slack on each side allows for
                // rounding at the edges.
                Assert.InRange(cmd.x, -1, 541);
                Assert.InRange(cmd.y, -1, 961);
            }
        }
        Assert.Contains("items/" + bag.name, pictures);
        Assert.Contains("items/" + gf.FindSequence("crate")!.tiles[0].name, pictures);
        Assert.Contains("ui/bag", pictures);
        Assert.Contains("ui/energy", pictures);
    }

    [Fact]
    public void Every_item_of_the_shipped_catalogue_has_a_picture()
    {
        var gf = BuildShipped();
        foreach (var s in gf.sequence)
        {
            foreach (var t in s.tiles)
            {
                Assert.True(t.GetComponent<Engine.UI.Image>()!.sprite != null, t.name + " has no picture");
            }
        }
    }

    [Fact]
    public void The_board_lies_between_the_bars_and_inside_the_screen()
    {
        var gf = BuildShipped();
        // The first and last cells stand for the whole grid, top left and bottom right. Y grows
        // upwards, so the board clears the lower bar when its lowest edge is greater than the
        // bar's yMax.
        var top = gf.field[0].rectTransform!.GetScreenRect();
        var bottom = gf.field[62].rectTransform!.GetScreenRect();
        var bar = gf.map!.rectTransform!.GetScreenRect();
        var coins = gf.coins!.rectTransform!.GetScreenRect();
        Assert.True(top.xMin >= 0 && bottom.xMax <= 540, $"{top} {bottom}");
        Assert.True(bottom.yMin > bar.yMax, $"board bottom {bottom.yMin} above the bar {bar.yMax}");
        Assert.True(top.yMax < coins.yMin, $"board top {top.yMax} below the top bar {coins.yMin}");
    }

    [Fact]
    public void A_board_written_by_hand_loads_back_with_its_bad_entries_skipped()
    {
        var gf0 = BuildShipped();
        var bag = gf0.FindSequence("bag")!.tiles[4].name;
        _rig.Dispose();
        using var rig = new BoardRig();
        // Each entry reads column, row, name, lock flag, charges. Cell 9,9 lies outside the grid
        // and nothing_1 is unknown, so both are skipped, and coin_1 is left out too. The
        // unreadable flag x does not cost the last entry its place: the bag loads unlocked. That
        // leaves two items.
        Backend.SetString("Board", $"3,4,{bag},0,7,;9,9,{bag},0,1,;2,2,nothing_1,0,0,;1,1,coin_1,0,0,;0,0,{bag},x,2,;");
        GameFieldBuilder.BuildGameScene();
        rig.host.Step(5);
        var gf = GameField.instance!;
        Assert.Equal(7, gf.CellAt(3, 4)!.item!.currentEnergy);
        Assert.Equal(bag, gf.CellAt(0, 0)!.item!.name);
        Assert.False(gf.CellAt(0, 0)!.item!.locked);
        var count = 0;
        foreach (var c in gf.field)
        {
            if (c.item != null)
            {
                count++;
            }
        }
        Assert.Equal(2, count);
    }
}
