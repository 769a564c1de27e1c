/*
 * Carries the delay that RoutineScheduler adds to the game time when yielded.
 */
namespace CafeClues.Engine;

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
