// Rewrites small records in real files. Both sides hand every commit to the operating system, and neither syncs.
const int RecordCount = 1000;
const int RecordSize = 200;

var folder = Directory.CreateTempSubdirectory("savefs-bench");
try
{
    using var container = new ContainerRecords(Path.Combine(folder.FullName, "records.smfs"));
    using var sqlite = new SqliteRecords(Path.Combine(folder.FullName, "records.db"));
    var keys = Enumerable.Range(0, RecordCount).Select(index => $"entities/{index:x}").ToArray();
    var record = new byte[RecordSize];

    Figure.Ratio("savefs-batch-vs-sqlite", Rewriting(container.Write, RecordCount), Rewriting(sqlite.Write, RecordCount));
    Figure.Ratio("savefs-commit-vs-sqlite", Rewriting(container.Write, 1), Rewriting(sqlite.Write, 1));

    // The content differs each time, because SQLite does not write a page that stays the same.
    Action Rewriting(Action<ReadOnlySpan<string>, byte[]> write, int perTransaction)
    {
        var next = 0;
        return () =>
        {
            Random.Shared.NextBytes(record);
            write(keys.AsSpan(next, perTransaction), record);
            next = (next + perTransaction) % RecordCount;
        };
    }
}
finally
{
    folder.Delete(recursive: true);
}
