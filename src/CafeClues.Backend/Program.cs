/*
 * Passes arguments and console streams on; the result becomes the exit code.
 */
using CafeClues.Server;

return await BackendCommandLine.RunAsync(args, Console.Out, Console.Error, CancellationToken.None);
