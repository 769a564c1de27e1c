/*
 * Turns the backend's arguments into one command, runs it and returns an exit code. RunAsync picks
 * the usage text, handles help and dispatches. Every command reads its arguments through
 * ParseOptions and checks them before it touches a database or a key file. A bad command line is
 * reported by throwing CommandLineException from any depth; RunAsync alone turns it into the
 * message, the command's usage and exit code 2, and the listed runtime failures into exit code 1.
 * Serving, publishing and the operator's commands are then handed to BackendServer and
 * OperatorCommands.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Data.Common;

namespace CafeClues.Server;

/// <summary>The backend's command line: "serve", "publish", "keygen" and the operator's commands on a store.</summary>
public static class BackendCommandLine
{
    /// <summary>Exit code of a command that ran and succeeded.</summary>
    public const int ExitOk = 0;

    /// <summary>Exit code when the command was understood but failed (database, files, addresses).</summary>
    public const int ExitFailure = 1;

    /// <summary>Exit code for a command line that is not understood.</summary>
    public const int ExitUsage = 2;

    /// <summary>The usage of "serve", printed by "serve --help".</summary>
    public const string ServeUsage =
        """
        Usage:
          CafeClues.Backend serve --urls URL[;URL...] --db DB [--content DIR] [--rate-limit N]
                                  [--trusted-proxy ADDR[,ADDR...]] [--cert FILE [--cert-key FILE]]
                                  [--max-connections N] [--max-connections-per-address N]
                                  [--max-requests N] [--max-entries N] [--max-bytes N]

        Serves the game's endpoints under /brannock/ (getScore.php, addScore.php, time.php, health)
        until Ctrl+C or SIGTERM.

        Options:
          --urls URL        Address(es) to listen on, separated by ';', e.g. http://127.0.0.1:8080
                            (port 0 picks a free port; the chosen base address is printed).
          --db DB           SQLite database file (created when missing), or a PostgreSQL database
                            postgres://USER@HOST:PORT/DB that several instances may share (its
                            password from the address or PGPASSWORD; tables made or migrated at start).
          --content DIR     Publish the folder at start: config2.txt as "config2",
                            language.txt as "language", chapters/NAME.lua as NAME.
          --rate-limit N    Requests per minute allowed from one device (uploads and reads of its
                            own save) or one address (everything else); default 60, 0 = off.
                            Counted by each instance: behind a proxy sharing clients out among N
                            instances, give each the budget divided by N.
          --trusted-proxy ADDR
                            Reverse proxy (address or network such as 10.0.0.0/8; several separated
                            by ',') whose X-Forwarded-For names the client. Without it the header is
                            ignored and every request counts against the address that connected.
          --cert FILE       PEM certificate for the https:// addresses of --urls (its chain may
                            follow it in the file).
          --cert-key FILE   PEM private key of --cert, when it is not in the certificate file.
          --max-connections N
                            Connections open at once (default 512); more are closed at once.
          --max-connections-per-address N
                            Connections one peer address may hold open at once (default 32); more
                            from it are closed at once. A --trusted-proxy is held only to
                            --max-connections.
          --max-requests N  Requests served at once (default 64); others wait up to 5 seconds
                            for their turn, then get 503.
          --max-entries N   Entries the database may hold (default 100000); an upload that would
                            add one more gets 507. Existing entries can always be updated.
          --max-bytes N     Bytes of stored text the database may hold (default 1G; K, M and G
                            suffixes count 1024s); a new entry past it gets 507.

        Exit codes: 0 done, 1 failed, 2 bad command line.
        """;

    /// <summary>The usage of "publish", printed by "publish --help".</summary>
    public const string PublishUsage =
        """
        Usage:
          CafeClues.Backend publish --db DB [--sign-key NAME.key] NAME FILE

        Stores FILE (UTF-8 text) as the read-only content entry NAME, then exits. A name that a device
        already holds as its saved game is refused.

        Options:
          --db DB           SQLite database file (created when missing) or postgres://USER@HOST:PORT/DB.
          --sign-key FILE   Sign the entry as a chapter with this private key (made by keygen). The
                            game runs a chapter it did not ship with only when it carries the signature
                            of a key it trusts.

        Entry names: 1 to 128 characters from A-Z a-z 0-9 _ . -
        Exit codes: 0 done, 1 failed, 2 bad command line.
        """;

    /// <summary>The usage of "keygen", printed by "keygen --help".</summary>
    public const string KeygenUsage =
        """
        Usage:
          CafeClues.Backend keygen --out NAME

        Makes a key pair for signing chapters: NAME.key, the private key (readable only by you; keep
        it away from the game, the backend's host and the repository), and NAME.pub, the public key
        the game is given to trust (its trusted-keys settings, or --trust-key NAME.pub). Existing
        files are never overwritten.

        Exit codes: 0 done, 1 failed, 2 bad command line.
        """;

    /// <summary>The usage text printed for help and after argument errors.</summary>
    public const string Usage =
        """
        Usage:
          CafeClues.Backend serve --urls URL[;URL...] --db DB [options]
          CafeClues.Backend publish --db DB [--sign-key NAME.key] NAME FILE
          CafeClues.Backend keygen --out NAME
          CafeClues.Backend force-reload --db DB DEVICE
          CafeClues.Backend export --db DB DEVICE FILE
          CafeClues.Backend import --db DB [--force-reload] DEVICE FILE
          CafeClues.Backend stats --db DB [--days N]
          CafeClues.Backend COMMAND --help

        Commands:
          serve     Serve the game's endpoints under /brannock/ (getScore.php, addScore.php,
                    time.php, health) until Ctrl+C or SIGTERM.
          publish   Store FILE (UTF-8 text) as the read-only content entry NAME, then exit.
          keygen    Make a key pair for signing chapters (NAME.key and NAME.pub).
          force-reload  Mark a device's cloud copy "ForceReload": the device takes it at its next start.
          export    Write a device's cloud copy to a file.
          import    Replace a device's cloud copy with a file (keeping its secret).
          stats     Entries, bytes and uploads per day of the store.

        DB is a SQLite file or postgres://USER@HOST:PORT/DB.
        Run "COMMAND --help" for the options of each.
        Exit codes: 0 done, 1 failed, 2 bad command line.
        """;

    /// <summary>Runs the command line; returns the process exit code.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken stop)
    {
        // Only args is checked here; a null array is a caller's mistake and leaves as an
        // exception, not as an exit code.
        ArgumentNullException.ThrowIfNull(args);
        // No arguments at all is an error, so the usage goes to the error writer with code 2. Help
        // that was asked for goes to the output with code 0.
        if (args.Length == 0 || IsHelp(args[0]))
        {
            (args.Length == 0 ? error : output).WriteLine(Usage);
            return args.Length == 0 ? ExitUsage : ExitOk;
        }

        // Chosen before the command runs, because the handler for command line errors prints it
        // too. An unknown command gets the general usage here and is refused in the dispatch
        // below.
        string usage = args[0] switch
        {
            "serve" => ServeUsage,
            "publish" => PublishUsage,
            "keygen" => KeygenUsage,
            "force-reload" => OperatorCommands.ForceReloadUsage,
            "export" => OperatorCommands.ExportUsage,
            "import" => OperatorCommands.ImportUsage,
            "stats" => OperatorCommands.StatsUsage,
            _ => Usage,
        };
        // A help flag anywhere after a known command wins over everything else on the line, so
        // "serve --bogus --help" prints help and returns 0. For an unknown command this step is
        // skipped, and the dispatch reports the name instead.
        if (usage != Usage && Array.Exists(args, static a => a is "-h" or "--help"))
        {
            output.WriteLine(usage);
            return ExitOk;
        }

        try
        {
            // Parsing happens inside the try as well, so what the parsers throw reaches the
            // handlers below.
            return args[0] switch
            {
                "serve" => await ServeAsync(ParseServe(args), output, stop).ConfigureAwait(false),
                "publish" => await PublishAsync(args, output, stop).ConfigureAwait(false),
                "keygen" => Keygen(args, output),
                "force-reload" or "export" or "import" or "stats" => await OperateAsync(args, output, stop).ConfigureAwait(false),
                _ => throw new CommandLineException(
                    $"unknown command \"{args[0]}\" (expected serve, publish, keygen, force-reload, export, import or stats)"),
            };
        }
        catch (CommandLineException ex)
        {
            // The message comes first and the usage of the chosen command after it, both on the
            // error writer, so output that is piped onwards stays free of them.
            error.WriteLine("error: " + ex.Message);
            error.WriteLine();
            error.WriteLine(usage);
            return ExitUsage;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException
                                       or DbException or ArgumentException or InvalidOperationException
                                       or CryptographicException)
        {
            // Failures expected from files, keys, the database or settings become one line without
            // a stack trace. Other exceptions leave this method, among them the
            // OperationCanceledException of a command stopped through its token.
            error.WriteLine("error: " + ex.Message);
            return ExitFailure;
        }
    }

    internal static BackendOptions ParseServe(string[] args)
    {
        // All of the options take a value, so no switches are passed, and a bare "--content" is an
        // error.
        Dictionary<string, string> options = ParseOptions(
            args,
            ["--urls", "--db", "--content", "--rate-limit", "--trusted-proxy", "--cert", "--cert-key",
             "--max-connections", "--max-connections-per-address", "--max-requests", "--max-entries", "--max-bytes"],
            out List<string> positional);
        if (positional.Count > 0)
        {
            throw new CommandLineException($"unexpected argument \"{positional[0]}\" for serve");
        }

        string urls = Required(options, "--urls");
        var list = new List<string>();
        bool anyHttps = false;
        foreach (string url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
            {
                throw new CommandLineException($"--urls: \"{url}\" is not an http:// or https:// address");
            }

            // One https address is enough to require a certificate, even when others in the list
            // are plain http.
            anyHttps |= parsed.Scheme == Uri.UriSchemeHttps;
            list.Add(url);
        }

        if (list.Count == 0)
        {
            throw new CommandLineException("--urls needs at least one address");
        }

        string? cert = options.GetValueOrDefault("--cert");
        string? certKey = options.GetValueOrDefault("--cert-key");
        // This and the next two checks tie the options together: a key needs a certificate, https
        // needs a certificate, and a certificate needs an https address. A certificate without a
        // separate key is accepted, since the key may be in the same file.
        if (certKey is not null && cert is null)
        {
            throw new CommandLineException("--cert-key needs --cert");
        }

        if (anyHttps && cert is null)
        {
            throw new CommandLineException("https:// addresses in --urls need --cert FILE");
        }

        if (cert is not null && !anyHttps)
        {
            throw new CommandLineException("--cert is only used by https:// addresses, and --urls has none");
        }

        // Each limit that is not given takes its default from BackendOptions. Count returns a
        // long, and the casts to int lose nothing because the upper limit passed in is never above
        // int.MaxValue. Only the rate limit may be 0, which turns it off.
        return new BackendOptions
        {
            Urls = list,
            DatabasePath = Required(options, "--db"),
            ContentDirectory = options.GetValueOrDefault("--content"),
            RateLimitPerMinute = (int)Count(options, "--rate-limit", BackendOptions.DefaultRateLimit, 0, int.MaxValue),
            TrustedProxies = options.TryGetValue("--trusted-proxy", out string? proxies) ? ParseNetworks(proxies) : new List<IPNetwork>(),
            CertificatePath = cert,
            CertificateKeyPath = certKey,
            MaxConnections = (int)Count(options, "--max-connections", BackendOptions.DefaultMaxConnections, 1, int.MaxValue),
            MaxConnectionsPerAddress = (int)Count(options, "--max-connections-per-address", BackendOptions.DefaultMaxConnectionsPerAddress, 1, int.MaxValue),
            MaxRequestsInFlight = (int)Count(options, "--max-requests", BackendOptions.DefaultMaxRequests, 1, 1_000_000),
            MaxEntries = Count(options, "--max-entries", BackendOptions.DefaultMaxEntries, 1, long.MaxValue),
            MaxBytes = Bytes(options, "--max-bytes", BackendOptions.DefaultMaxBytes),
        };
    }

    /// <summary>
    /// The bare word "help" counts only as the first argument. After a command it is an ordinary
    /// argument, such as a file name, and RunAsync looks for the two flags alone.
    /// </summary>
    private static bool IsHelp(string arg) => arg is "-h" or "--help" or "help";

    /// <summary>Addresses ("192.0.2.7", "::1") and networks ("10.0.0.0/8"), separated by ','.</summary>
    private static List<IPNetwork> ParseNetworks(string text)
    {
        // The list holds networks only; a single address is stored as a network of one, so whoever
        // checks a peer has one kind of entry to test.
        var networks = new List<IPNetwork>();
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IPAddress.TryParse(part, out IPAddress? address) && !part.Contains('/', StringComparison.Ordinal))
            {
                networks.Add(new IPNetwork(address, address.AddressFamily == AddressFamily.InterNetwork ? 32 : 128));
            }
            else if (IPNetwork.TryParse(part, out IPNetwork network))
            {
                networks.Add(network);
            }
            else
            {
                throw new CommandLineException($"--trusted-proxy: \"{part}\" is not an address or a network like 10.0.0.0/8");
            }
        }

        // Reached with a value such as ",", whose pieces are all empty. Without this check the
        // option would be given and yet name no proxy.
        if (networks.Count == 0)
        {
            throw new CommandLineException("--trusted-proxy needs an address");
        }

        return networks;
    }

    private static long Count(Dictionary<string, string> options, string key, long defaultValue, long min, long max)
    {
        // A missing option returns the default as it is, without the range check, so a default has
        // to lie within min and max itself.
        if (!options.TryGetValue(key, out string? text))
        {
            return defaultValue;
        }

        // Digits only, in the invariant culture: signs, blanks and group separators are refused. A
        // number too large for a long fails to parse and so ends in the same error.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long value) || value < min || value > max)
        {
            throw new CommandLineException($"{key}: \"{text}\" is not a whole number of {min} or more");
        }

        return value;
    }

    /// <summary>A byte count with an optional K, M or G suffix (powers of 1024).</summary>
    private static long Bytes(Dictionary<string, string> options, string key, long defaultValue)
    {
        if (!options.TryGetValue(key, out string? text))
        {
            return defaultValue;
        }

        // Reading the last character needs a text that is not empty, which ParseOptions ensures by
        // refusing empty values. Small and capital suffixes count alike.
        int shift = char.ToUpperInvariant(text[^1]) switch
        {
            'K' => 10,
            'M' => 20,
            'G' => 30,
            _ => 0,
        };
        // "64K" leaves "64", which is shifted by 10 bits to 65536. A suffix on its own leaves an
        // empty text, which does not parse.
        string digits = shift == 0 ? text : text[..^1];
        // The limit is shifted down before the value is shifted up, so the result cannot overflow
        // into a negative number. With G the largest value accepted is long.MaxValue >> 30 =
        // 8589934591.
        if (!long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long value) || value < 1
            || value > (long.MaxValue >> shift))
        {
            throw new CommandLineException($"{key}: \"{text}\" is not a number of bytes of 1 or more (K, M and G may follow it)");
        }

        return value << shift;
    }

    private static async Task<int> ServeAsync(BackendOptions options, TextWriter output, CancellationToken stop)
    {
        // Checked before the server is started, so a mistyped folder fails with code 1 and no
        // address is ever opened.
        if (options.ContentDirectory is not null && !Directory.Exists(options.ContentDirectory))
        {
            throw new DirectoryNotFoundException($"Content folder not found: {options.ContentDirectory}");
        }

        // Joins the caller's token with the two signals, so one wait below covers every way to
        // stop. The using declarations are undone in reverse order: the server first, then the
        // signal handlers, and last the source those handlers cancel.
        using var stopping = CancellationTokenSource.CreateLinkedTokenSource(stop);
        void OnSignal(PosixSignalContext context)
        {
            // Without this the runtime would go on to end the process after the handler, and the
            // orderly shutdown below would not get to run.
            context.Cancel = true;
            stopping.Cancel();
        }

        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

        // The start gets the joined token, so a signal can also interrupt a start that is still
        // under way.
        await using BackendServer server = await BackendServer.StartAsync(options, stopping.Token).ConfigureAwait(false);
        // The address comes from the running server and not from the options, because with port 0
        // the real port is known only now. The flush lets a program that reads redirected output
        // see the line at once.
        output.WriteLine("Listening on " + server.BaseAddress);
        output.Flush();
        try
        {
            // Never completes by itself; cancelling the joined token is the one way out, and it
            // arrives as the exception caught below.
            await Task.Delay(Timeout.Infinite, stopping.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Asked to stop: fall through to the orderly shutdown.
        }

        // The joined token is already cancelled at this point, so a fresh, empty one is passed to
        // let the shutdown take its course.
        await server.StopAsync(CancellationToken.None).ConfigureAwait(false);
        return ExitOk;
    }

    private static async Task<int> PublishAsync(string[] args, TextWriter output, CancellationToken stop)
    {
        // The options, the number of arguments and the name are checked before the key is read or
        // the database is named to the server, so a usage error leaves nothing behind.
        Dictionary<string, string> options = ParseOptions(args, ["--db", "--sign-key"], out List<string> positional);
        string db = Required(options, "--db");
        if (positional.Count != 2)
        {
            throw new CommandLineException("publish needs exactly NAME and FILE");
        }

        string name = positional[0];
        // The same rule for names as the operator's commands apply to devices, and MaxLength in
        // the message comes from the class that checks it.
        if (!EntryName.IsValid(name))
        {
            throw new CommandLineException(
                $"\"{name}\" is not a valid entry name (1 to {EntryName.MaxLength} characters from A-Z, a-z, 0-9, '_', '.', '-')");
        }

        // Null stands for an unsigned entry, both in the call that publishes and in the choice of
        // the final message.
        ECDsa? signKey = null;
        if (options.TryGetValue("--sign-key", out string? keyFile))
        {
            signKey = Security.ChapterSigner.ReadPrivateKey(await File.ReadAllTextAsync(keyFile, stop).ConfigureAwait(false), keyFile);
        }

        // A using over null does nothing, so signed and unsigned entries take the same path. The
        // key is disposed as soon as publishing ends, also when it fails.
        using (signKey)
        {
            await BackendServer.PublishAsync(db, name, positional[1], signKey, stop).ConfigureAwait(false);
        }

        output.WriteLine(signKey is null
            ? $"Published {positional[1]} as \"{name}\""
            : $"Published {positional[1]} as \"{name}\", signed with {keyFile}");
        return ExitOk;
    }

    private static async Task<int> OperateAsync(string[] args, TextWriter output, CancellationToken stop)
    {
        string command = args[0];
        // Each command accepts only its own options, so "export --days 3" is an unknown option
        // rather than one silently ignored.
        string[] flags = command == "import" ? ["--db", "--force-reload"] : command == "stats" ? ["--db", "--days"] : ["--db"];
        // The switch is passed for all four commands, but ParseOptions checks the list of known
        // options first, so only import accepts --force-reload.
        Dictionary<string, string> options = ParseOptions(args, flags, out List<string> positional, switches: ["--force-reload"]);
        string db = Required(options, "--db");
        // How many arguments without dashes must follow the command: the device alone, none, or a
        // device and a file for export and import.
        int expected = command switch
        {
            "force-reload" => 1,
            "stats" => 0,
            _ => 2,
        };
        if (positional.Count != expected)
        {
            // For stats the expected number is 0, so reaching this point means at least one
            // argument is there and positional[0] can be read.
            throw new CommandLineException(command switch
            {
                "force-reload" => "force-reload needs exactly DEVICE",
                "stats" => $"unexpected argument \"{positional[0]}\" for stats",
                _ => $"{command} needs exactly DEVICE and FILE",
            });
        }

        // Stats names no device, so its empty list is not indexed. For the other three the device
        // is always the first argument.
        if (expected > 0 && !EntryName.IsValid(positional[0]))
        {
            throw new CommandLineException(
                $"\"{positional[0]}\" is not a valid device name (1 to {EntryName.MaxLength} characters from A-Z, a-z, 0-9, '_', '.', '-')");
        }

        // The last arm is stats, since RunAsync sends only these four commands here. Its --days
        // defaults to 7 and has to lie between 1 and 3660.
        return command switch
        {
            "force-reload" => await OperatorCommands.ForceReloadAsync(db, positional[0], output, stop).ConfigureAwait(false),
            "export" => await OperatorCommands.ExportAsync(db, positional[0], positional[1], output, stop).ConfigureAwait(false),
            "import" => await OperatorCommands.ImportAsync(db, positional[0], positional[1], options.ContainsKey("--force-reload"), output, stop)
                .ConfigureAwait(false),
            _ => await OperatorCommands.StatsAsync(db, (int)Count(options, "--days", 7, 1, 3660), output, stop).ConfigureAwait(false),
        };
    }

    private static int Keygen(string[] args, TextWriter output)
    {
        // Keygen has one option and no positional arguments; a name written without --out is
        // refused as unexpected instead of being taken as the output.
        Dictionary<string, string> options = ParseOptions(args, ["--out"], out List<string> positional);
        if (positional.Count > 0)
        {
            throw new CommandLineException($"unexpected argument \"{positional[0]}\" for keygen");
        }

        (string keyFile, string pubFile) = Security.ChapterSigner.WriteKeyPair(Required(options, "--out"));
        // Prints the two names that WriteKeyPair returned, not the --out value, so the line shows
        // the files by the names the signer gave.
        output.WriteLine($"Wrote {keyFile} (private: keep it secret, never ship it) and {pubFile} (public: give it to the game)");
        return ExitOk;
    }

    /// <summary>
    /// Splits the arguments after the command into options and positional ones, which may be mixed
    /// in any order. Options take "--key value" or "--key=value"; those listed in switches may
    /// stand alone. The result holds each key at most once, spelled exactly as in known, and no
    /// empty value, so callers need not check for that.
    /// </summary>
    private static Dictionary<string, string> ParseOptions(string[] args, string[] known, out List<string> positional, string[]? switches = null)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        positional = new List<string>();
        // Starts at 1 because args[0] is the command, which is needed again only for the error
        // text.
        for (int i = 1; i < args.Length; i++)
        {
            string arg = args[i];
            // Two dashes make an option. An argument with a single dash counts as positional, so a
            // file may be called "-".
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(arg);
                continue;
            }

            string key = arg;
            string? value = null;
            // Only the first '=' splits, so the value may contain more of them: "--db=a=b" gives
            // the key "--db" and the value "a=b".
            int equals = arg.IndexOf('=');
            if (equals > 0)
            {
                key = arg[..equals];
                value = arg[(equals + 1)..];
            }

            // The key is checked before its value is looked for, so a mistyped option is reported
            // as unknown and not as lacking a value.
            if (Array.IndexOf(known, key) < 0)
            {
                throw new CommandLineException($"unknown option {key} for {args[0]}");
            }

            // A switch never takes the argument after it, so in "import --db d --force-reload
            // phone save.txt" the word phone stays positional. The text "on" only fills the entry;
            // the caller asks whether the key is present.
            if (value is null && switches is not null && Array.IndexOf(switches, key) >= 0)
            {
                value = "on";
            }

            if (value is null)
            {
                // An argument that starts with two dashes is read as the next option, so "--db
                // --days 3" reports the missing value of --db. A value that really starts that way
                // has to be written with '='.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new CommandLineException($"{key} needs a value");
                }

                // Moves past the value, so that the loop does not take it for a positional
                // argument as well.
                value = args[++i];
            }

            // Catches "--db=" as well as an empty quoted argument. Bytes relies on this when it
            // reads the last character of its text.
            if (value.Length == 0)
            {
                throw new CommandLineException($"{key} needs a value");
            }

            // A repeated option is refused, so neither the first nor the last one quietly wins.
            if (!options.TryAdd(key, value))
            {
                throw new CommandLineException($"{key} is given twice");
            }
        }

        return options;
    }

    /// <summary>
    /// Serves the options without a default; a missing one surfaces as a command line error with
    /// the usage and exit code 2.
    /// </summary>
    private static string Required(Dictionary<string, string> options, string key) =>
        options.TryGetValue(key, out string? value) ? value : throw new CommandLineException($"{key} is required");
}
