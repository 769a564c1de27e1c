using System.Security.Cryptography;
using System.Text;
using CafeClues.Engine.Logging;

namespace CafeClues.Game.Story;

/// <summary>
/// Decides whether a chapter text fetched from the backend may run. A chapter is code from the network, so it runs
/// only when it is one of the chapters shipped with the game (its SHA-256 is in the manifest made when the game was
/// built) or when it carries a valid signature by one of the keys the game trusts.
/// </summary>
/// <remarks>
/// A signed chapter is the chapter's text after one first line, <c>--! signed ecdsa-p256 SIGNATURE</c> (a Lua
/// comment), where SIGNATURE is the base64 of an ECDSA P-256 signature with SHA-256, in the fixed 64-byte form,
/// over the UTF-8 of "cafeclues chapter " + the chapter's name + a line feed + the text. The name is signed too,
/// so that a signed chapter cannot be served in place of another. The backend's <c>publish --sign-key</c> writes
/// this form. Trusted keys are P-256 public keys in PEM ("PUBLIC KEY").
/// </remarks>
public sealed class ChapterTrust
{
    /// <summary>How the first line of a signed chapter starts.</summary>
    public const string SignaturePrefix = "--! signed ecdsa-p256 ";

    /// <summary>The manifest of the shipped chapters, embedded in the game when it is built: "HASH NAME" lines.</summary>
    public const string ManifestResource = "CafeClues.Game.shipped-chapters.txt";

    // The curve of the trusted keys: NIST P-256.
    private const string P256Oid = "1.2.840.10045.3.1.7";

    private readonly Dictionary<string, string> _shipped;
    private readonly List<ECDsa> _keys;

    public ChapterTrust(IReadOnlyDictionary<string, string> shippedHashes, IEnumerable<ECDsa> keys)
    {
        _shipped = new Dictionary<string, string>(shippedHashes, StringComparer.Ordinal);
        _keys = new List<ECDsa>(keys);
    }

    /// <summary>How many keys are trusted.</summary>
    public int keyCount => _keys.Count;

    /// <summary>The shipped chapters' names and SHA-256 hashes (lower-case hex).</summary>
    public IReadOnlyDictionary<string, string> shipped => _shipped;

    /// <summary>The chapters shipped with this build, and the given public keys (PEM texts).</summary>
    public static ChapterTrust Shipped(IEnumerable<string>? publicKeys = null)
    {
        var keys = new List<ECDsa>();
        foreach (var pem in publicKeys ?? [])
        {
            keys.Add(ReadPublicKey(pem));
        }
        return new ChapterTrust(ShippedManifest(), keys);
    }

    /// <summary>The manifest embedded in the game; empty (with an error logged) when the build lost it.</summary>
    public static IReadOnlyDictionary<string, string> ShippedManifest()
    {
        using var stream = typeof(ChapterTrust).Assembly.GetManifestResourceStream(ManifestResource);
        if (stream == null)
        {
            Log.Error("story: the game carries no manifest of its chapters; only signed chapters can run");
            return new Dictionary<string, string>();
        }
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return ParseManifest(reader.ReadToEnd());
    }

    /// <summary>Reads "HASH NAME" lines; other lines are skipped.</summary>
    public static Dictionary<string, string> ParseManifest(string text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var parts = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && parts[0].Length == 64)
            {
                map[parts[1]] = parts[0].ToLowerInvariant();
            }
        }
        return map;
    }

    /// <summary>A trusted public key from its PEM text; a text that is not a P-256 public key is refused.</summary>
    public static ECDsa ReadPublicKey(string pem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            if (key.ExportParameters(false).Curve.Oid.Value != P256Oid)
            {
                throw new FormatException("the key is not on the P-256 curve");
            }
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new FormatException("not a P-256 public key in PEM form (" + e.Message + ")", e);
        }
        catch (FormatException)
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The PEM blocks of public keys in a text: each from a line that is its BEGIN line to the next END line. A
    /// settings file may hold several, with comments around them.
    /// </summary>
    public static IEnumerable<string> PemBlocks(string text)
    {
        const string begin = "-----BEGIN PUBLIC KEY-----";
        const string end = "-----END PUBLIC KEY-----";
        System.Text.StringBuilder? block = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line == begin)
            {
                block = new System.Text.StringBuilder(line).Append('\n');
            }
            else if (block != null)
            {
                block.Append(line).Append('\n');
                if (line == end)
                {
                    yield return block.ToString();
                    block = null;
                }
            }
        }
    }

    /// <summary>The SHA-256 of a text's UTF-8, in lower-case hex.</summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>What a chapter's signature covers.</summary>
    public static byte[] SignedBytes(string name, string code) => Encoding.UTF8.GetBytes("cafeclues chapter " + name + "\n" + code);

    /// <summary>
    /// Whether the text fetched under <paramref name="name"/> may run; <paramref name="code"/> is then the Lua text
    /// to run (without its signature line), and otherwise <paramref name="reason"/> says why it may not.
    /// </summary>
    public bool TryAccept(string name, string text, out string code, out string reason)
    {
        code = "";
        if (text.StartsWith(SignaturePrefix, StringComparison.Ordinal))
        {
            return TryAcceptSigned(name, text, out code, out reason);
        }
        if (!_shipped.TryGetValue(name, out var hash))
        {
            reason = "it is not a chapter shipped with the game and carries no signature";
            return false;
        }
        if (!string.Equals(hash, Hash(text), StringComparison.Ordinal))
        {
            reason = "it differs from the chapter shipped with the game and carries no signature";
            return false;
        }
        code = text;
        reason = "";
        return true;
    }

    private bool TryAcceptSigned(string name, string text, out string code, out string reason)
    {
        code = "";
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        if (end < 0)
        {
            reason = "its signature line is all there is";
            return false;
        }
        var signatureText = text[SignaturePrefix.Length..end].Trim();
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(signatureText);
        }
        catch (FormatException)
        {
            reason = "its signature is not base64";
            return false;
        }
        var body = text[(end + 1)..];
        var signed = SignedBytes(name, body);
        foreach (var key in _keys)
        {
            if (key.VerifyData(signed, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
            {
                code = body;
                reason = "";
                return true;
            }
        }
        reason = _keys.Count == 0
            ? "it is signed, but the game trusts no signing key"
            : "its signature is not valid for any trusted key";
        return false;
    }

    /// <summary>What is trusted, for the log.</summary>
    public override string ToString() => $"{_shipped.Count} shipped chapters, {_keys.Count} trusted signing keys";
}
