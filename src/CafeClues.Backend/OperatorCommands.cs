/*
 * Carries out the operator's store commands. Each async method opens the store for a single
 * operation, writes its result to the given output and returns ExitOk; failures leave as
 * exceptions, not as other return codes. Marking and importing both go through RewriteDeviceAsync,
 * so the store applies the change under the entry's lock, and Describe turns an outcome that wrote
 * nothing into an exception before success is printed. WithForceReload and CopyProblem work on
 * text alone and must agree on the two forms a copy can have.
 */
using System.Globalization;
using System.Text;
using CafeClues.Server.Storage;

namespace CafeClues.Server;

/// <summary>
/// The operator's commands on a store (either kind) while instances may be serving it: marking a device's cloud copy
/// "ForceReload", exporting and importing a device's saved game, and the store's figures.
/// </summary>
internal static class OperatorCommands
{
    /// <summary>The key of a cloud copy that makes the device take the copy at its next start.</summary>
    public const string ForceReloadKey = "ForceReload";

    /// <summary>The first line of a cloud copy in its current form.</summary>
    private const string CopyVersion = "2.0";

    public const string ForceReloadUsage =
        """
        Usage:
          CafeClues.Backend force-reload --db DB DEVICE

        Marks the cloud copy of DEVICE "ForceReload": at its next start the game on that device takes the copy
        (the player is told the profile was updated), whatever it holds itself. The mark goes when the game
        restores the copy. The device must have uploaded a copy before.

        DB is a SQLite file or postgres://USER@HOST:PORT/DB (password from the address or PGPASSWORD).
        Exit codes: 0 done, 1 failed, 2 bad command line.
        """;

    public const string ExportUsage =
        """
        Usage:
          CafeClues.Backend export --db DB DEVICE FILE

        Writes the cloud copy of DEVICE to FILE (UTF-8), which must not exist yet.

        DB is a SQLite file or postgres://USER@HOST:PORT/DB (password from the address or PGPASSWORD).
        Exit codes: 0 done, 1 failed, 2 bad command line.
        """;

    public const string ImportUsage =
        """
        Usage:
          CafeClues.Backend import --db DB [--force-reload] DEVICE FILE

        Replaces the cloud copy of DEVICE with FILE (a copy as export writes it), keeping the device's secret:
        only that device reads it. The device must have uploaded a copy before (start the game on it once).
        With --force-reload the copy is also marked "ForceReload", so the device takes it at its next start;
        without it, a later upload from the device replaces it.

        DB is a SQLite file or postgres://USER@HOST:PORT/DB (password from the address or PGPASSWORD).
        Exit codes: 0 done, 1 failed, 2 bad command line.
        """;

    public const string StatsUsage =
        """
        Usage:
          CafeClues.Backend stats --db DB [--days N]

        Prints the entries of the store (device saves and content), the bytes of their texts, and the uploads
        stored on each of the last N days (default 7; UTC).

        DB is a SQLite file or postgres://USER@HOST:PORT/DB (password from the address or PGPASSWORD).
        Exit codes: 0 done, 1 failed, 2 bad command line.
        """;

    /// <summary>A cloud copy with the "ForceReload" mark, in either form; the same text when it already has it.</summary>
    public static string WithForceReload(string copy)
    {
        if (copy.StartsWith(CopyVersion, StringComparison.Ordinal))
        {
            foreach (string line in copy.Split('\n'))
            {
                // The "=" belongs to the match, so a longer key that merely starts with
                // ForceReload doesn't count as the mark. The value isn't looked at.
                if (line.StartsWith(ForceReloadKey + "=", StringComparison.Ordinal))
                {
                    return copy;
                }
            }

            // The mark needs a line of its own, or it would run into the last value: "2.0\ngold=5"
            // becomes "2.0\ngold=5\nForceReload=!1\n".
            return copy + (copy.EndsWith('\n') ? "" : "\n") + ForceReloadKey + "=!1\n";
        }

        // the older store-text form: "key~entry|" pieces
        foreach (string piece in copy.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (piece.StartsWith(ForceReloadKey + "~", StringComparison.Ordinal))
            {
                return copy;
            }
        }

        // Same rule with "|" as the separator: "gold~5" becomes "gold~5|ForceReload~!1|". Empty
        // text would become "|ForceReload~!1|", a mark with no save behind it, which is why both
        // callers stop empty text beforehand.
        return copy + (copy.EndsWith('|') ? "" : "|") + ForceReloadKey + "~!1|";
    }

    /// <summary>Why <paramref name="text"/> is not a cloud copy the game reads; null when it is one.</summary>
    public static string? CopyProblem(string text)
    {
        if (text.Length == 0)
        {
            return "the file is empty";
        }

        // The version has to fill the whole first line, with either line ending. A lone "2.0"
        // without a line break goes on to the test below and is refused there for lack of a "~".
        if (text.StartsWith(CopyVersion + "\n", StringComparison.Ordinal) || text.StartsWith(CopyVersion + "\r\n", StringComparison.Ordinal))
        {
            return null;
        }

        // Only the first key is examined. No "~" gives -1 and a leading one gives 0, both refused;
        // "|gold~5|" passes because leading bars are trimmed, while "a=b~c" fails on the "=", as
        // would most prose or markup.
        int tilde = text.IndexOf('~', StringComparison.Ordinal);
        return tilde > 0 && text.AsSpan(0, tilde).TrimStart('|').IndexOfAny(" \t\r\n=<>") < 0
            ? null
            : $"it is not a cloud copy (a copy starts with a \"{CopyVersion}\" line, or is an older \"key~entry|\" text)";
    }

    public static async Task<int> ForceReloadAsync(string db, string device, TextWriter output, CancellationToken stop)
    {
        await using IEntryStore store = await EntryStores.OpenAsync(db, StoreLimits.None, stop).ConfigureAwait(false);
        bool empty = false;
        // The callback gets the text as it stands under the lock, so an upload can't slip in
        // between reading and marking. It can only return text, hence the captured flag that
        // reports an empty copy, which is handed back unchanged.
        RewriteOutcome outcome = await store.RewriteDeviceAsync(device, copy =>
        {
            empty = copy.Length == 0;
            return empty ? copy : WithForceReload(copy);
        }, stop).ConfigureAwait(false);
        // Comes before the check of the flag: for a missing or content entry this throws, and the
        // flag says nothing about those.
        Describe(outcome, device);
        if (empty)
        {
            throw new InvalidOperationException($"the cloud copy of \"{device}\" is empty: there is nothing for the device to take");
        }

        output.WriteLine($"Marked the cloud copy of \"{device}\" ForceReload: the device takes it at its next start");
        return BackendCommandLine.ExitOk;
    }

    public static async Task<int> ExportAsync(string db, string device, string file, TextWriter output, CancellationToken stop)
    {
        // Refused before the store is opened. A directory of that name counts too, since the final
        // move could not replace it.
        if (File.Exists(file) || Directory.Exists(file))
        {
            throw new IOException($"{file} exists already; export writes a new file");
        }

        StoredEntry? entry;
        await using (IEntryStore store = await EntryStores.OpenAsync(db, StoreLimits.None, stop).ConfigureAwait(false))
        {
            entry = await store.GetAsync(device, stop).ConfigureAwait(false);
        }

        if (entry is null)
        {
            // Describe throws for both outcomes, so past this chain the entry is a device save and
            // not null.
            Describe(RewriteOutcome.Missing, device);
        }
        else if (entry.IsContent)
        {
            Describe(RewriteOutcome.IsContent, device);
        }

        // Written whole to a file of its own first, so that a failure leaves no half copy under the name.
        string part = file + ".part";
        // Written without a byte order mark, so the file's size equals the byte count printed
        // below. A ".part" file left by an earlier failure is overwritten.
        await File.WriteAllTextAsync(part, entry!.Data, new UTF8Encoding(false), stop).ConfigureAwait(false);
        // Refuses to overwrite as well, in case the name was taken after the first check.
        File.Move(part, file, overwrite: false);
        output.WriteLine($"Exported the cloud copy of \"{device}\" ({Encoding.UTF8.GetByteCount(entry.Data)} bytes) to {file}");
        return BackendCommandLine.ExitOk;
    }

    public static async Task<int> ImportAsync(string db, string device, string file, bool forceReload, TextWriter output, CancellationToken stop)
    {
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"File to import not found: {file}", file);
        }

        // Measured on disk before reading, so an oversized file is never loaded into memory. A
        // file of exactly the limit passes.
        if (new FileInfo(file).Length > BackendOptions.MaxBodyBytes)
        {
            throw new InvalidDataException($"{file} is larger than an upload may be (1 MiB)");
        }

        // Strict decoding throws on malformed bytes instead of storing replacement characters in a
        // player's save.
        string text = await File.ReadAllTextAsync(file, new UTF8Encoding(false, throwOnInvalidBytes: true), stop).ConfigureAwait(false);
        if (CopyProblem(text) is { } problem)
        {
            throw new InvalidDataException($"{file} was not imported: {problem}");
        }

        string copy = forceReload ? WithForceReload(text) : text;
        await using IEntryStore store = await EntryStores.OpenAsync(db, StoreLimits.None, stop).ConfigureAwait(false);
        // The old text is ignored, and the new one was checked and marked before the store was
        // opened, so a bad file never reaches it.
        Describe(await store.RewriteDeviceAsync(device, _ => copy, stop).ConfigureAwait(false), device);
        output.WriteLine(forceReload
            ? $"Imported {file} as the cloud copy of \"{device}\", marked ForceReload: the device takes it at its next start"
            : $"Imported {file} as the cloud copy of \"{device}\"");
        return BackendCommandLine.ExitOk;
    }

    public static async Task<int> StatsAsync(string db, int days, TextWriter output, CancellationToken stop)
    {
        StoreStats stats;
        await using (IEntryStore store = await EntryStores.OpenAsync(db, StoreLimits.None, stop).ConfigureAwait(false))
        {
            stats = await store.GetStatsAsync(days, stop).ConfigureAwait(false);
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"Store:    {EntryStores.Describe(db)}"));
        output.WriteLine(string.Create(c, $"Entries:  {stats.Entries} ({stats.DeviceEntries} device saves, {stats.ContentEntries} content)"));
        output.WriteLine(string.Create(c, $"Bytes:    {stats.Bytes}"));
        output.WriteLine(string.Create(c, $"Uploads per day (UTC), last {days} days:"));
        // Taken in UTC because the store counts its upload days in UTC.
        DateOnly today = DateOnly.FromDateTime(DateTime.UtcNow);
        for (int i = 0; i < days; i++)
        {
            DateOnly day = today.AddDays(-i);
            // Looking each day up prints a 0 for a day the store doesn't list. With days = 3 the
            // lines are today, yesterday and the day before.
            long uploads = stats.UploadsPerDay.FirstOrDefault(d => d.Day == day)?.Uploads ?? 0;
            output.WriteLine(string.Create(c, $"  {day:yyyy-MM-dd}  {uploads}"));
        }

        return BackendCommandLine.ExitOk;
    }

    /// <summary>
    /// Returns quietly for any outcome other than these two, and callers take that return as
    /// success.
    /// </summary>
    private static void Describe(RewriteOutcome outcome, string device)
    {
        switch (outcome)
        {
            case RewriteOutcome.Missing:
                throw new InvalidOperationException(
                    $"no cloud copy of \"{device}\": the game has not uploaded from that device (start it there once)");
            case RewriteOutcome.IsContent:
                throw new InvalidOperationException($"\"{device}\" is a content entry, not a device's saved game");
        }
    }
}
