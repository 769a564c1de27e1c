/*
 * Tests the static `Log`: its sinks, its file with rotation and thinning of repeated warnings, and
 * its quoting of outside text. The folder, size limit and sinks are process-wide settings, so the
 * class joins the collection that does not run in parallel, and `Dispose` puts the settings back
 * after each test. File tests call `Configure` with a temporary folder, log, and then read through
 * `FileLines`, which closes the log first. Sink tests listen through a `LogCapture` instead.
 */
using System.Text.RegularExpressions;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Tests.Persistence;
using CafeClues.TestSupport;

namespace CafeClues.Engine.Tests.Logging;

[Collection(LogCollection.Name)]
public sealed partial class LogTests : IDisposable
{
    private readonly TempFolder dir = new();

    private string LogPath => dir.File(Log.FileName);

    public void Dispose()
    {
        // Detaches the log before its folder is disposed; the settings are static and would
        // otherwise carry over into the next test.
        Log.Configure(null);
        Log.MaxFileBytes = 5L * 1024 * 1024;
        dir.Dispose();
    }

    /// <summary>
    /// Matches only the first line of a record. The level is padded to five characters, so "INFO"
    /// is followed by two spaces and "ERROR" by one; an indented continuation line does not match.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z (INFO |WARN |ERROR) \S")]
    private static partial Regex RecordStart();

    private string[] FileLines()
    {
        // Closing ends the writing before the file is read, so a test calls this once, after its
        // last log call.
        Log.Close();
        return File.ReadAllLines(LogPath);
    }

    [Fact]
    public void Sinks_receive_level_and_message_until_removed()
    {
        using var capture = new LogCapture();
        Log.Info("sink info");
        Log.Warn("sink warn");
        Log.Error("sink error");
        Log.Error("sink failed", new InvalidDataException("bad bytes"));
        // Removes the sink in mid-test; the `using` disposes it again at the end, so a second
        // `Dispose` has to be harmless. The captured lines stay readable.
        capture.Dispose();
        Log.Info("sink after removal");

        var lines = capture.Lines.Where(line => line.Message.StartsWith("sink", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            [(LogLevel.Info, "sink info"), (LogLevel.Warn, "sink warn"), (LogLevel.Error, "sink error")],
            lines.Take(3));
        Assert.Equal(LogLevel.Error, lines[3].Level);
        Assert.Contains("sink failed: System.IO.InvalidDataException: bad bytes", lines[3].Message, StringComparison.Ordinal);
        Assert.Equal(4, lines.Count);
    }

    [Fact]
    public void The_file_holds_one_timestamped_record_per_call_with_continuations_indented()
    {
        Log.Configure(dir.Path);
        Log.Info("first");
        // The "\r\n" counts as one break, so this record fills `lines[1]` and `lines[2]`, and the
        // error starts at `lines[3]`.
        Log.Warn("two\r\nlines");
        Log.Error("thrown", new InvalidOperationException("boom"));

        string[] lines = FileLines();

        Assert.Matches(RecordStart(), lines[0]);
        Assert.EndsWith(" INFO  first", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" WARN  two", lines[1], StringComparison.Ordinal);
        Assert.Equal("    lines", lines[2]);
        Assert.Contains(" ERROR thrown: System.InvalidOperationException: boom", lines[3], StringComparison.Ordinal);
        Assert.Equal(3, lines.Count(line => RecordStart().IsMatch(line)));
        Assert.All(lines.Where(line => !RecordStart().IsMatch(line)), line => Assert.StartsWith("    ", line, StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_run_appends_to_the_file()
    {
        Log.Configure(dir.Path);
        Log.Info("run one");
        // Configuring the same folder again stands in for a restart; truncating the file here
        // would leave one line instead of two.
        Log.Configure(dir.Path);
        Log.Info("run two");

        Assert.Equal(2, FileLines().Length);
    }

    [Fact]
    public void A_full_file_is_rotated_to_dot_1_and_no_line_is_lost()
    {
        // A record here is 48 characters plus its line end, so about 40 fit into 2000 bytes and
        // 100 records force more than one rotation.
        Log.MaxFileBytes = 2000;
        Log.Configure(dir.Path);
        for (int i = 0; i < 100; i++)
        {
            Log.Info("rotation line " + i.ToString("D3"));
        }

        string[] current = FileLines();
        string[] previous = File.ReadAllLines(LogPath + ".1");

        Assert.True(new FileInfo(LogPath).Length <= 2000);
        Assert.True(new FileInfo(LogPath + ".1").Length <= 2000);
        Assert.EndsWith("rotation line 099", current[^1], StringComparison.Ordinal);
        // Checks the seam between the files: if the current one holds 20 lines, 080 to 099, the
        // last line in ".1" must be 079.
        Assert.EndsWith("rotation line " + (99 - current.Length).ToString("D3"), previous[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_from_many_threads_arrive_whole()
    {
        Log.Configure(dir.Path);
        using var capture = new LogCapture();
        // 8 workers times 250 lines gives the 2000 expected below, at under 100 bytes each, far
        // from the size limit, so no rotation splits them. The timestamp at the front and the
        // forty x's at the end would expose interleaved writes.
        Parallel.For(0, 8, thread =>
        {
            for (int i = 0; i < 250; i++)
            {
                Log.Info("thread " + thread + " line " + i + " " + new string('x', 40));
            }
        });

        string[] lines = FileLines();

        Assert.Equal(2000, lines.Length);
        Assert.All(lines, line => Assert.Matches(RecordStart(), line));
        Assert.All(lines, line => Assert.EndsWith(new string('x', 40), line, StringComparison.Ordinal));
        Assert.Equal(2000, capture.Lines.Count(line => line.Message.StartsWith("thread ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Logging_never_throws_whatever_fails_underneath()
    {
        // A plain file where a folder is expected makes `Configure` fail; `FilePath` must then be
        // null while the sinks go on working.
        string notAFolder = dir.File("plain-file");
        File.WriteAllText(notAFolder, "x");
        Action<LogLevel, string> throwing = (_, _) => throw new InvalidOperationException("faulty sink");
        Log.AddSink(throwing);
        using var capture = new LogCapture();
        try
        {
            Log.Configure(notAFolder);
            Log.Info("still logging");
            Log.Error(null!);
            Log.Error("with a null exception", null!);
        }
        finally
        {
            // In a `finally`, so that the throwing sink does not outlive the test if a log call
            // does throw.
            Log.RemoveSink(throwing);
        }

        Assert.Null(Log.FilePath);
        Assert.True(capture.Has(LogLevel.Info, "still logging"));
    }

    [Fact]
    public void A_flood_of_one_warning_is_written_a_few_times_and_then_counted()
    {
        Log.Configure(dir.Path);
        using var capture = new LogCapture();
        // The Guid makes the text unique to this run, so the filters below pick up only its own
        // lines.
        string kind = "flood " + Guid.NewGuid().ToString("N");

        for (int i = 0; i < 100_000; i++)
        {
            Log.Warn("skipped entry \"" + i + "\" of " + kind + " (" + i + " so far)");
        }

        Log.Info("after the flood " + kind);
        string[] lines = FileLines();

        string[] flood = lines.Where(line => line.Contains(kind, StringComparison.Ordinal)).ToArray();
        // The two extra lines are the tally and the closing Info. With 99,990 of 100,000 counted,
        // the burst is 10: entries 0 to 9 are written and entry 10, the first one held back, is
        // quoted in the tally.
        Assert.Equal(Log.RepeatBurst + 2, flood.Length);
        Assert.Contains("99990 more lines like this one were counted, not written: skipped entry \"10\"", flood[^2], StringComparison.Ordinal);
        Assert.EndsWith("after the flood " + kind, flood[^1], StringComparison.Ordinal);
        // receivers in the process still get every line
        Assert.Equal(100_000, capture.Lines.Count(line => line.Message.StartsWith("skipped entry", StringComparison.Ordinal) && line.Message.Contains(kind, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Line breaks, quotes, backslashes and control characters come out as visible escapes, so
    /// outside text cannot start a new log line. Null gives the bare word without quotes, which
    /// keeps it apart from the text "null".
    /// </summary>
    [Theory]
    [InlineData("1700000000\r\n", "\"1700000000\\r\\n\"")]
    [InlineData("say \"hi\"\\", "\"say \\\"hi\\\"\\\\\"")]
    [InlineData("\u001b[31mred\u0007", "\"\\u001b[31mred\\u0007\"")]
    [InlineData(null, "null")]
    public void Outside_text_is_quoted_with_its_control_characters_escaped(string? text, string expected) =>
        Assert.Equal(expected, Log.Quote(text));

    [Fact]
    public void Long_outside_text_is_cut_short_and_its_length_said()
    {
        // The limit counts characters of the source text: 6 for the tag plus 14 x's make 20. The
        // stated length is the whole text, 6 + 5000 + 7 = 5013.
        string quoted = Log.Quote("<html>" + new string('x', 5000) + "</html>", 20);

        Assert.Equal("\"<html>xxxxxxxxxxxxxx\"... (5013 characters)", quoted);
    }
}
