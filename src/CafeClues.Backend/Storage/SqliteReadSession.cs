/*
 * Looks up one entry by exact name on a connection that stays open between calls. Get changes the
 * shared parameter, so a session serves one call at a time; SqliteEntryStore ensures this by
 * removing it from its bag during a read.
 */
using Microsoft.Data.Sqlite;

namespace CafeClues.Server.Storage;

/// <summary>A reader connection with its prepared look-up, reused across requests.</summary>
internal sealed class SqliteReadSession : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteParameter _name;

    public SqliteReadSession(string connectionString)
    {
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        using (SqliteCommand pragma = _connection.CreateCommand())
        {
            // Makes SQLite reject writes on this connection.
            pragma.CommandText = "PRAGMA query_only = ON;";
            pragma.ExecuteNonQuery();
        }

        _select = _connection.CreateCommand();
        _select.CommandText = "SELECT data, is_content, secret_salt, secret_hash FROM entries WHERE name = $name;";
        _name = _select.Parameters.Add("$name", SqliteType.Text);
        // Compiled once here, after the parameter has its type; later calls only change the value.
        _select.Prepare();
    }

    public StoredEntry? Get(string name)
    {
        _name.Value = name;
        using SqliteDataReader reader = _select.ExecuteReader();
        // Names are unique, so one row at most can match.
        if (!reader.Read())
        {
            return null;
        }

        string data = reader.GetString(0);
        bool isContent = reader.GetInt64(1) != 0;
        byte[]? salt = reader.IsDBNull(2) ? null : (byte[])reader.GetValue(2);
        byte[]? hash = reader.IsDBNull(3) ? null : (byte[])reader.GetValue(3);
        return new StoredEntry(name, data, isContent, salt, hash);
    }

    public void Dispose()
    {
        _select.Dispose();
        _connection.Dispose();
    }
}
