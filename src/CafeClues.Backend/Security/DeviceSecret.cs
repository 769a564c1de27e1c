using System.Security.Cryptography;
using System.Text;

namespace CafeClues.Server.Security;

/// <summary>
/// Hashing and checking of device secrets. The secrets are long random texts chosen by the game,
/// so a salted SHA-256 is enough; only salt and hash are ever stored.
/// </summary>
public static class DeviceSecret
{
    /// <summary>Header that carries the device secret.</summary>
    public const string HeaderName = "X-Device-Secret";

    /// <summary>Shortest secret accepted for binding.</summary>
    public const int MinLength = 16;

    /// <summary>Longest secret accepted.</summary>
    public const int MaxLength = 256;

    private const int SaltBytes = 16;

    private const int StackLimit = 1024;

    /// <summary>Whether a secret has an acceptable length and only visible ASCII characters.</summary>
    public static bool IsWellFormed(string? secret)
    {
        if (secret is null || secret.Length < MinLength || secret.Length > MaxLength)
        {
            return false;
        }

        foreach (char c in secret)
        {
            if (c < '!' || c > '~')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A fresh random salt for a new binding.</summary>
    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SaltBytes);

    /// <summary>SHA-256 of the salt followed by the secret's UTF-8 bytes.</summary>
    public static byte[] Hash(byte[] salt, string secret)
    {
        byte[] secretBytes = Encoding.UTF8.GetBytes(secret);
        byte[] input = new byte[salt.Length + secretBytes.Length];
        salt.CopyTo(input, 0);
        secretBytes.CopyTo(input, salt.Length);
        byte[] hash = SHA256.HashData(input);
        CryptographicOperations.ZeroMemory(input);
        CryptographicOperations.ZeroMemory(secretBytes);
        return hash;
    }

    /// <summary>Whether <paramref name="secret"/> is the one bound with this salt and hash (constant-time compare).</summary>
    public static bool Matches(byte[] salt, byte[] hash, string secret)
    {
        // Checked on every read of a save: on the stack, without the copies of Hash, for any secret of an accepted length.
        int most = salt.Length + Encoding.UTF8.GetMaxByteCount(secret.Length);
        if (most > StackLimit)
        {
            return CryptographicOperations.FixedTimeEquals(Hash(salt, secret), hash);
        }

        Span<byte> input = stackalloc byte[most];
        salt.CopyTo(input);
        int length = salt.Length + Encoding.UTF8.GetBytes(secret, input[salt.Length..]);
        Span<byte> candidate = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(input[..length], candidate);
        CryptographicOperations.ZeroMemory(input);
        return CryptographicOperations.FixedTimeEquals(candidate, hash);
    }
}
