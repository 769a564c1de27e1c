/*
 * Hands the arguments and console streams to the backend's command line and returns its exit code.
 */
using CafeClues.Backend;

return await BackendCommandLine.RunAsync(args, Console.Out, Console.Error, CancellationToken.None);
