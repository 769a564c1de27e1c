namespace CafeClues.Engine;

/// <summary>The device's clock: the one place the game reads the wall time; everything else asks a runtime's clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

#pragma warning disable RS0030 // this is the clock the banned-symbol rule points everyone else to
    public DateTime Now => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
