using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace CafeClues.Server.Tests.Postgres;

/// <summary>
/// The PostgreSQL the tests use: the one CAFECLUES_TEST_POSTGRES names (postgres://USER@HOST:PORT/DB), else a
/// server of the tests' own, started from the distribution's binaries in a temporary data folder on a free
/// loopback port and stopped at the end. Every test gets a database of its own on it.
/// </summary>
public sealed class PostgresServer : IAsyncDisposable
{
    /// <summary>The environment variable naming a PostgreSQL to use instead of starting one.</summary>
    public const string Variable = "CAFECLUES_TEST_POSTGRES";

    private const string User = "cafeclues";

    private readonly string? _dataFolder;
    private readonly string? _bin;
    private readonly NpgsqlConnectionStringBuilder _admin;

    private PostgresServer(string address, string? dataFolder, string? bin)
    {
        Address = address;
        _dataFolder = dataFolder;
        _bin = bin;
        _admin = Storage.PostgresAddress.Parse(address);
        _admin.Pooling = false;
    }

    /// <summary>Why the PostgreSQL tests cannot run here; null when they can.</summary>
    public static string? Unavailable =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } || FindBinaries() is not null
            ? null
            : $"no PostgreSQL: set {Variable}=postgres://USER@127.0.0.1:PORT/DB or install the postgresql package";

    /// <summary>The address of the server's first database (the one given, or "postgres").</summary>
    public string Address { get; }

    /// <summary>Whether this server was started by the tests (and so may be stopped and started again).</summary>
    public bool IsOwn => _dataFolder is not null;

    /// <summary>Why no server of the tests' own (one they may stop and start) can be started here; null when one can.</summary>
    public static string? OwnUnavailable =>
        FindBinaries() is null ? "no PostgreSQL binaries (/usr/lib/postgresql/*/bin): install the postgresql package" : null;

    public static async Task<PostgresServer> StartAsync()
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given)
        {
            return new PostgresServer(given, null, null);
        }

        return await StartOwnAsync();
    }

    /// <summary>A server of the tests' own, whatever CAFECLUES_TEST_POSTGRES says.</summary>
    public static async Task<PostgresServer> StartOwnAsync()
    {
        string bin = FindBinaries() ?? throw new InvalidOperationException(Unavailable);
        string folder = Path.Combine(Path.GetTempPath(), "cafeclues-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int port = FreePort();
        var server = new PostgresServer($"postgres://{User}@127.0.0.1:{port}/postgres", folder, bin);
        if (Environment.UserName == "root")
        {
            await RunAsync("chown", ["postgres", folder]);
        }

        await server.RunPostgresAsync("initdb", ["-D", server.Data, "-U", User, "--auth=trust", "--no-sync", "-E", "UTF8"]);
        await server.StartAgainAsync(port);
        return server;
    }

    private string Data => Path.Combine(_dataFolder!, "data");

    private int Port => _admin.Port;

    /// <summary>A fresh, empty database on the server; its address.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        string name = "t_" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(_admin.ConnectionString);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await create.ExecuteNonQueryAsync();
        var uri = new UriBuilder(Address) { Path = "/" + name };
        return uri.Uri.ToString().TrimEnd('/');
    }

    /// <summary>Stops the server at once, as a crash would (the instances lose their connections mid-request).</summary>
    public Task StopImmediatelyAsync() => RunPostgresAsync("pg_ctl", ["-D", Data, "-m", "immediate", "-w", "stop"]);

    /// <summary>
    /// Kills the server with SIGKILL, its main process and every process it started, as a crash of the machine's
    /// database would: no shutdown, no checkpoint; the next start recovers from the log.
    /// </summary>
    public async Task KillAsync()
    {
        string pidFile = Path.Combine(Data, "postmaster.pid");
        int main = int.Parse((await File.ReadAllLinesAsync(pidFile))[0], System.Globalization.CultureInfo.InvariantCulture);
        var doomed = new List<Process> { Process.GetProcessById(main) };
        foreach (string stat in Directory.GetDirectories("/proc").Select(d => Path.Combine(d, "stat")))
        {
            try
            {
                // "PID (NAME) STATE PPID ...": the name may hold spaces, the fields after it do not
                string text = await File.ReadAllTextAsync(stat);
                string[] after = text[(text.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(after[1], System.Globalization.CultureInfo.InvariantCulture) == main)
                {
                    doomed.Add(Process.GetProcessById(int.Parse(text[..text.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture)));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException)
            {
                // a process that ended meanwhile, or no process at all
            }
        }

        foreach (Process process in doomed)
        {
            using (process)
            {
                try
                {
                    process.Kill();
                    await process.WaitForExitAsync();
                }
                catch (InvalidOperationException)
                {
                    // gone already
                }
            }
        }
    }

    /// <summary>Starts the stopped server again on its port.</summary>
    public Task StartAgainAsync() => StartAgainAsync(Port);

    public async ValueTask DisposeAsync()
    {
        if (_dataFolder is null)
        {
            return;
        }

        try
        {
            await RunPostgresAsync("pg_ctl", ["-D", Data, "-m", "immediate", "-w", "stop"]);
        }
        catch (InvalidOperationException)
        {
            // already stopped
        }

        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the system's temporary folder is cleaned later
        }
    }

    private async Task StartAgainAsync(int port)
    {
        await RunPostgresAsync("pg_ctl", [
            "-D", Data, "-w", "-t", "60", "-l", Path.Combine(_dataFolder!, "log"),
            "-o", $"-p {port} -k {_dataFolder} -c listen_addresses=127.0.0.1 -c max_connections=300", "start"]);
    }

    private Task RunPostgresAsync(string tool, string[] args)
    {
        string path = Path.Combine(_bin!, tool);
        return Environment.UserName == "root" ? RunAsync("runuser", ["-u", "postgres", "--", path, .. args]) : RunAsync(path, args);
    }

    private static async Task RunAsync(string file, string[] args)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {process.ExitCode}: {await error}{await output}");
        }
    }

    private static string? FindBinaries()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root))
        {
            return null;
        }

        return Directory.GetDirectories(root)
            .Select(version => Path.Combine(version, "bin"))
            .Where(bin => File.Exists(Path.Combine(bin, "initdb")) && File.Exists(Path.Combine(bin, "pg_ctl")))
            .OrderByDescending(bin => bin, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

/// <summary>The PostgreSQL server shared by the tests of the "Postgres" collection.</summary>
public sealed class PostgresFixture : IAsyncLifetime
{
    private PostgresServer? _server;

    public PostgresServer Server => _server ?? throw new InvalidOperationException(PostgresServer.Unavailable ?? "the server is not started");

    public async Task InitializeAsync()
    {
        if (PostgresServer.Unavailable is null)
        {
            _server = await PostgresServer.StartAsync();
        }
    }

    public async Task DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }
}

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>
{
    public const string Name = "Postgres";
}

/// <summary>A fact that needs PostgreSQL: skipped, with the reason, where there is none.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        Skip = PostgresServer.Unavailable;
    }
}

/// <summary>A fact that stops and starts a PostgreSQL of its own: skipped, with the reason, where none can be started.</summary>
public sealed class OwnPostgresFactAttribute : FactAttribute
{
    public OwnPostgresFactAttribute()
    {
        Skip = PostgresServer.OwnUnavailable;
    }
}

/// <summary>A fact that needs PostgreSQL and nginx: skipped, with the reason, where either is missing.</summary>
public sealed class PostgresAndNginxFactAttribute : FactAttribute
{
    public PostgresAndNginxFactAttribute()
    {
        Skip = PostgresServer.Unavailable
            ?? (CafeClues.TestSupport.NginxProxy.Find() is null ? "no nginx: install the nginx package (apt-get install nginx)" : null);
    }
}

/// <summary>A theory that needs PostgreSQL: skipped, with the reason, where there is none.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        Skip = PostgresServer.Unavailable;
    }
}
