// Rewrites small records in real files. Both sides hand every commit to the operating system, and neither syncs.
const int RecordCount = 1000;
const int RecordSize = 200;
const int ExclusiveRounds = 61;

var folder = Directory.CreateTempSubdirectory("savefs-bench");
try
{
    using var container = new ContainerRecords(Path.Combine(folder.FullName, "records.smfs"));
    using var sqlite = new NativeSqliteRecords(Path.Combine(folder.FullName, "records.db"), exclusive: false);
    using var exclusive = new NativeSqliteRecords(Path.Combine(folder.FullName, "exclusive.db"), exclusive: true);
    using var provider = new SqliteRecords(Path.Combine(folder.FullName, "provider.db"));
    var keys = Enumerable.Range(0, RecordCount).Select(index => $"entities/{index:x}").ToArray();
    var record = new byte[RecordSize];

    // The peer that counts is SQLite's C interface on a file that one process owns, as a save file is: in exclusive locking
    // mode. The same in the default mode, and the ADO.NET provider over the same library, stay as figures of their own. Both
    // sides write to the same disk as everyone else on a busy machine, so these take more rounds for their median to hold.
    Figure.Ratio(
        "savefs-batch-vs-sqlite-exclusive", Rewriting(container.Write, RecordCount), Rewriting(exclusive.Write, RecordCount),
        limit: Limit.AtMost(0.35), rounds: ExclusiveRounds);
    // A commit of one record is mostly the one kernel write that both sides make, about 60 % of it, and that write swings with
    // the disk's other users: within one process the figure holds to about 0.01, but its centre moves from process to
    // process, and single runs of one build read 0.36-0.41 here, the guard's value (which may be no looser) among them.
    Figure.Ratio(
        "savefs-commit-vs-sqlite-exclusive", Rewriting(container.Write, 1), Rewriting(exclusive.Write, 1),
        limit: Limit.AtMost(
            0.40, goal: 0.35, because: "most of a commit is its one kernel write, which swings with the disk's other users"),
        rounds: ExclusiveRounds);
    Figure.Ratio(
        "savefs-batch-vs-sqlite", Rewriting(container.Write, RecordCount), Rewriting(sqlite.Write, RecordCount),
        limit: Limit.AtMost(0.6));
    Figure.Ratio(
        "savefs-commit-vs-sqlite", Rewriting(container.Write, 1), Rewriting(sqlite.Write, 1), limit: Limit.AtMost(0.25));
    Figure.Ratio(
        "savefs-batch-vs-sqlite-provider", Rewriting(container.Write, RecordCount), Rewriting(provider.Write, RecordCount),
        limit: Limit.None);
    Figure.Ratio(
        "savefs-commit-vs-sqlite-provider", Rewriting(container.Write, 1), Rewriting(provider.Write, 1), limit: Limit.None);

    // Last, the same records through both: each key must read back the same bytes from the container and from the table.
    Random.Shared.NextBytes(record);
    container.Write(keys, record);
    foreach (var table in new[] { sqlite, exclusive })
    {
        table.Write(keys, record);
        var rows = table.ReadAll();
        if (rows.Count != RecordCount || keys.Any(key => !container.Read(key).AsSpan().SequenceEqual(rows[key])))
            throw new InvalidOperationException("The container and the table hold other records.");
    }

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
