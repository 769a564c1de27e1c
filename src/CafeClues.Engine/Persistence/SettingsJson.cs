using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using CafeClues.Engine.Logging;

namespace CafeClues.Engine.Persistence;

/// <summary>The settings file format: one JSON object, key → integer number or string, in insertion order.</summary>
internal static class SettingsJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep letters of every language readable in the file; markup-sensitive characters are still escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    // Entries skipped on load are counted in one line, which names this many of them.
    private const int SkippedNamed = 5;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public static byte[] Write(IReadOnlyList<KeyValuePair<string, SettingValue>> entries)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            for (int i = 0; i < entries.Count; i++)
            {
                var entry = entries[i];
                if (entry.Value.Kind == SettingKind.Int)
                {
                    writer.WriteNumber(entry.Key, entry.Value.IntValue);
                }
                else
                {
                    writer.WriteString(entry.Key, entry.Value.StringValue);
                }
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a settings file. False when the data is not one well-formed JSON object. Entries whose value is not
    /// a string or an integer that fits 32 bits are skipped, and one log line counts them and names the first few;
    /// a repeated key keeps its last value.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> data, string source, List<KeyValuePair<string, SettingValue>> result)
    {
        result.Clear();
        if (data.StartsWith(Utf8Bom))
        {
            // Editors on some systems add a byte order mark; the JSON reader does not accept one.
            data = data[Utf8Bom.Length..];
        }

        var options = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false };
        var reader = new Utf8JsonReader(data, options);
        var positions = new Dictionary<string, int>(StringComparer.Ordinal);
        var skippedNames = new List<string>(SkippedNamed);
        int skipped = 0;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    if (reader.Read())
                    {
                        return false;
                    }

                    if (skipped > 0)
                    {
                        Log.Warn("settings: skipped " + skipped.ToString(CultureInfo.InvariantCulture) + " entries of " + source +
                            " whose value is not a string or a 32-bit integer: " + string.Join(", ", skippedNames) +
                            (skipped > SkippedNamed ? ", ..." : ""));
                    }

                    return true;
                }

                string key = reader.GetString()!;
                reader.Read();
                SettingValue value;
                switch (reader.TokenType)
                {
                    case JsonTokenType.String:
                        value = SettingValue.FromString(reader.GetString()!);
                        break;
                    case JsonTokenType.Number when reader.TryGetInt32(out int number):
                        value = SettingValue.FromInt(number);
                        break;
                    default:
                        if (skipped++ < SkippedNamed)
                        {
                            skippedNames.Add("\"" + key + "\" (" + reader.TokenType + ")");
                        }

                        reader.Skip();
                        continue;
                }

                if (positions.TryGetValue(key, out int position))
                {
                    result[position] = new KeyValuePair<string, SettingValue>(key, value);
                }
                else
                {
                    positions.Add(key, result.Count);
                    result.Add(new KeyValuePair<string, SettingValue>(key, value));
                }
            }

            return false;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a string that is not valid UTF-8.
            result.Clear();
            return false;
        }
    }
}
