using System.Globalization;
using System.Text;

namespace CafeClues.Engine.Logging;

/// <summary>
/// The one application log. Every line goes to standard error and, once <see cref="Configure"/> was given a
/// data folder, to "cafeclues.log" there (rotated to "cafeclues.log.1" when it grows past 5 MB).
/// Warnings and errors that repeat (the same text once quoted parts and numbers are set aside) are written to the
/// file and standard error <see cref="RepeatBurst"/> times a minute at most; the rest are counted, and the count is
/// written with the next line of another kind, so that a flood of bad entries cannot push everything else out of
/// the log. Receivers added with <see cref="AddSink"/> get every line as logged, and no count lines.
/// Safe to call from any thread; never throws, whatever fails underneath.
/// </summary>
public static class Log
{
    public const string FileName = "cafeclues.log";

    /// <summary>Warnings or errors of one kind written within <see cref="RepeatWindow"/> before the rest are counted.</summary>
    public const int RepeatBurst = 10;

    private const long DefaultMaxFileBytes = 5L * 1024 * 1024;

    private const int MaxKindsTracked = 1000;

    private static readonly TimeSpan RepeatWindow = TimeSpan.FromMinutes(1);
    private static readonly Dictionary<string, Repeat> Repeats = new(StringComparer.Ordinal);
    private static readonly List<Repeat> Counted = [];

    private static readonly object Gate = new();
    private static Action<LogLevel, string>[] sinks = [];
    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;

    /// <summary>Size after which the file is rotated; lowered by tests.</summary>
    internal static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Whether lines are also written to standard error (on unless a host or test turns it off).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>The log file in use, or null when only standard error is written.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate)
            {
                return filePath;
            }
        }
    }

    /// <summary>
    /// Chooses the data folder whose "cafeclues.log" receives the lines (appending); null writes standard error only.
    /// A folder that cannot be written is reported on standard error and the log goes on without the file.
    /// </summary>
    public static void Configure(string? dataDir)
    {
        lock (Gate)
        {
            CloseFileLocked();
            if (dataDir is null)
            {
                return;
            }

            try
            {
                Directory.CreateDirectory(dataDir);
                filePath = Path.Combine(dataDir, FileName);
                OpenFileLocked();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                WriteStandardError("log file unavailable in " + dataDir + ": " + Persistence.FileIsFolderException.Why(Path.Combine(dataDir, FileName), e));
                CloseFileLocked();
            }
        }
    }

    /// <summary>Writes the counts of repeated lines not yet told, flushes and closes the log file; later lines go to standard error and the sinks only.</summary>
    public static void Close()
    {
        WriteCounts();
        lock (Gate)
        {
            CloseFileLocked();
        }
    }

    /// <summary>
    /// The text of an outside answer as a log line may hold it: in double quotes, control characters escaped, and cut
    /// short past <paramref name="max"/> characters with the full length said.
    /// </summary>
    public static string Quote(string? text, int max = 200)
    {
        if (text is null)
        {
            return "null";
        }

        var builder = new StringBuilder(Math.Min(text.Length, max) + 24);
        builder.Append('"');
        int shown = Math.Min(text.Length, max);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                case '\t':
                    builder.Append("\\t");
                    break;
                case '"' or '\\':
                    builder.Append('\\').Append(c);
                    break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                    {
                        builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        builder.Append(c);
                    }

                    break;
            }
        }

        builder.Append('"');
        if (text.Length > max)
        {
            builder.Append("... (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return builder.ToString();
    }

    // the scope of the code running on this flow (and what it starts), for receivers that want only its lines
    private static readonly AsyncLocal<object?> FlowScope = new();

    /// <summary>
    /// Marks the code that runs from here on this flow (what it awaits and starts too, and the runtimes it makes)
    /// as belonging to <paramref name="scope"/>; null ends the mark. A receiver that wants only the lines of one
    /// test or tool among several running side by side compares <see cref="CurrentScope"/> with its own.
    /// </summary>
    public static void EnterScope(object? scope) => FlowScope.Value = scope;

    /// <summary>The scope this flow entered (<see cref="EnterScope"/>), or null.</summary>
    public static object? FlowScopeValue => FlowScope.Value;

    /// <summary>The scope of the code logging now: the running runtime's (<see cref="GameRuntime.logScope"/>), else the flow's.</summary>
    public static object? CurrentScope => GameRuntime.Current?.logScope ?? FlowScope.Value;

    /// <summary>Adds a receiver of every line (level and message, without the timestamp).</summary>
    public static void AddSink(Action<LogLevel, string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            var grown = new Action<LogLevel, string>[sinks.Length + 1];
            sinks.CopyTo(grown, 0);
            grown[^1] = sink;
            sinks = grown;
        }
    }

    /// <summary>Removes a receiver added with <see cref="AddSink"/>; unknown receivers are ignored.</summary>
    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            int index = Array.IndexOf(sinks, sink);
            if (index < 0)
            {
                return;
            }

            var shrunk = new Action<LogLevel, string>[sinks.Length - 1];
            Array.Copy(sinks, 0, shrunk, 0, index);
            Array.Copy(sinks, index + 1, shrunk, index, sinks.Length - index - 1);
            sinks = shrunk;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warn(string message) => Write(LogLevel.Warn, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(string message, Exception exception)
    {
        string text;
        try
        {
            text = (message ?? string.Empty) + ": " + exception;
        }
        catch (Exception)
        {
            text = message ?? string.Empty;
        }

        Write(LogLevel.Error, text);
    }

    public static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        bool counted = level != LogLevel.Info && IsRepeatCounted(message);
        if (!counted && Volatile.Read(ref countsPending))
        {
            WriteCounts();
        }

        // Receivers in the process (tests, a console) get every line; the file and standard error are spared floods.
        WriteLine(level, message, toOutputs: !counted, toSinks: true);
    }

    private static bool countsPending;

    /// <summary>Counts a warning or error of a kind already written <see cref="RepeatBurst"/> times this minute; true when it is not to be written.</summary>
    private static bool IsRepeatCounted(string message)
    {
        string kind;
        try
        {
            kind = KindOf(message);
        }
        catch (Exception)
        {
            return false;
        }

#pragma warning disable RS0030 // a line's minute is the real one, whatever clock the run uses
        DateTime now = DateTime.UtcNow;
#pragma warning restore RS0030
        lock (Gate)
        {
            if (!Repeats.TryGetValue(kind, out Repeat? repeat))
            {
                if (Repeats.Count >= MaxKindsTracked)
                {
                    // many kinds, each rare: forget those whose minute is over
                    foreach (var old in Repeats.Where(pair => now - pair.Value.WindowStart > RepeatWindow && pair.Value.Counted == 0).ToList())
                    {
                        Repeats.Remove(old.Key);
                    }

                    if (Repeats.Count >= MaxKindsTracked)
                    {
                        // so many kinds at once that none repeats much: written as they come, and nothing more is held
                        return false;
                    }
                }

                repeat = new Repeat { WindowStart = now };
                Repeats[kind] = repeat;
            }

            if (now - repeat.WindowStart > RepeatWindow)
            {
                repeat.WindowStart = now;
                repeat.Written = 0;
            }

            if (repeat.Written < RepeatBurst)
            {
                repeat.Written++;
                return false;
            }

            if (repeat.Counted++ == 0)
            {
                repeat.Example = message;
                Counted.Add(repeat);
                Volatile.Write(ref countsPending, true);
            }

            return true;
        }
    }

    /// <summary>Writes how many repeated lines were counted instead of written since the last such line.</summary>
    private static void WriteCounts()
    {
        List<(long Count, string Example)> counts;
        lock (Gate)
        {
            Volatile.Write(ref countsPending, false);
            if (Counted.Count == 0)
            {
                return;
            }

            counts = Counted.ConvertAll(r => (r.Counted, r.Example));
            foreach (var repeat in Counted)
            {
                repeat.Counted = 0;
            }

            Counted.Clear();
        }

        foreach (var (count, example) in counts)
        {
            // the receivers had every one of those lines already
            WriteLine(LogLevel.Warn, count.ToString(CultureInfo.InvariantCulture) + " more lines like this one were counted, not written: " + example, toOutputs: true, toSinks: false);
        }
    }

    /// <summary>A line's kind: its text with quoted parts and numbers set aside.</summary>
    private static string KindOf(string message)
    {
        var builder = new StringBuilder(Math.Min(message.Length, 256));
        bool quoted = false;
        for (int i = 0; i < message.Length && builder.Length < 256; i++)
        {
            char c = message[i];
            if (c == '"')
            {
                quoted = !quoted;
                builder.Append('"');
            }
            else if (quoted)
            {
                continue;
            }
            else if (char.IsDigit(c))
            {
                if (builder.Length == 0 || builder[^1] != '#')
                {
                    builder.Append('#');
                }
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private static void WriteLine(LogLevel level, string message, bool toOutputs, bool toSinks)
    {
        Action<LogLevel, string>[] receivers = sinks;
        try
        {
            if (toOutputs)
            {
#pragma warning disable RS0030 // a log line carries the real time it was written, whatever clock the run uses
                string line = FormatLine(DateTime.UtcNow, level, message);
#pragma warning restore RS0030
                lock (Gate)
                {
                    receivers = sinks;
                    if (WriteToStandardError)
                    {
                        WriteStandardError(line);
                    }

                    WriteFileLocked(line);
                }
            }
        }
        catch (Exception)
        {
            // A log that throws would turn a report into a crash; the line is lost instead.
            receivers = sinks;
        }

        if (!toSinks)
        {
            return;
        }

        // Receivers run outside the lock so that one that blocks or logs itself cannot stall other threads.
        foreach (var receiver in receivers)
        {
            try
            {
                receiver(level, message);
            }
            catch (Exception)
            {
                // A faulty receiver must not break the caller.
            }
        }
    }

    /// <summary>
    /// One record: UTC timestamp, level, message. Continuation lines of a multi-line message (stack traces,
    /// text received from outside) are indented so that every record starts with its timestamp.
    /// </summary>
    internal static string FormatLine(DateTime utc, LogLevel level, string message)
    {
        var builder = new StringBuilder(message.Length + 32);
        builder.Append(utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        builder.Append(level switch
        {
            LogLevel.Info => " INFO  ",
            LogLevel.Warn => " WARN  ",
            _ => " ERROR ",
        });
        foreach (char c in message)
        {
            if (c == '\n')
            {
                builder.Append("\n    ");
            }
            else if (c != '\r')
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private static void WriteStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception)
        {
            // Standard error may be closed; nothing else to tell.
        }
    }

    private static void WriteFileLocked(string line)
    {
        if (file is null)
        {
            return;
        }

        try
        {
            long size = Encoding.UTF8.GetByteCount(line) + 1;
            if (fileBytes > 0 && fileBytes + size > MaxFileBytes)
            {
                RotateLocked();
            }

            file.Write(line);
            file.Write('\n');
            fileBytes += size;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            WriteStandardError("log file write failed, file log stopped: " + e.Message);
            CloseFileLocked();
        }
    }

    private static void RotateLocked()
    {
        string path = filePath!;
        file!.Dispose();
        file = null;
        File.Move(path, path + ".1", overwrite: true);
        OpenFileLocked();
    }

    private static void OpenFileLocked()
    {
        string path = filePath!;
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.Length;
        file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        if (fileBytes > MaxFileBytes)
        {
            RotateLocked();
        }
    }

    private sealed class Repeat
    {
        public DateTime WindowStart;
        public int Written { get; internal set; }
        public long Counted { get; internal set; }
        public string Example { get; internal set; } = "";
    }

    private static void CloseFileLocked()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception)
        {
            // Closing a broken file cannot be helped.
        }

        file = null;
        filePath = null;
        fileBytes = 0;
    }
}
