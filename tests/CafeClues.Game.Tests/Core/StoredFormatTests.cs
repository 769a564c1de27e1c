/*
 * Pins down the exact text of three formats: stored dates, the cloud copy and the server time
 * answer. Most cases are tables of input and expected result, with refused inputs listed beside
 * accepted ones so that the limits show. The cloud copy cases share one table, which is used both
 * for reading entries and for recognising an answer. Stored dates and cloud copies are also taken
 * through a full write and read.
 */
using CafeClues.Game.Core;

namespace CafeClues.Game.Tests.Core;

/// <summary>Texts the game keeps or exchanges: stored dates, the cloud copy and the server time answer.</summary>
public sealed class StoredFormatTests
{
    [Fact]
    public void Server_time_is_stored_as_ticks_with_the_utc_kind_bit()
    {
        var t = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        var text = StoredTime.ToStored(t);

        // Bit 62 marks UTC in the 64-bit form of a DateTime. The largest tick count, about
        // 3.16e18, is below 2^62, about 4.61e18, so adding the bit never disturbs the ticks.
        Assert.Equal((t.Ticks + (1L << 62)).ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        Assert.True(StoredTime.TryParseStored(text, out var back));
        Assert.Equal(t, back);
        Assert.Equal(DateTimeKind.Utc, back.Kind);
        // a date of no kind is a server time
        Assert.Equal(text, StoredTime.ToStored(DateTime.SpecifyKind(t, DateTimeKind.Unspecified)));
    }

    /// <summary>
    /// The last two numbers fail differently: the long row of nines does not fit in 64 bits, while
    /// 9223372036854775807 does, but its lower 62 bits are more ticks than a DateTime can hold.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("abc")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999999")]
    [InlineData("9223372036854775807")]
    public void Text_that_is_no_stored_date_does_not_read(string? text)
    {
        Assert.False(StoredTime.TryParseStored(text, out var value));
        Assert.Equal(DateTime.MinValue, value);
    }

    [Fact]
    public void Cloud_copy_is_written_in_the_versioned_form_without_force_reload()
    {
        // ForceReload is left out of the text, and the '=' inside the door value is written
        // without escaping.
        var text = CloudCopy.Write([new("Exp", "!250"), new("ForceReload", "1"), new("chapter11cafe_state_0", "door=move=125,-40")]);
        Assert.Equal("2.0\nExp=!250\nchapter11cafe_state_0=door=move=125,-40\n", text);
    }

    /// <summary>
    /// Each row pairs a text with the entries it must give, in order. Lines split at the first '=',
    /// so "note=a:b#c" stays whole and "empty=" gives an empty value, while "=nokey" and "noequals"
    /// are dropped. The form without the "2.0" line uses '~' inside an entry and '|' between
    /// entries.
    /// </summary>
    public static TheoryData<string, string[]> CloudCopies => new()
    {
        {
            "2.0\nExp=!250\nchapter11cafe_state_0=entity=move=125,-40\nName=Anna Lee\nnote=a:b#c\nempty=\n=nokey\nnoequals\n",
            ["Exp=!250", "chapter11cafe_state_0=entity=move=125,-40", "Name=Anna Lee", "note=a:b#c", "empty="]
        },
        // a "#" line does not end the reading and a version-like prefix is kept as part of the key
        { "2.0\n#dev=1\n1.4:Gems=!5\nExp=!3\n", ["#dev=1", "1.4:Gems=!5", "Exp=!3"] },
        { "Exp~!250|chapter11cafe_state_0~entity=move=125,-40|Name~Anna Lee|", ["Exp=!250", "chapter11cafe_state_0=entity=move=125,-40", "Name=Anna Lee"] },
        { "", [] },
        { "2.0\n", [] },
        // a copy saved with CRLF line ends keeps its values without the carriage return; one inside a value stays
        { "2.0\r\nExp=!250\r\nName=Anna Lee\r\nnote=a\rb\r\n", ["Exp=!250", "Name=Anna Lee", "note=a\rb"] },
    };

    [Theory]
    [MemberData(nameof(CloudCopies))]
    public void Cloud_copy_of_either_form_keeps_entries_as_written(string text, string[] expected)
    {
        var map = CloudCopy.Read(text);
        // Comparing arrays makes the order of the entries part of the check, not just their
        // content.
        Assert.Equal(expected, map.Select(e => e.Key + "=" + e.Value).ToArray());
    }

    [Theory]
    [MemberData(nameof(CloudCopies))]
    public void Every_copy_the_game_reads_counts_as_the_backends_answer(string text, string[] _)
    {
        // The empty text is in the table too, so an empty body is an answer, although a lone line
        // break is refused below.
        Assert.True(CloudCopy.IsAnswer(text));
    }

    /// <summary>
    /// Near misses matter most here: "2.0" must be the whole first line, so "2.01", "2.0
    /// maintenance" and a leading space fail, and the presence of '~' and '|' alone does not make
    /// the older form.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE html>\n<html><head><title>502 Bad Gateway</title></head><body>nginx</body></html>\n")]
    [InlineData("<html>\r\n<body>Sign in to the network to continue</body></html>")]
    [InlineData("Service temporarily unavailable")]
    [InlineData("upstream error ~ try again | later")]
    [InlineData("2.0 maintenance window, back at 06:00")]
    [InlineData("2.01\nExp=!5\n")]
    [InlineData("\n")]
    [InlineData(" 2.0\nExp=!5\n")]
    public void A_body_in_no_form_of_the_backend_is_no_answer(string body)
    {
        Assert.False(CloudCopy.IsAnswer(body));
    }

    [Fact]
    public void Cloud_copy_written_then_read_gives_the_same_entries()
    {
        // The values carry what a careless reader would lose: outer and doubled spaces, further
        // '=' signs and a minus after '!'.
        KeyValuePair<string, string>[] entries = [new("Exp", "!250"), new("s", " spaced  text "), new("r", "x=y=z"), new("neg", "!-1")];
        Assert.Equal(entries, CloudCopy.Read(CloudCopy.Write(entries)).ToArray());
    }

    /// <summary>
    /// The first line that is not blank is trimmed and read, and later lines are ignored.
    /// 2240524800 is above the 32-bit limit of 2147483647; 0 and 32503679999 are the two ends of
    /// the accepted range.
    /// </summary>
    [Theory]
    [InlineData("1700000000\n", 1700000000L)]
    [InlineData("\n\n1700000000\n", 1700000000L)]
    [InlineData("1700000000\nextra", 1700000000L)]
    [InlineData("2240524800\n", 2240524800L)]
    [InlineData("1700000000\r\n", 1700000000L)]
    [InlineData("\r\n  \r\n 1700000000 \r\nextra", 1700000000L)]
    [InlineData("\t1700000000\t", 1700000000L)]
    [InlineData("0\n", 0L)]
    [InlineData("32503679999\n", 32503679999L)]
    public void Server_time_reads_as_a_64_bit_number(string body, long seconds)
    {
        Assert.True(Backend.TryReadServerTime(body, out var read));
        Assert.Equal(seconds, read);
    }

    /// <summary>
    /// A number on a later line does not rescue a bad first one. 32503680000, the first second of
    /// the year 3000, is one past the accepted range, and -1 is one below it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\n\n")]
    [InlineData("garbage\n1700000000")]
    [InlineData("17000.5")]
    [InlineData("17 00000000")]
    [InlineData("<html>502</html>")]
    [InlineData("-1\n")]
    [InlineData("32503680000\n")]
    [InlineData("253402300799\r\n")]
    [InlineData("99999999999999")]
    [InlineData("99999999999999999999999")]
    public void Server_time_that_does_not_read_is_refused(string body)
    {
        Assert.False(Backend.TryReadServerTime(body, out _));
    }

    [Fact]
    public void Unix_seconds_become_utc_dates()
    {
        var d = Backend.UnixTimeStampToDateTime(2240524800);
        Assert.Equal(new DateTime(2040, 12, 31, 0, 0, 0, DateTimeKind.Utc), d);
        Assert.Equal(DateTimeKind.Utc, d.Kind);
        // The fraction survives: 1.5 seconds gives one second and 500 milliseconds.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc), Backend.UnixTimeStampToDateTime(1.5));
    }
}
