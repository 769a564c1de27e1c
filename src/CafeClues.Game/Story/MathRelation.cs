namespace CafeClues.Game.Story;

/// <summary>Comparison as bit flags, so that "less or equal" is <c>Less | Equal</c>.</summary>
[Flags]
public enum MathRelation : byte
{
    Equal = 1,
    Less = 2,
    Greater = 4,
}
