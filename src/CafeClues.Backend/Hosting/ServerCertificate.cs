using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace CafeClues.Server.Hosting;

/// <summary>The certificate served on https:// addresses, read from PEM files, with the chain that follows it.</summary>
public sealed class ServerCertificate : IDisposable
{
    private ServerCertificate(X509Certificate2 certificate, X509Certificate2Collection chain)
    {
        Certificate = certificate;
        Chain = chain;
    }

    public X509Certificate2 Certificate { get; }

    /// <summary>The further certificates of the file (intermediate authorities), sent with the server's own.</summary>
    public X509Certificate2Collection Chain { get; }

    /// <summary>
    /// Reads the first certificate of <paramref name="certificatePath"/> and its private key, from
    /// <paramref name="keyPath"/> or, when that is null, from the certificate file itself.
    /// </summary>
    /// <exception cref="InvalidDataException">The files do not hold a usable certificate and key.</exception>
    public static ServerCertificate Load(string certificatePath, string? keyPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(certificatePath);
        foreach (string? file in new[] { certificatePath, keyPath })
        {
            if (file is not null && !File.Exists(file))
            {
                throw new FileNotFoundException($"Certificate file not found: {file}", file);
            }
        }

        X509Certificate2 certificate;
        var chain = new X509Certificate2Collection();
        try
        {
            certificate = X509Certificate2.CreateFromPemFile(certificatePath, keyPath);
            chain.ImportFromPemFile(certificatePath);
        }
        catch (CryptographicException e)
        {
            string where = keyPath is null ? certificatePath + " (give the key with --cert-key when it is in a file of its own)" : certificatePath + " and " + keyPath;
            throw new InvalidDataException($"No certificate with its private key could be read from {where}: {e.Message}", e);
        }

        if (!certificate.HasPrivateKey)
        {
            certificate.Dispose();
            throw new InvalidDataException($"The certificate in {certificatePath} comes without its private key.");
        }

        if (OperatingSystem.IsWindows())
        {
            // The TLS layer of Windows cannot use a key that lives only in memory; a PKCS#12 round trip persists it.
            using X509Certificate2 ephemeral = certificate;
            certificate = X509CertificateLoader.LoadPkcs12(ephemeral.Export(X509ContentType.Pkcs12), null);
        }

        // The first certificate of the file is the server's own; the rest is its chain.
        if (chain.Count > 0)
        {
            chain[0].Dispose();
            chain.RemoveAt(0);
        }

        return new ServerCertificate(certificate, chain);
    }

    public void Dispose()
    {
        Certificate.Dispose();
        foreach (X509Certificate2 link in Chain)
        {
            link.Dispose();
        }
    }
}
