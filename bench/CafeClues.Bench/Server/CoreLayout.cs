using System.Diagnostics;
using System.Globalization;
using System.Net;
using CafeClues.Server.Storage;
using Npgsql;

namespace CafeClues.Bench.Server;

/// <summary>
/// Disjoint cores for the parts of a fleet measurement on one machine ("--pin"): the load generator (this process),
/// nginx, each instance and PostgreSQL, each on cores of its own, so that an instance added brings cores of its own
/// as it would on a machine of its own, and the parts do not take turns on the same cores. An instance keeps its core
/// whatever the count, so that one instance is measured on as much as each of four.
/// </summary>
public sealed class CoreLayout
{
    private CoreLayout(string load, string nginx, string[] instances, string postgres)
    {
        Load = load;
        Nginx = nginx;
        Instances = instances;
        Postgres = postgres;
    }

    /// <summary>The load generator's cores (a taskset list).</summary>
    public string Load { get; }

    public string Nginx { get; }

    /// <summary>The cores of instance i (and of the hello beside it, measured in turns with it).</summary>
    public IReadOnlyList<string> Instances { get; }

    public string Postgres { get; }

    /// <summary>
    /// One core for each of <paramref name="maxInstances"/> instances (a one-core machine each), and the cores left
    /// shared between the load generator, nginx and PostgreSQL, about a third each; null when fewer than three are left.
    /// </summary>
    public static CoreLayout? Plan(int cores, int maxInstances)
    {
        int rest = cores - maxInstances;
        if (maxInstances < 1 || rest < 3)
        {
            return null;
        }

        int load = (rest + 2) / 3;
        int nginx = Math.Max(1, (rest - load) / 2);
        var instances = new string[maxInstances];
        for (int i = 0; i < maxInstances; i++)
        {
            instances[i] = Range(load + nginx + i, 1);
        }

        int first = load + nginx + maxInstances;
        return new CoreLayout(Range(0, load), Range(load, nginx), instances, Range(first, cores - first));
    }

    public override string ToString() =>
        $"load generator on cores {Load}, nginx on {Nginx}, instances on {string.Join(" / ", Instances)}, PostgreSQL on {Postgres}";

    /// <summary>
    /// Puts the PostgreSQL server of <paramref name="db"/> (on this machine) on its cores: its postmaster, and with
    /// it every server process it starts from then on, and the processes it already runs. False when it is not local.
    /// </summary>
    public async Task<bool> PinPostgresAsync(string db, TextWriter output)
    {
        NpgsqlConnectionStringBuilder settings = PostgresAddress.Parse(db);
        if (!(settings.Host is "localhost" || (IPAddress.TryParse(settings.Host, out IPAddress? address) && IPAddress.IsLoopback(address))))
        {
            output.WriteLine("  PostgreSQL is not on this machine: not pinned");
            return false;
        }

        int backend;
        await using (var connection = new NpgsqlConnection(settings.ConnectionString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("SELECT pg_backend_pid()", connection);
            backend = (int)(await command.ExecuteScalarAsync() ?? 0);
        }

        int postmaster = ParentOf(backend);
        var pids = new List<int> { postmaster };
        foreach (string folder in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid != postmaster && ParentOf(pid) == postmaster)
            {
                pids.Add(pid);
            }
        }

        foreach (int pid in pids)
        {
            await PinAsync(pid, Postgres);
        }

        output.WriteLine($"  PostgreSQL (postmaster {postmaster} and {pids.Count - 1} processes of it) pinned to cores {Postgres}");
        return true;
    }

    /// <summary>Puts this process, every thread of it (and so those it starts later), on the load generator's cores.</summary>
    public Task PinLoadGeneratorAsync() => PinAsync(Environment.ProcessId, Load);

    private static async Task PinAsync(int pid, string cpus)
    {
        using Process taskset = Process.Start(new ProcessStartInfo("taskset", ["-a", "-p", "-c", cpus, pid.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("taskset did not start");
        await taskset.StandardOutput.ReadToEndAsync();
        await taskset.WaitForExitAsync();
    }

    private static int ParentOf(int pid)
    {
        try
        {
            // /proc/PID/stat: "PID (COMMAND) STATE PPID ..."; the command may hold spaces and parentheses
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            string[] rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return int.Parse(rest[1], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return -1;
        }
        catch (UnauthorizedAccessException)
        {
            return -1;
        }
    }

    private static string Range(int first, int count) =>
        count == 1 ? first.ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{first}-{first + count - 1}");
}
