using CafeClues.Desktop.Platform;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Logging;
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

        var problem = DisplayCheck.FindProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.NoDisplay;
        }

        try
        {
            Directory.CreateDirectory(options.dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Café Clues cannot use the data folder {options.dataDir}: {e.Message}");
            return ExitCodes.Failed;
        }
        Log.Configure(options.dataDir);
        try
        {
            using var session = new DesktopSession(options, script);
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
            Log.Close();
        }
    }
}
