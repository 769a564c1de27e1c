/*
 * Takes parsed options through to a finished run and turns each way it can end into an exit code.
 * The input script and the certificate authority are read first, and a bad one ends the run before
 * the data folder is locked; so does a missing display. Trouble with the data folder is only
 * noted, because by then a window can open and the session can show the text in it. The log is
 * closed and the folder lock released at the very end, after the session has been disposed.
 */
using System.Security.Cryptography.X509Certificates;
using CafeClues.Desktop.Platform;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Net;
using CafeClues.Engine.Persistence;
using CafeClues.Game;

namespace CafeClues.Desktop;

/// <summary>Checks what a run needs before any window opens, then runs the game.</summary>
public static class DesktopApp
{
    /// <summary>Largest input script read; a script of a few thousand lines is well under it.</summary>
    private const int MaxScriptBytes = 1024 * 1024;

    public static int Run(DesktopOptions options)
    {
        PlayScript? script = null;
        if (options.playFile != null)
        {
            // A script that cannot be read or parsed is reported on standard error only: the log
            // has no folder until the lock is taken further down.
            try
            {
                script = PlayScript.Parse(System.Text.Encoding.UTF8.GetString(BoundedFile.ReadAllBytes(options.playFile, MaxScriptBytes)));
            }
            catch (PlayScriptException e)
            {
                Console.Error.WriteLine($"play {options.playFile}: {e.Message}");
                return ExitCodes.Failed;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"play {options.playFile}: cannot read the script: {e.Message}");
                return ExitCodes.Failed;
            }
        }

        X509Certificate2Collection? authorities = null;
        if (options.backendCa != null)
        {
            try
            {
                authorities = TrustedAuthority.Load(options.backendCa);
            }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine("error: --backend-ca: " + e.Message);
                return ExitCodes.Usage;
            }
        }

        var noDisplay = DisplayCheck.FindProblem();
        if (noDisplay != null)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitCodes.NoDisplay;
        }

        // One run per data folder: two would each write their settings over the other's. The lock is also the test
        // that the folder can be written at all.
        DataFolderLock? folderLock = null;
        string? problem = null;
        try
        {
            // The lock comes before the log, so a run that is refused the folder does not open a
            // log in it. If only the log setup throws, folderLock is already set and the finally
            // block below still releases it.
            folderLock = DataFolderLock.Acquire(options.dataDir);
            Log.Configure(options.dataDir);
        }
        catch (DataFolderInUseException)
        {
            problem = $"Café Clues is already running with the data folder {options.dataDir}.";
        }
        catch (FileIsFolderException e)
        {
            problem = $"Café Clues cannot start: {e.Message}. The folder is left as it is; move it out of the way and start again.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"Café Clues cannot start: its data folder {options.dataDir} cannot be written ({e.Message}).";
        }

        try
        {
            // With a problem set, the session opens its window to show that text instead of
            // starting the game. Leaving this block disposes the session before a catch body or
            // the finally block runs.
            using var session = new DesktopSession(options, script, problem: problem) { backendAuthorities = authorities };
            return session.Run();
        }
        catch (GameStartException e)
        {
            Console.Error.WriteLine("Café Clues cannot start: " + e.Message);
            Log.Error("start stopped: " + e.Message);
            return ExitCodes.Failed;
        }
        catch (DllNotFoundException e)
        {
            Console.Error.WriteLine("Café Clues cannot load a native library it needs: " + e.Message);
            return ExitCodes.Failed;
        }
        catch (Exception e)
        {
            Log.Error("the game stopped on an unexpected error", e);
            return ExitCodes.Failed;
        }
        finally
        {
            // Disposing the session flushes the settings and may still log, so the log closes
            // after it. The lock goes last, so that another run cannot take the folder while this
            // one is writing.
            Log.Close();
            folderLock?.Dispose();
        }
    }
}
