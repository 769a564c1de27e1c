namespace CafeClues.Game.Story;

public static class LogicOperatorExtension
{
    /// <summary>Reads "and"/"&amp;&amp;" or "or"/"||" in any letter case; anything else fails with <c>None</c>.</summary>
    public static bool TryParseLogicOperator(this string? text, out LogicOperator logicOperator)
    {
        logicOperator = text?.ToUpperInvariant() switch
        {
            "AND" or "&&" => LogicOperator.And,
            "OR" or "||" => LogicOperator.Or,
            _ => LogicOperator.None,
        };
        return logicOperator != LogicOperator.None;
    }
}
