/*
 * Carries the condition that RoutineScheduler tests on each frame pass until true.
 */
namespace CafeClues.Engine;

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public Func<bool> condition { get; }
}
