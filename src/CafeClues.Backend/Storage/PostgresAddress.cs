using System.Globalization;
using Npgsql;

namespace CafeClues.Server.Storage;

/// <summary>
/// Reads a "postgres://USER[:PASSWORD]@HOST[:PORT]/DB[?sslmode=...&amp;pool=N]" address. A password left out of it is
/// taken from PGPASSWORD (or ~/.pgpass, as the client library does). Shown only masked.
/// </summary>
public static class PostgresAddress
{
    /// <summary>Connections one instance keeps to the database at most, unless the address says pool=N.</summary>
    public const int DefaultPoolSize = 32;

    /// <summary>The connection settings of <paramref name="address"/>; ArgumentException when it cannot be read.</summary>
    public static NpgsqlConnectionStringBuilder Parse(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("postgres" or "postgresql") || uri.Host.Length == 0)
        {
            throw new ArgumentException($"\"{Mask(address)}\" is not an address like postgres://USER@HOST:PORT/DB");
        }

        string database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length == 0 || database.Contains('/', StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{Mask(address)}\" names no database (postgres://USER@HOST:PORT/DB)");
        }

        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host.Trim('[', ']'),
            Port = uri.IsDefaultPort || uri.Port < 0 ? 5432 : uri.Port,
            Database = database,
            MaxPoolSize = DefaultPoolSize,
            MinPoolSize = 0,
            Timeout = 5,
            CommandTimeout = 15,
            NoResetOnClose = true,
            MaxAutoPrepare = 16,
            AutoPrepareMinUsages = 2,
            ApplicationName = "cafeclues-backend",
        };
        string[] user = uri.UserInfo.Split(':', 2);
        if (user[0].Length > 0)
        {
            builder.Username = Uri.UnescapeDataString(user[0]);
        }

        if (user.Length == 2)
        {
            builder.Password = Uri.UnescapeDataString(user[1]);
        }
        else if (Environment.GetEnvironmentVariable("PGPASSWORD") is { Length: > 0 } password)
        {
            builder.Password = password;
        }

        foreach (string pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=', 2);
            string key = Uri.UnescapeDataString(kv[0]);
            string value = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
            switch (key)
            {
                case "sslmode":
                    builder.SslMode = Enum.TryParse(value.Replace("-", "", StringComparison.Ordinal), ignoreCase: true, out SslMode mode)
                        ? mode
                        : throw new ArgumentException($"sslmode \"{value}\" is not one of disable, allow, prefer, require, verify-ca, verify-full");
                    break;
                case "pool":
                    builder.MaxPoolSize = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int pool) && pool is > 0 and <= 1000
                        ? pool
                        : throw new ArgumentException($"pool \"{value}\" is not a number of connections from 1 to 1000");
                    break;
                default:
                    throw new ArgumentException($"unknown setting \"{key}\" in the database address (known: sslmode, pool)");
            }
        }

        return builder;
    }

    /// <summary>The address with its password replaced by "***", for logs and messages.</summary>
    public static string Mask(string address)
    {
        int scheme = address.IndexOf("://", StringComparison.Ordinal);
        int at = address.LastIndexOf('@');
        if (scheme < 0 || at < scheme)
        {
            return address;
        }

        int colon = address.IndexOf(':', scheme + 3);
        return colon < 0 || colon > at ? address : address[..(colon + 1)] + "***" + address[at..];
    }
}
