namespace CafeClues.Server;

/// <summary>A command line that cannot be understood; reported with the usage text.</summary>
public sealed class CommandLineException(string message) : Exception(message);
