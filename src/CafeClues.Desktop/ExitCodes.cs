namespace CafeClues.Desktop;

/// <summary>How the desktop game tells scripts what happened.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>An input script failed, a screenshot could not be written, or the game could not start.</summary>
    public const int Failed = 1;

    /// <summary>The command line is not understood, or there is no display to open a window on.</summary>
    public const int Usage = 2;

    public const int NoDisplay = 2;
}
