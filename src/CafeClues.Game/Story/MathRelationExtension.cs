namespace CafeClues.Game.Story;

public static class MathRelationExtension
{
    /// <summary>Reads "&gt;", "&lt;", "&gt;=", "&lt;=" or "=" exactly; anything else fails with relation 0.</summary>
    public static bool TryParseMathRelation(this string? text, out MathRelation relation)
    {
        relation = text switch
        {
            ">" => MathRelation.Greater,
            "<" => MathRelation.Less,
            ">=" => MathRelation.Greater | MathRelation.Equal,
            "<=" => MathRelation.Less | MathRelation.Equal,
            "=" => MathRelation.Equal,
            _ => 0,
        };
        return relation != 0;
    }

    /// <summary>Whether <paramref name="a"/> stands in this relation to <paramref name="b"/>.</summary>
    public static bool Holds(this MathRelation relation, int a, int b) =>
        ((relation & MathRelation.Equal) != 0 && a == b)
        || ((relation & MathRelation.Less) != 0 && a < b)
        || ((relation & MathRelation.Greater) != 0 && a > b);
}
