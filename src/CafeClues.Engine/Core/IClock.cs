namespace CafeClues.Engine;

/// <summary>The local wall clock. Hosts use the system clock; tests drive a manual one.</summary>
public interface IClock
{
    DateTime Now { get; }

    DateTime UtcNow { get; }
}
