/*
 * Makes a certificate authority and a server certificate signed by it, starts a backend with that
 * certificate on the loopback address, and plays the real game against it twice. One run is given
 * the authority's file and the other is not, so that option is what tells the two results apart.
 * Play gives each run its own data folder and hands back the exit code and the log, from which the
 * test reads whether the connection was made.
 */
using CafeClues.TestSupport;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using CafeClues.Server;
using Xunit.Abstractions;

namespace CafeClues.Desktop.Tests;

/// <summary>The real game against a backend serving HTTPS with a certificate from an authority of its own.</summary>
public sealed class HttpsBackendTests
{
    private readonly ITestOutputHelper _output;

    public HttpsBackendTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public async Task The_game_trusts_the_backends_own_authority_when_given_it_and_no_other_way()
    {
        using var temp = new TempFolder();
        using var authority = Authority();
        using var server = Signed(authority, "127.0.0.1");
        File.WriteAllText(temp.File("ca.pem"), authority.ExportCertificatePem());
        File.WriteAllText(temp.File("server.pem"), server.ExportCertificatePem());
        // The certificate's PEM holds no private key, so the key is written to a file of its own.
        // It is there to export because Signed attaches it.
        File.WriteAllText(temp.File("server.key"), server.GetECDsaPrivateKey()!.ExportPkcs8PrivateKeyPem());
        await using var backend = await BackendServer.StartAsync(new BackendOptions
        {
            Urls = ["https://127.0.0.1:0"],
            DatabasePath = temp.File("backend.db"),
            CertificatePath = temp.File("server.pem"),
            CertificateKeyPath = temp.File("server.key"),
            ConfigureLogging = static _ => { },
        });
        // Port 0 lets the system pick a free port, so the address is known only once the backend
        // has started.
        var url = backend.BaseAddress.AbsoluteUri;

        var trusted = Play(temp, "trusted", ["--backend", url, "--backend-ca", temp.File("ca.pem")]);
        var standard = Play(temp, "standard", ["--backend", url]);

        Assert.Equal(0, trusted.exitCode);
        Assert.Contains("Server time ", trusted.log, StringComparison.Ordinal);
        // with the system's authorities alone the certificate is refused and the clock never arrives
        Assert.Equal(0, standard.exitCode);
        // The text needs its digit here, since the failure line expected next also contains
        // "Server time ".
        Assert.DoesNotContain("Server time 2", standard.log, StringComparison.Ordinal);
        Assert.Contains("Server time request failed", standard.log, StringComparison.Ordinal);
    }

    private (int exitCode, string log) Play(TempFolder temp, string name, string[] args)
    {
        var data = temp.File(name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Tutorial\": -1}");
        // Four game seconds are a quarter of a real second at speed 16. The log is read after Run
        // returns, when the game has exited.
        var r = GameProcess.Run([.. args, "--data-dir", data, .. GameProcess.For(4, temp.Path)]);
        _output.WriteLine(r.stderr);
        return (r.exitCode, File.ReadAllText(Path.Combine(data, "cafeclues.log")));
    }

    private static X509Certificate2 Authority()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Cafe Clues test authority", key, HashAlgorithmName.SHA256);
        // Marks the certificate as an authority without a limit on path length; the 0 is ignored
        // because the argument before it is false.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        // The result carries its private key, which Signed needs for signing. Its validity must
        // enclose the server certificate's, or request.Create throws: five minutes ago to one day
        // ahead holds one minute ago to twelve hours ahead.
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
    }

    private static X509Certificate2 Signed(X509Certificate2 authority, string address)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + address, key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // The game connects by IP address, so the address must be listed as an alternative name;
        // the subject alone would not match.
        names.AddIpAddress(IPAddress.Parse(address));
        request.CertificateExtensions.Add(names.Build());
        // This identifier is the standard one for server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var signed = request.Create(authority, DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddHours(12), [1, 2, 3, 4]);
        // Create returns a certificate without a private key, and a server cannot serve HTTPS
        // without one.
        return signed.CopyWithPrivateKey(key);
    }
}
