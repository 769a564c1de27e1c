/*
 * Passes the arguments on and returns the game's exit code.
 */
using CafeClues.Desktop;

return DesktopCommandLine.Run(args);
