namespace CafeClues.Game.Tests.Support;

/// <summary>
/// Tests that count the bytes their thread allocates, frame by frame, to the byte: they run alone, after the
/// others. With many tests beside them, work shared across the process (its pools, the runtime's own) now and
/// then lands a one-off allocation of a few kilobytes on their thread in the middle of a measurement.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietProcessCollection
{
    public const string Name = "quiet process";
}
