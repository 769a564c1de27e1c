using System.Text;

namespace CafeClues.Server.Hosting;

/// <summary>
/// The layout of a content folder: "config2.txt" is published as "config2", "language.txt" as
/// "language" and every "chapters/NAME.lua" as NAME. Other files are listed as ignored.
/// </summary>
public static class ContentFolder
{
    /// <summary>Strict UTF-8: a content file that is not valid UTF-8 is an error, not silently mangled.</summary>
    public static readonly Encoding TextEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The files to publish, sorted by name, and the files that do not belong to the layout.</summary>
    public static (IReadOnlyList<ContentFile> Files, IReadOnlyList<string> Ignored) Scan(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        string root = System.IO.Path.GetFullPath(directory);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"Content folder not found: {directory}");
        }

        var files = new List<ContentFile>();
        var ignored = new List<string>();
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);

        foreach (string path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            string relative = System.IO.Path.GetRelativePath(root, path).Replace('\\', '/');
            string? name = relative switch
            {
                "config2.txt" => "config2",
                "language.txt" => "language",
                _ when relative.StartsWith("chapters/", StringComparison.Ordinal)
                       && relative.EndsWith(".lua", StringComparison.Ordinal)
                       && relative.IndexOf('/', "chapters/".Length) < 0
                    => relative["chapters/".Length..^".lua".Length],
                _ => null,
            };

            if (name is null)
            {
                ignored.Add(relative);
                continue;
            }

            if (!EntryName.IsValid(name))
            {
                throw new InvalidDataException(
                    $"Content file {relative} would be published as \"{name}\", which is not a valid entry name " +
                    $"(1 to {EntryName.MaxLength} characters from A-Z, a-z, 0-9, '_', '.', '-').");
            }

            if (byName.TryGetValue(name, out string? earlier))
            {
                throw new InvalidDataException($"Content files {earlier} and {relative} would both be published as \"{name}\".");
            }

            byName.Add(name, relative);
            files.Add(new ContentFile(name, path));
        }

        files.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        ignored.Sort(StringComparer.Ordinal);
        return (files, ignored);
    }

    /// <summary>Largest content file published; a file past it (or one that never ends) is refused.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Reads a content file as strict UTF-8 text (a leading byte-order mark is dropped).</summary>
    public static async Task<string> ReadTextAsync(string path, CancellationToken cancellationToken = default)
    {
        byte[] bytes;
        await using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true))
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxFileBytes)
                {
                    throw new InvalidDataException($"Content file {path} is larger than {MaxFileBytes / (1024 * 1024)} MiB.");
                }

                buffer.Write(chunk, 0, read);
            }

            bytes = buffer.ToArray();
        }

        try
        {
            ReadOnlySpan<byte> text = bytes;
            if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                text = text[3..];
            }

            return TextEncoding.GetString(text);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"Content file {path} is not valid UTF-8 text.");
        }
    }
}
