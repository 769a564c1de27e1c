using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace CafeClues.Engine.Net;

/// <summary>Reads the certificate authority of a backend that signs its own certificates.</summary>
public static class TrustedAuthority
{
    /// <summary>Largest authority file read; a PEM file of a few certificates is a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Every certificate of a PEM file.</summary>
    /// <exception cref="InvalidDataException">The file cannot be read or holds no certificate.</exception>
    public static X509Certificate2Collection Load(string pemFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(pemFile);
        var authorities = new X509Certificate2Collection();
        try
        {
            string text = System.Text.Encoding.UTF8.GetString(Persistence.BoundedFile.ReadAllBytes(pemFile, MaxFileBytes));
            authorities.ImportFromPem(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            throw new InvalidDataException($"cannot read the certificate authority {pemFile}: {e.Message}", e);
        }

        if (authorities.Count == 0)
        {
            throw new InvalidDataException($"{pemFile} holds no PEM certificate");
        }

        return authorities;
    }
}
