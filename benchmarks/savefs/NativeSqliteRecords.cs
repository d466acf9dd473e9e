using System.Runtime.InteropServices;

namespace Orvu.Benchmarks;

/// <summary>
/// Records as the rows of a table, through SQLite's C interface called directly: the native library that the ADO.NET provider
/// ships, with prepared statements and nothing between.
/// </summary>
internal sealed unsafe partial class NativeSqliteRecords : IDisposable
{
    private const string Library = "e_sqlite3";
    private const int Ok = 0;
    private const int Row = 100;
    private const int Done = 101;
    private const int OpenReadWrite = 0x2;
    private const int OpenCreate = 0x4;

    private readonly nint _database;
    private readonly nint _begin;
    private readonly nint _upsert;
    private readonly nint _commit;

    /// <summary>
    /// Opens the table; an exclusive one keeps its lock from the first write on, as a save file that one process owns would,
    /// and so takes no lock and keeps no shared index of its log for each transaction. A synced one waits at each commit
    /// until its log has reached the device.
    /// </summary>
    public NativeSqliteRecords(string path, bool exclusive, bool synced = false)
    {
        nint database;
        Check(Open(path, &database, OpenReadWrite | OpenCreate, null), "open");
        _database = database;
        if (exclusive)
            Execute("PRAGMA locking_mode = EXCLUSIVE");

        Execute($"PRAGMA journal_mode = WAL; PRAGMA synchronous = {(synced ? "FULL" : "OFF")}");
        Execute("CREATE TABLE records (key TEXT PRIMARY KEY, value BLOB)");
        _begin = Prepare("BEGIN");
        _commit = Prepare("COMMIT");
        _upsert = Prepare("INSERT INTO records VALUES (?1, ?2) ON CONFLICT DO UPDATE SET value = ?2");
    }

    public void Write(ReadOnlySpan<string> keys, ReadOnlySpan<byte[]> records)
    {
        Run(_begin);
        for (var i = 0; i < keys.Length; i++)
        {
            // Both are bound where they lie, and read by the step before the memory can move.
            fixed (char* text = keys[i])
            fixed (byte* value = records[i])
            {
                Check(BindText16(_upsert, 1, text, keys[i].Length * sizeof(char), 0), "bind the key of");
                Check(BindBlob(_upsert, 2, value, records[i].Length, 0), "bind the value of");
                Run(_upsert);
            }
        }

        Run(_commit);
    }

    /// <summary>Every record by its key.</summary>
    public Dictionary<string, byte[]> ReadAll()
    {
        var select = Prepare("SELECT key, value FROM records");
        var records = new Dictionary<string, byte[]>();
        try
        {
            while (Step(select) == Row)
            {
                var key = Marshal.PtrToStringUTF8((nint)ColumnText(select, 0))!;
                records[key] = new ReadOnlySpan<byte>(ColumnBlob(select, 1), ColumnBytes(select, 1)).ToArray();
            }
        }
        finally
        {
            Finalize(select);
        }

        return records;
    }

    public void Dispose()
    {
        Finalize(_begin);
        Finalize(_upsert);
        Finalize(_commit);
        Close(_database);
    }

    private void Run(nint statement)
    {
        var result = Step(statement);
        Reset(statement);
        if (result != Done)
            Check(result, "run a statement of");
    }

    private void Execute(string sql) => Check(Exec(_database, sql, null, null, null), "set up");

    private nint Prepare(string sql)
    {
        nint statement;
        Check(PrepareStatement(_database, sql, -1, &statement, null), "prepare a statement of");
        return statement;
    }

    private void Check(int result, string doing)
    {
        if (result != Ok)
            throw new InvalidOperationException($"SQLite could not {doing} the records: {Marshal.PtrToStringUTF8(ErrorMessage(_database))}");
    }

    [LibraryImport(Library, EntryPoint = "sqlite3_open_v2", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, nint* database, int flags, byte* vfs);

    [LibraryImport(Library, EntryPoint = "sqlite3_exec", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Exec(nint database, string sql, void* callback, void* argument, byte** error);

    [LibraryImport(Library, EntryPoint = "sqlite3_prepare_v2", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int PrepareStatement(nint database, string sql, int length, nint* statement, byte** tail);

    [LibraryImport(Library, EntryPoint = "sqlite3_bind_text16")]
    private static partial int BindText16(nint statement, int index, char* text, int bytes, nint destructor);

    [LibraryImport(Library, EntryPoint = "sqlite3_bind_blob")]
    private static partial int BindBlob(nint statement, int index, byte* value, int bytes, nint destructor);

    [LibraryImport(Library, EntryPoint = "sqlite3_step")]
    private static partial int Step(nint statement);

    [LibraryImport(Library, EntryPoint = "sqlite3_reset")]
    private static partial int Reset(nint statement);

    [LibraryImport(Library, EntryPoint = "sqlite3_column_text")]
    private static partial byte* ColumnText(nint statement, int column);

    [LibraryImport(Library, EntryPoint = "sqlite3_column_blob")]
    private static partial byte* ColumnBlob(nint statement, int column);

    [LibraryImport(Library, EntryPoint = "sqlite3_column_bytes")]
    private static partial int ColumnBytes(nint statement, int column);

    [LibraryImport(Library, EntryPoint = "sqlite3_finalize")]
    private static partial int Finalize(nint statement);

    [LibraryImport(Library, EntryPoint = "sqlite3_close_v2")]
    private static partial int Close(nint database);

    [LibraryImport(Library, EntryPoint = "sqlite3_errmsg")]
    private static partial nint ErrorMessage(nint database);
}
