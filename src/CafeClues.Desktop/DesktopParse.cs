namespace CafeClues.Desktop;

/// <summary>The command line read: options to run with, or the errors that stop the run.</summary>
public sealed record DesktopParse(DesktopOptions? options, IReadOnlyList<string> errors);
