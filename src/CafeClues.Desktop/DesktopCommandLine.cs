/*
 * Turns the process arguments into DesktopOptions and starts the game, or answers with usage
 * errors. The constructor declares the grammar, hangs the checks on the options and adds the lint
 * command. Run parses once to see whether an action other than the root's was picked (help, the
 * version or lint) and invokes it. Otherwise Parse reads the same arguments again and gives either
 * options or error messages. The checks here look at the form of a value or the presence of a
 * file; most files are opened later, by DesktopApp and the session.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using CafeClues.Engine.Logging;
using CafeClues.Game.Story.Lint;

namespace CafeClues.Desktop;

/// <summary>The desktop game's options and what to do with them.</summary>
public sealed class DesktopCommandLine
{
    private readonly Option<string> _dataDir = new("--data-dir")
    {
        Description = "Folder for settings, device identity, log and the embedded backend's database",
        HelpName = "DIR",
        DefaultValueFactory = _ => DataFolder.Default(),
    };

    private readonly Option<string?> _backend = new("--backend")
    {
        Description = "Base address of a running backend (e.g. http://127.0.0.1:8080/brannock/); without it one runs inside the game",
        HelpName = "URL",
    };

    private readonly Option<string?> _backendCa = new("--backend-ca")
    {
        Description = "PEM certificate authority of a backend that signs its own certificate; trusted for it instead of the system's authorities",
        HelpName = "FILE",
    };

    /// <summary>
    /// The default factory serves a run without --window, and ParseWindow reads a given value. Both
    /// fall back on the same two constants, so a change of the default size belongs in
    /// DesktopOptions.
    /// </summary>
    private readonly Option<WindowSize> _window = new("--window")
    {
        Description = "Window size in pixels",
        HelpName = "WxH",
        DefaultValueFactory = _ => new WindowSize(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight),
        CustomParser = ParseWindow,
    };

    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        Description = "Write a PNG of the last frame when the game exits",
        HelpName = "FILE",
    };

    private readonly Option<double?> _exitAfter = new("--exit-after")
    {
        Description = "Close the game after this many seconds",
        HelpName = "SECONDS",
        CustomParser = ParseSeconds,
    };

    private readonly Option<string?> _play = new("--play")
    {
        Description = "Play an input script: wait S, wait-for NAME [S], key NAME, shot FILE, tap X Y|NAME, drag X1 Y1 X2 Y2 [S]|NAME1 NAME2 [S], wheel N [X Y]",
        HelpName = "FILE",
    };

    private readonly Option<int> _speed = new("--speed")
    {
        Description = "Run the game clock N times as fast as real time (1 to " + DesktopOptions.MaxSpeed + "); a script plays as at 1, only sooner",
        HelpName = "N",
        DefaultValueFactory = _ => 1,
        CustomParser = ParseSpeed,
    };

    private readonly Option<bool> _exitWhenScriptEnds = new("--exit-when-script-ends")
    {
        Description = "With --play: close the game once the script has played its last line (or failed)",
    };

    private readonly Option<int?> _seed = new("--seed")
    {
        Description = "Seed the run's random numbers, so that two replays of a script draw the same",
        HelpName = "N",
    };

    private readonly Option<string?> _stats = new("--stats")
    {
        Description = "Write one CSV line of timings a frame (update, render, present; whether it was drawn)",
        HelpName = "FILE",
    };

    private readonly Option<string[]> _trustKey = new("--trust-key")
    {
        Description = "Also run chapters signed with this public key (NAME.pub of the backend's keygen); may be given more than once",
        HelpName = "FILE.pub",
        Arity = ArgumentArity.ZeroOrMore,
    };

    private readonly Option<string?> _location = new("--location")
    {
        Description = "Show this location in the location view (cafe, street, market, ...); the café by default",
        HelpName = "NAME",
    };

    /// <summary>
    /// Belongs to the lint command, not to the root. At least one file is required, so a bare
    /// "lint" is a parse error and not an empty, clean check.
    /// </summary>
    private readonly Argument<string[]> _lintFiles = new("FILE")
    {
        Description = "Chapter scripts (.lua) to check",
        Arity = ArgumentArity.OneOrMore,
    };

    public DesktopCommandLine()
    {
        root = new RootCommand("Café Clues: a cosy merge-puzzle café with a detective story.")
        {
            _dataDir, _backend, _backendCa, _window, _screenshot, _exitAfter, _play, _speed, _exitWhenScriptEnds, _seed, _stats, _location, _trustKey,
        };
        // Goes through the whole list instead of stopping at the first bad file, so one run
        // reports them all. The key is parsed only to prove its form and disposed at once; the
        // options carry the path, and the session reads the text again when it starts the game.
        _trustKey.Validators.Add(r =>
        {
            foreach (var f in r.GetValueOrDefault<string[]>() ?? [])
            {
                if (!File.Exists(f))
                {
                    r.AddError($"--trust-key: \"{f}\" not found");
                    continue;
                }
                try
                {
                    Game.Story.ChapterTrust.ReadPublicKey(File.ReadAllText(f)).Dispose();
                }
                catch (FormatException e)
                {
                    r.AddError($"--trust-key: \"{f}\" is {e.Message}");
                }
            }
        });
        // Null means the option was not given and passes. An empty name is refused because the
        // options use "" for the default café. Only the form is checked: "street" and "old_town"
        // pass, "old-town" does not, and a well-formed name of no known location gets through
        // here.
        _location.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && (v.Length == 0 || !v.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')))
            {
                r.AddError($"--location: \"{v}\" is not a location name (letters, digits and _)");
            }
        });
        // Runs the same conversion that Parse uses for the final value, so an address that passes
        // here cannot turn into null there and silently start the embedded backend.
        _backend.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && NormaliseBackendUrl(v) == null)
            {
                r.AddError($"--backend: \"{v}\" is not an http:// or https:// address");
            }
        });
        _backendCa.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && !File.Exists(v))
            {
                r.AddError($"--backend-ca: \"{v}\" not found");
            }
        });
        // These rules compare two options, so they sit on the root command and not on either
        // option. Each refuses an option that would have no effect without its partner.
        root.Validators.Add(r =>
        {
            if (r.GetValue(_backendCa) != null && r.GetValue(_backend) == null)
            {
                r.AddError("--backend-ca needs --backend: the backend inside the game needs no certificate");
            }
            if (r.GetValue(_exitWhenScriptEnds) && r.GetValue(_play) == null)
            {
                r.AddError("--exit-when-script-ends needs --play: without a script there is no end to wait for");
            }
        });
        // Only the ending is checked, in either case, so "end.PNG" passes. Whether the file can be
        // written shows when the picture is taken.
        _screenshot.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                r.AddError($"--screenshot: \"{v}\" must name a .png file");
            }
        });
        // Checks presence only. The script's lines are parsed in DesktopApp.Run, where a mistake
        // ends the run with Failed and not with the usage code.
        _play.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && !File.Exists(v))
            {
                r.AddError($"--play: script \"{v}\" not found");
            }
        });
        // An existing file passes, but a blank name or an existing folder does not. Whether the
        // file can be created is found out when the session opens it.
        _stats.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && (string.IsNullOrWhiteSpace(v) || Directory.Exists(v)))
            {
                r.AddError($"--stats: \"{v}\" must name a file");
            }
        });
        _dataDir.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(v))
            {
                r.AddError("--data-dir: a folder is required");
            }
        });
        AddLint();
    }

    private void AddLint()
    {
        var lint = new Command("lint",
            "Check chapter scripts before publishing, without a window: each is played in the story host against the "
            + "game's locations, texts and catalogue. Prints \"FILE: chapter S.N, M missions, A actions\" per chapter, "
            + "then each fault as \"FILE:LINE: message\"; exits 1 when there is a fault, 0 when the chapters are clean")
        {
            _lintFiles,
        };
        // The number Lint returns becomes the exit code of Invoke, and so of the process, through
        // Run.
        lint.SetAction(r => Lint(r.GetValue(_lintFiles) ?? []));
        root.Subcommands.Add(lint);
        // With a command beside it the root needs an action of its own to be valid without one; the game itself
        // starts through Parse and DesktopApp, never through this.
        root.SetAction(_ => ExitCodes.Ok);
    }

    /// <summary>
    /// Run compares the picked action with this command's own action to tell a plain game start
    /// from lint, help and the version, so the action set in AddLint must stay in place.
    /// </summary>
    public RootCommand root { get; }

    /// <summary>Reads the arguments without side effects.</summary>
    public DesktopParse Parse(string[] args)
    {
        // The validators run as part of this call, so values read after the error check have
        // passed them. Every message is handed back, and the options are null exactly when there
        // are errors.
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            var errors = new List<string>();
            foreach (var e in result.Errors)
            {
                errors.Add(e.Message);
            }
            return new DesktopParse(null, errors);
        }
        var size = result.GetValue(_window);
        var backend = result.GetValue(_backend);
        // The data folder and the key files are made absolute against the current directory; the
        // other file names stay as typed. A missing backend stays null, which later starts the
        // embedded one, and a missing location becomes "".
        return new DesktopParse(new DesktopOptions
        {
            dataDir = Path.GetFullPath(result.GetValue(_dataDir)!),
            backendUrl = backend == null ? null : NormaliseBackendUrl(backend),
            backendCa = result.GetValue(_backendCa),
            windowWidth = size.width,
            windowHeight = size.height,
            screenshot = result.GetValue(_screenshot),
            exitAfter = result.GetValue(_exitAfter),
            playFile = result.GetValue(_play),
            speed = result.GetValue(_speed),
            exitWhenScriptEnds = result.GetValue(_exitWhenScriptEnds),
            seed = result.GetValue(_seed),
            statsFile = result.GetValue(_stats),
            trustKeyFiles = [.. (result.GetValue(_trustKey) ?? []).Select(Path.GetFullPath)],
            location = result.GetValue(_location) ?? "",
        }, []);
    }

    /// <summary>Runs the game as the arguments ask; returns the process exit code.</summary>
    public static int Run(string[] args)
    {
        var cli = new DesktopCommandLine();
        var result = cli.root.Parse(args);
        // The lint command also leaves through here, since its action is not the root's. Arguments
        // with errors fall through to Parse, which collects the messages for the usage report
        // below.
        if (result.Errors.Count == 0 && result.Action != null && result.Action != cli.root.Action)
        {
            // --help and --version
            return result.Invoke();
        }
        var parsed = cli.Parse(args);
        if (parsed.options == null)
        {
            foreach (var e in parsed.errors)
            {
                Console.Error.WriteLine("error: " + e);
            }
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitCodes.Usage;
        }
        return DesktopApp.Run(parsed.options);
    }

    // The chapter check writes its report to standard output; the story host's own log lines stay out of it.
    private static int Lint(string[] files)
    {
        Log.WriteToStandardError = false;
        return ChapterLint.Run(files, Console.Out);
    }

    /// <summary>
    /// An absolute http(s) address ending in "/"; a bare host ("http://host:8080") gets the game's "/brannock/"
    /// path. Null when the text is not such an address.
    /// </summary>
    public static string? NormaliseBackendUrl(string text)
    {
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
            !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment) || uri.UserInfo.Length > 0)
        {
            return null;
        }
        var b = new UriBuilder(uri);
        if (b.Path is "" or "/")
        {
            b.Path = "/brannock/";
        }
        else if (!b.Path.EndsWith('/'))
        {
            b.Path += "/";
        }
        return b.Uri.AbsoluteUri;
    }

    private static WindowSize ParseWindow(ArgumentResult r)
    {
        if (r.Tokens.Count == 0)
        {
            return new WindowSize(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        }
        // On a failure the error makes the whole parse fail, so the size returned with it does not
        // reach the options.
        if (!WindowSize.TryParse(r.Tokens[0].Value, out var size, out var error))
        {
            r.AddError(error);
        }
        return size;
    }

    private static double? ParseSeconds(ArgumentResult r)
    {
        if (r.Tokens.Count == 0)
        {
            return null;
        }
        var text = r.Tokens[0].Value;
        // The invariant culture reads "1.5" alike on every system. Exponents are accepted, so
        // "1e3" is 1000 seconds. Zero, negative numbers, NaN and infinity are refused, and so is
        // anything above 604800 seconds, which is seven days; exactly seven days passes.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ||
            !double.IsFinite(s) || s <= 0 || s > 7 * 24 * 3600)
        {
            r.AddError($"--exit-after: \"{text}\" is not a number of seconds above 0");
            return null;
        }
        return s;
    }

    private static int ParseSpeed(ArgumentResult r)
    {
        if (r.Tokens.Count == 0)
        {
            return 1;
        }
        var text = r.Tokens[0].Value;
        // NumberStyles.None takes bare digits only, so "+2", "-1", "2.0" and " 2" fail, as does a
        // number too large for an int. With MaxSpeed at 64, "64" passes and "65" does not. The 1
        // returned beside an error is not used, since Parse stops on the error.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > DesktopOptions.MaxSpeed)
        {
            r.AddError($"--speed: \"{text}\" is not a whole number from 1 to {DesktopOptions.MaxSpeed}");
            return 1;
        }
        return n;
    }
}
