namespace CafeClues.Engine;

/// <summary>What a routine can yield. Yielding null waits for the next frame.</summary>
public static class Wait
{
    /// <summary>Resume at the next fixed step.</summary>
    public static readonly object FixedStep = new WaitFixedStep();

    /// <summary>Resume once the given number of game seconds has passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resume on the first frame on which the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    internal sealed class WaitFixedStep
    {
    }
}
