using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace CafeClues.Server;

/// <summary>The backend's command line: "serve" and "publish".</summary>
public static class BackendCommandLine
{
    /// <summary>Exit code of a command that ran and succeeded.</summary>
    public const int ExitOk = 0;

    /// <summary>Exit code when the command was understood but failed (database, files, addresses).</summary>
    public const int ExitFailure = 1;

    /// <summary>Exit code for a command line that is not understood.</summary>
    public const int ExitUsage = 2;

    /// <summary>The usage text printed for help and after argument errors.</summary>
    public const string Usage =
        """
        Usage:
          CafeClues.Backend serve --urls URL[;URL...] --db FILE [--content DIR] [--rate-limit N]
          CafeClues.Backend publish --db FILE NAME FILE

        Commands:
          serve     Serve the game's endpoints under /brannock/ (getScore.php, addScore.php,
                    time.php, health) until Ctrl+C or SIGTERM.
          publish   Store FILE (UTF-8 text) as the read-only content entry NAME, then exit.

        Options:
          --urls URL        Address(es) to listen on, separated by ';', e.g. http://127.0.0.1:8080
                            (port 0 picks a free port; the chosen base address is printed).
          --db FILE         SQLite database file (created when missing).
          --content DIR     Publish the folder at start: config2.txt as "config2",
                            language.txt as "language", chapters/NAME.lua as NAME.
          --rate-limit N    Requests per minute allowed from one device or one address
                            (default 60, 0 = off).

        Entry names: 1 to 128 characters from A-Z a-z 0-9 _ . -
        Exit codes: 0 done, 1 failed, 2 bad command line.
        """;

    /// <summary>Runs the command line; returns the process exit code.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            (args.Length == 0 ? error : output).WriteLine(Usage);
            return args.Length == 0 ? ExitUsage : ExitOk;
        }

        try
        {
            return args[0] switch
            {
                "serve" => await ServeAsync(ParseServe(args), output, stop).ConfigureAwait(false),
                "publish" => await PublishAsync(args, output, stop).ConfigureAwait(false),
                _ => throw new CommandLineException($"unknown command \"{args[0]}\" (expected serve or publish)"),
            };
        }
        catch (CommandLineException ex)
        {
            error.WriteLine("error: " + ex.Message);
            error.WriteLine();
            error.WriteLine(Usage);
            return ExitUsage;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException
                                       or SqliteException or ArgumentException or InvalidOperationException)
        {
            error.WriteLine("error: " + ex.Message);
            return ExitFailure;
        }
    }

    internal static BackendOptions ParseServe(string[] args)
    {
        Dictionary<string, string> options = ParseOptions(args, ["--urls", "--db", "--content", "--rate-limit"], out List<string> positional);
        if (positional.Count > 0)
        {
            throw new CommandLineException($"unexpected argument \"{positional[0]}\" for serve");
        }

        string urls = Required(options, "--urls");
        var list = new List<string>();
        foreach (string url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
            {
                throw new CommandLineException($"--urls: \"{url}\" is not an http:// or https:// address");
            }

            list.Add(url);
        }

        if (list.Count == 0)
        {
            throw new CommandLineException("--urls needs at least one address");
        }

        int rateLimit = BackendOptions.DefaultRateLimit;
        if (options.TryGetValue("--rate-limit", out string? limitText)
            && (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out rateLimit) || rateLimit < 0))
        {
            throw new CommandLineException($"--rate-limit: \"{limitText}\" is not a whole number of 0 or more");
        }

        string? content = options.GetValueOrDefault("--content");
        return new BackendOptions
        {
            Urls = list,
            DatabasePath = Required(options, "--db"),
            ContentDirectory = content,
            RateLimitPerMinute = rateLimit,
        };
    }

    private static async Task<int> ServeAsync(BackendOptions options, TextWriter output, CancellationToken stop)
    {
        if (options.ContentDirectory is not null && !Directory.Exists(options.ContentDirectory))
        {
            throw new DirectoryNotFoundException($"Content folder not found: {options.ContentDirectory}");
        }

        using var stopping = CancellationTokenSource.CreateLinkedTokenSource(stop);
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stopping.Cancel();
        }

        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

        await using BackendServer server = await BackendServer.StartAsync(options, stopping.Token).ConfigureAwait(false);
        output.WriteLine("Listening on " + server.BaseAddress);
        output.Flush();
        try
        {
            await Task.Delay(Timeout.Infinite, stopping.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Asked to stop: fall through to the orderly shutdown.
        }

        await server.StopAsync(CancellationToken.None).ConfigureAwait(false);
        return ExitOk;
    }

    private static async Task<int> PublishAsync(string[] args, TextWriter output, CancellationToken stop)
    {
        Dictionary<string, string> options = ParseOptions(args, ["--db"], out List<string> positional);
        string db = Required(options, "--db");
        if (positional.Count != 2)
        {
            throw new CommandLineException("publish needs exactly NAME and FILE");
        }

        string name = positional[0];
        if (!EntryName.IsValid(name))
        {
            throw new CommandLineException(
                $"\"{name}\" is not a valid entry name (1 to {EntryName.MaxLength} characters from A-Z, a-z, 0-9, '_', '.', '-')");
        }

        await BackendServer.PublishAsync(db, name, positional[1], stop).ConfigureAwait(false);
        output.WriteLine($"Published {positional[1]} as \"{name}\"");
        return ExitOk;
    }

    private static Dictionary<string, string> ParseOptions(string[] args, string[] known, out List<string> positional)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        positional = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(arg);
                continue;
            }

            string key = arg;
            string? value = null;
            int equals = arg.IndexOf('=');
            if (equals > 0)
            {
                key = arg[..equals];
                value = arg[(equals + 1)..];
            }

            if (Array.IndexOf(known, key) < 0)
            {
                throw new CommandLineException($"unknown option {key} for {args[0]}");
            }

            if (value is null)
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new CommandLineException($"{key} needs a value");
                }

                value = args[++i];
            }

            if (value.Length == 0)
            {
                throw new CommandLineException($"{key} needs a value");
            }

            if (!options.TryAdd(key, value))
            {
                throw new CommandLineException($"{key} is given twice");
            }
        }

        return options;
    }

    private static string Required(Dictionary<string, string> options, string key) =>
        options.TryGetValue(key, out string? value) ? value : throw new CommandLineException($"{key} is required");
}
