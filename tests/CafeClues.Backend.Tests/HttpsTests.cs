/*
 * Checks that the backend serves HTTPS from PEM files and that a certificate it cannot use ends
 * the serve command with a readable error. Both tests make a short-lived certificate with
 * SelfSigned and write what they need to a temporary folder. The first then connects a client and
 * compares the certificate received in the handshake; the second runs the command line in this
 * process and looks at its exit code and error text.
 */
using CafeClues.TestSupport;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace CafeClues.Server.Tests;

public sealed class HttpsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Https_is_served_with_a_pem_certificate_and_its_key(bool keyInItsOwnFile)
    {
        using var folder = new TempFolder();
        using X509Certificate2 certificate = SelfSigned();
        string key = certificate.GetECDsaPrivateKey()!.ExportPkcs8PrivateKeyPem();
        // Without a key file the key follows the certificate in the same PEM and keyPath stays
        // null, so the server has to find it there.
        string certPath = folder.Write("server.pem", certificate.ExportCertificatePem() + "\n" + (keyInItsOwnFile ? "" : key));
        string? keyPath = keyInItsOwnFile ? folder.Write("server.key", key) : null;

        // Port 0 lets the system pick a free port; the client below takes the real one from
        // BaseAddress.
        await using TestBackend backend = await TestBackend.StartAsync(
            new BackendOptions { Urls = ["https://127.0.0.1:0"], CertificatePath = certPath, CertificateKeyPath = keyPath },
            folder);
        using var handler = new SocketsHttpHandler();
        X509Certificate2? seen = null;
        // A self-signed certificate fails the default validation, so the callback accepts it and
        // keeps a copy for the comparison after the request.
        handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, _, _) =>
        {
            seen = cert is null ? null : new X509Certificate2(cert);
            return true;
        };
        using var client = new HttpClient(handler) { BaseAddress = backend.Server.BaseAddress };

        using HttpResponseMessage time = await client.GetAsync("time.php");

        Assert.Equal("https", backend.Server.BaseAddress.Scheme);
        Assert.Equal(HttpStatusCode.OK, time.StatusCode);
        // The thumbprint proves that the configured certificate was served, not merely some
        // certificate.
        Assert.Equal(certificate.Thumbprint, seen?.Thumbprint);
        seen?.Dispose();
    }

    [Theory]
    [InlineData("missing", "not found")]
    [InlineData("no-key", "private key")]
    [InlineData("garbage", "private key")]
    public async Task A_certificate_that_cannot_be_used_stops_the_start_with_a_clear_error(string kind, string message)
    {
        using var folder = new TempFolder();
        using X509Certificate2 certificate = SelfSigned();
        // "no-key" is a good certificate with no key after it. The last arm has proper PEM markers
        // but no usable certificate, and it has no key block either.
        string certPath = kind switch
        {
            "missing" => folder.File("absent.pem"),
            "no-key" => folder.Write("server.pem", certificate.ExportCertificatePem()),
            _ => folder.Write("server.pem", "-----BEGIN CERTIFICATE-----\nbm90IGEgY2VydA==\n-----END CERTIFICATE-----\n"),
        };

        using var output = new StringWriter();
        using var error = new StringWriter();
        // The token is never cancelled, so the call comes back because the start fails, not
        // because it was told to stop.
        int code = await BackendCommandLine.RunAsync(
            ["serve", "--urls", "https://127.0.0.1:0", "--db", folder.File("backend.db"), "--cert", certPath], output, error, CancellationToken.None);

        Assert.Equal(BackendCommandLine.ExitFailure, code);
        Assert.StartsWith("error: ", error.ToString(), StringComparison.Ordinal);
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
    }

    private static X509Certificate2 SelfSigned()
    {
        // The key can be disposed here because CreateSelfSigned returns a certificate that carries
        // its own private key, which the first test exports.
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Starting five minutes back keeps the certificate valid when clocks differ slightly.
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
    }
}
