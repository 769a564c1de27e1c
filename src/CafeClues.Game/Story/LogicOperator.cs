/*
 * Outcome of TryParseLogicOperator, where None marks text that did not parse.
 */
namespace CafeClues.Game.Story;

public enum LogicOperator
{
    None = 0,
    And = 1,
    Or = 2,
}
