using CafeClues.Game.Board.Model;

namespace CafeClues.Game.Tests.Board.Model;

/// <summary>Small chains of kinds for the board model's tests, and a chance whose draws the test writes.</summary>
internal static class ModelKit
{
    /// <summary>A chain of <paramref name="levels"/> kinds named chain_1 … chain_n.</summary>
    public static ItemKind[] Chain(string chain, int levels, bool generatorChain = false)
    {
        var kinds = new ItemKind[levels];
        for (var i = 0; i < levels; i++)
        {
            kinds[i] = new ItemKind(chain + "_" + (i + 1))
            {
                chain = chain,
                level = i + 1,
                topLevel = i == levels - 1,
                generatorChain = generatorChain,
            };
        }
        return kinds;
    }

    public static ItemKind Box(params ItemKind[] holds) => new("crate_1") { chain = "crate", level = 1, box = true, container = holds };

    public static ItemKind Generator(int charges, params ItemKind[] makes) =>
        new("bag_5") { chain = "bag", level = 5, generator = true, generatorChain = true, maxEnergy = charges, container = makes };

    public static int Cell(int column, int row) => column + row * BoardModel.Width;
}

/// <summary>A chance that answers with the values given, in order, and counts the draws.</summary>
internal sealed class ScriptedRandom(params int[] draws) : Random
{
    private int _next;

    public int drawn => _next;

    public override int Next(int maxValue)
    {
        if (_next >= draws.Length)
        {
            throw new InvalidOperationException($"draw {_next + 1} was not expected (below {maxValue})");
        }
        var v = draws[_next++];
        Assert.InRange(v, 0, maxValue - 1);
        return v;
    }
}
