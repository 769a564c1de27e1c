/*
 * Runs the bot from the command line: Main parses the arguments, Run plays the game, and Summary
 * turns the result into the closing line. Run finds the content folder, picks a data folder,
 * launches a BotGame on both and lets a Player play it to a BotResult. The result's done flag then
 * decides both the wording of the summary and whether the exit code is 0 or 1.
 */
using System.Diagnostics;
using System.Globalization;

namespace CafeClues.Bot;

/// <summary>
/// The headless player: <c>dotnet run -c Release --project tools/CafeClues.Bot -- [--seed N] [--chapters K]
/// [--data DIR] [--log]</c>. Prints a line per chapter and the season's figures; exit 0 when the chapters were
/// played, 1 with a "stuck:" line when the game left nothing to do, 2 on a bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var seed = 1;
        var chapters = int.MaxValue;
        string? data = null;
        var log = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a following value that parses, so a bare "--seed" or "--seed x"
                // falls through to default and exits with 2. For "--seed 7", the i++ in the body
                // steps onto "7" and the loop's own i++ moves past it.
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    i++;
                    break;
                // Zero and negative counts fail the guard and are reported as bad arguments;
                // without the option the limit stays at int.MaxValue.
                case "--chapters" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k > 0:
                    chapters = k;
                    i++;
                    break;
                case "--data" when i + 1 < args.Length:
                    data = args[++i];
                    break;
                case "--log":
                    log = true;
                    break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete argument \"{args[i]}\"; usage: [--seed N] [--chapters K] [--data DIR] [--log]");
                    return 2;
            }
        }
        var result = Run(seed, chapters, data, log ? Console.WriteLine : null, Console.WriteLine, out var wall);
        Console.WriteLine(Summary(result, wall));
        return result.done ? 0 : 1;
    }

    /// <summary>Plays from a fresh data folder (removed afterwards unless one was given).</summary>
    public static BotResult Run(int seed, int chapters, string? dataDir, Action<string>? log, Action<string> say, out TimeSpan wall)
    {
        var watch = Stopwatch.StartNew();
        var content = FindContent();
        // Ownership decides the cleanup: only a folder named here is deleted in the finally block,
        // while one passed by the caller is kept.
        var own = dataDir == null;
        var dir = dataDir ?? Path.Combine(Path.GetTempPath(), "cafeclues-bot-" + Guid.NewGuid().ToString("N"));
        // A given folder may be missing or empty; entries in it would break the new-player start,
        // so they stop the run before launch.
        if (!own && Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir).Any())
        {
            throw new ArgumentException($"the data folder {dir} is not empty; the bot starts as a new player");
        }
        try
        {
            // Declared inside the try so that the game is disposed before the finally block
            // deletes its folder.
            using var game = BotGame.Launch(dir, content, seed, log);
            var player = new Player(game, chapters, say);
            var result = player.Play();
            // Includes finding the content and launching, but not disposal or cleanup.
            wall = watch.Elapsed;
            if (log != null)
            {
                say(player.counts.ToString());
                say("levels at the chapters' ends: " + string.Join(", ", player.chapterLevels));
                say("customers who waited 20 min or more: " + (player.counts.longWaits.Count == 0 ? "none" : string.Join("; ", player.counts.longWaits)));
            }
            return result;
        }
        finally
        {
            if (own)
            {
                try
                {
                    // An IOException, including the one for a folder that was never created, is
                    // swallowed so that it can't replace the result or an earlier exception.
                    Directory.Delete(dir, true);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    public static string Summary(BotResult r, TimeSpan wall)
    {
        var m = r.minutes.ToString("0", CultureInfo.InvariantCulture);
        var w = wall.TotalSeconds.ToString("0", CultureInfo.InvariantCulture);
        if (!r.done)
        {
            return $"stuck: {r.stuck} (at {m} min, level {r.level}, {r.waits} energy waits, {w} s wall time)";
        }
        var chapters = r.chapterMinutes.Count;
        var season = StoryProgress.seasonChapters;
        // With a season of 10, for example, 3 finished chapters print "chapters done ... (3 of
        // 10)", and 10 print "season done".
        return chapters < season
            ? $"chapters done in {m} min ({chapters} of {season}), {r.waits} energy waits, {r.level} levels, {r.counts.renovations} renovations ({w} s wall time)"
            : $"season done in {m} min, {r.waits} energy waits, {r.level} levels, {r.counts.renovations} renovations ({w} s wall time)";
    }

    /// <summary>The shipped content: beside the tool, or the repository's, found by walking up from it.</summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            // Testing for backend/chapters skips an unrelated folder that is merely called
            // "content"; the walk ends when the root has no parent.
            if (Directory.Exists(Path.Combine(content, "backend", "chapters")))
            {
                return content;
            }
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
