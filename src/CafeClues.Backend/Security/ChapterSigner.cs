using System.Security.Cryptography;
using System.Text;

namespace CafeClues.Server.Security;

/// <summary>
/// Signs chapter texts for the game, which runs a chapter from the backend only when it is one it shipped with or
/// when it is signed by a key it trusts. A signed chapter is stored as one first line, <c>--! signed ecdsa-p256
/// SIGNATURE</c> (a Lua comment), followed by the chapter text unchanged. SIGNATURE is the base64 of an ECDSA P-256
/// signature with SHA-256, in the fixed 64-byte form, over the UTF-8 of "cafeclues chapter " + the entry name + a
/// line feed + the text: the name is signed too, so that a chapter cannot be served under another's name.
/// </summary>
public static class ChapterSigner
{
    /// <summary>How the first line of a signed chapter starts; the game reads the same line.</summary>
    public const string SignaturePrefix = "--! signed ecdsa-p256 ";

    private const string P256Oid = "1.2.840.10045.3.1.7";

    /// <summary>The text to store for a chapter signed with the key.</summary>
    public static string Sign(string name, string text, ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] signature = key.SignData(SignedBytes(name, text), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return SignaturePrefix + Convert.ToBase64String(signature) + "\n" + text;
    }

    /// <summary>What a chapter's signature covers.</summary>
    public static byte[] SignedBytes(string name, string text) => Encoding.UTF8.GetBytes("cafeclues chapter " + name + "\n" + text);

    /// <summary>A new P-256 key pair as PEM texts: the private key (PKCS#8) and the public key.</summary>
    public static (string PrivateKey, string PublicKey) NewKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>A signing key from the PEM text of a private key file; anything but a P-256 private key is refused.</summary>
    public static ECDsa ReadPrivateKey(string pem, string file)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            ECParameters parameters = key.ExportParameters(includePrivateParameters: true);
            if (parameters.Curve.Oid.Value != P256Oid)
            {
                throw new InvalidDataException($"{file}: the key is not on the P-256 curve");
            }

            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new InvalidDataException($"{file}: not a P-256 private key in PEM form ({e.Message})", e);
        }
        catch (InvalidDataException)
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Writes a new key pair as NAME.key (readable only by its owner where the system allows) and NAME.pub; an
    /// existing file of either name is left alone and refused.
    /// </summary>
    public static (string KeyFile, string PublicFile) WriteKeyPair(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        string keyFile = name + ".key";
        string pubFile = name + ".pub";
        foreach (string f in new[] { keyFile, pubFile })
        {
            if (File.Exists(f))
            {
                throw new IOException($"{f} exists already; a key is never overwritten");
            }
        }

        (string privatePem, string publicPem) = NewKeyPair();
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var writer = new StreamWriter(keyFile, new UTF8Encoding(false), options))
        {
            writer.Write(privatePem + "\n");
        }

        File.WriteAllText(pubFile, publicPem + "\n", new UTF8Encoding(false));
        return (keyFile, pubFile);
    }
}
