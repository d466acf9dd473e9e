/*
 * Stores records as rows of a table through the ADO.NET provider. The constructor opens the
 * connection and makes the table and three commands, which every Write reuses: begin, one upsert a
 * record, commit. The two parameter objects belong to the upsert and are shared by all calls, so
 * calls must not overlap.
 */
using Microsoft.Data.Sqlite;

namespace Orvu.Benchmarks;

/// <summary>Records as the rows of a table, written through prepared statements.</summary>
internal sealed class SqliteRecords : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _commit;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _value;

    public SqliteRecords(string path)
    {
        // Without pooling, disposing the connection closes the database file, so that its folder
        // can be deleted afterwards.
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _connection.Open();
        // The table is created unconditionally, so the path must not already hold one of that
        // name: the constructor would throw.
        using var setUp = new SqliteCommand(
            "PRAGMA journal_mode = WAL; PRAGMA synchronous = OFF; CREATE TABLE records (key TEXT PRIMARY KEY, value BLOB)",
            _connection);
        setUp.ExecuteNonQuery();

        _begin = new SqliteCommand("BEGIN", _connection);
        _commit = new SqliteCommand("COMMIT", _connection);
        _upsert = new SqliteCommand(
            "INSERT INTO records VALUES ($key, $value) ON CONFLICT DO UPDATE SET value = $value", _connection);
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _value = _upsert.Parameters.Add("$value", SqliteType.Blob);
    }

    public void Write(ReadOnlySpan<string> keys, ReadOnlySpan<byte[]> records)
    {
        _begin.ExecuteNonQuery();
        // The keys set the count: records needs at least as many entries, and a key given twice
        // keeps its last value.
        for (var i = 0; i < keys.Length; i++)
        {
            (_key.Value, _value.Value) = (keys[i], records[i]);
            _upsert.ExecuteNonQuery();
        }

        _commit.ExecuteNonQuery();
    }

    /// <summary>Every record by its key.</summary>
    public Dictionary<string, byte[]> ReadAll()
    {
        using var select = new SqliteCommand("SELECT key, value FROM records", _connection);
        using var reader = select.ExecuteReader();
        var records = new Dictionary<string, byte[]>();
        while (reader.Read())
            records[reader.GetString(0)] = (byte[])reader.GetValue(1);

        return records;
    }

    public void Dispose() => _connection.Dispose();
}
