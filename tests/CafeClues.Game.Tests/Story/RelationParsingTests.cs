/*
 * Pins the script texts that name a comparison or a logic operator to their enum numbers, and
 * checks how a comparison's flags decide between two integers.
 */
using CafeClues.Game.Story;

namespace CafeClues.Game.Tests.Story;

public class RelationParsingTests
{
    [Theory]
    [InlineData(">", 4)]
    [InlineData("<", 2)]
    [InlineData(">=", 5)]
    [InlineData("<=", 3)]
    [InlineData("=", 1)]
    [InlineData("=>", 0)]
    [InlineData("==", 0)]
    [InlineData(" >", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Math_relation_text_is_matched_exactly(string? text, int expected)
    {
        var ok = text.TryParseMathRelation(out var relation);

        // An expected 0 marks a refused text: the call returns false and the out value is 0 as
        // well.
        Assert.Equal(expected != 0, ok);
        Assert.Equal(expected, (int)relation);
    }

    /// <summary>
    /// The relation is a set of flags: 1 equal, 2 less, 4 greater. 5 is therefore greater or equal:
    /// 3 against 3 holds by the equal flag, 4 against 3 by the greater flag, and 2 against 3 by
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3, true)]
    [InlineData(5, 4, 3, true)]
    [InlineData(5, 2, 3, false)]
    [InlineData(3, 2, 3, true)]
    [InlineData(3, 3, 3, true)]
    [InlineData(3, 4, 3, false)]
    [InlineData(1, 3, 3, true)]
    [InlineData(1, 4, 3, false)]
    [InlineData(4, 3, 3, false)]
    [InlineData(2, 3, 3, false)]
    public void Relation_holds_when_any_set_flag_matches(int relation, int a, int b, bool holds) =>
        Assert.Equal(holds, ((MathRelation)relation).Holds(a, b));

    [Theory]
    [InlineData("and", 1)]
    [InlineData("AND", 1)]
    [InlineData("aNd", 1)]
    [InlineData("&&", 1)]
    [InlineData("or", 2)]
    [InlineData("Or", 2)]
    [InlineData("||", 2)]
    [InlineData("xor", 0)]
    [InlineData("&", 0)]
    [InlineData(" and", 0)]
    [InlineData(null, 0)]
    public void Logic_operator_ignores_letter_case(string? text, int expected)
    {
        var ok = text.TryParseLogicOperator(out var op);

        Assert.Equal(expected != 0, ok);
        Assert.Equal(expected, (int)op);
    }
}
