using System.Globalization;
using System.Text;

namespace CafeClues.Engine.Logging;

/// <summary>
/// The one application log. Every line goes to standard error and, once <see cref="Configure"/> was given a
/// data folder, to "cafeclues.log" there (rotated to "cafeclues.log.1" when it grows past 5 MB).
/// Safe to call from any thread; never throws, whatever fails underneath.
/// </summary>
public static class Log
{
    public const string FileName = "cafeclues.log";

    private const long DefaultMaxFileBytes = 5L * 1024 * 1024;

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
                WriteStandardError("log file unavailable in " + dataDir + ": " + e.Message);
                CloseFileLocked();
            }
        }
    }

    /// <summary>Flushes and closes the log file; later lines go to standard error and the sinks only.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            CloseFileLocked();
        }
    }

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
        Action<LogLevel, string>[] receivers;
        try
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
        catch (Exception)
        {
            // A log that throws would turn a report into a crash; the line is lost instead.
            receivers = sinks;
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
