// Rewrites small records in real files. Both sides hand every commit to the operating system, and neither syncs, but in the
// synced figures, where both wait for the device as a world save does.
const int RecordCount = 1000;
const int RecordSize = 200;
const int ExclusiveRounds = 61;

// Three runs of the synced pair read 2.5-7.7 for a commit and 1.5-5.1 for a batch: a wait for the device swings with the
// disk's other users far more than a kernel write does.
const double SyncedLimit = 10;
const double SyncedBatchLimit = 6;

var folder = Directory.CreateTempSubdirectory("savefs-bench");
try
{
    using var container = new ContainerRecords(Path.Combine(folder.FullName, "records.smfs"));
    using var sqlite = new NativeSqliteRecords(Path.Combine(folder.FullName, "records.db"), exclusive: false);
    using var exclusive = new NativeSqliteRecords(Path.Combine(folder.FullName, "exclusive.db"), exclusive: true);
    using var provider = new SqliteRecords(Path.Combine(folder.FullName, "provider.db"));
    using var synced = new ContainerRecords(Path.Combine(folder.FullName, "synced.smfs"), writeThrough: true);
    using var full = new NativeSqliteRecords(Path.Combine(folder.FullName, "full.db"), exclusive: true, synced: true);
    var keys = Enumerable.Range(0, RecordCount).Select(index => $"entities/{index:x}").ToArray();
    var record = new byte[RecordSize];

    // The peer that counts is SQLite's C interface on a file that one process owns, as a save file is: in exclusive locking
    // mode. The same in the default mode, and the ADO.NET provider over the same library, stay as figures of their own. Both
    // sides write to the same disk as everyone else on a busy machine, so these take more rounds for their median to hold.
    // Every commit that changes stored bytes goes through its record, so that it is whole however the host stops: a batch
    // writes its changes twice, and measured 0.38-0.39 in three runs where the same commits made in place read 0.32-0.33.
    Figure.Ratio(
        "savefs-batch-vs-sqlite-exclusive", Rewriting(container.Write, RecordCount), Rewriting(exclusive.Write, RecordCount),
        limit: Limit.AtMost(0.45, because: "a batch writes its changes to its record and then in place"),
        rounds: ExclusiveRounds);
    // A commit of one record is mostly its kernel writes, and those swing with the disk's other users: within one process the
    // figure holds to about 0.02, but its centre moves from process to process. It makes three where it made one in place:
    // its record, the head's announcement of it and the change. Three runs read 0.77-0.83, where one write in place read
    // 0.35-0.36.
    Figure.Ratio(
        "savefs-commit-vs-sqlite-exclusive", Rewriting(container.Write, 1), Rewriting(exclusive.Write, 1),
        limit: Limit.AtMost(
            0.9, because: "a commit is mostly its three kernel writes, which swing with the disk's other users"),
        rounds: ExclusiveRounds);
    Figure.Ratio(
        "savefs-batch-vs-sqlite", Rewriting(container.Write, RecordCount), Rewriting(sqlite.Write, RecordCount),
        limit: Limit.AtMost(0.6));
    Figure.Ratio(
        "savefs-commit-vs-sqlite", Rewriting(container.Write, 1), Rewriting(sqlite.Write, 1),
        limit: Limit.AtMost(0.5, because: "a commit makes three kernel writes, where the peer takes a lock around its own"));

    // At the durability of a world save: the container on a host file opened with write-through, whose every write reaches
    // the device before it returns, and SQLite waiting for its log at each commit. The container waits three times in a row
    // where the peer waits once, and each wait is a device's, which the disk's other users decide.
    Figure.Ratio(
        "savefs-synced-commit-vs-sqlite-full", Rewriting(synced.Write, 1), Rewriting(full.Write, 1),
        limit: Limit.AtMost(SyncedLimit, because: "a commit waits for the device three times, the peer once"),
        rounds: ExclusiveRounds);
    Figure.Ratio(
        "savefs-synced-batch-vs-sqlite-full", Rewriting(synced.Write, RecordCount), Rewriting(full.Write, RecordCount),
        limit: Limit.AtMost(SyncedBatchLimit, because: "a batch waits for the device at each of its stretches in place"),
        rounds: ExclusiveRounds);
    Figure.Ratio(
        "savefs-batch-vs-sqlite-provider", Rewriting(container.Write, RecordCount), Rewriting(provider.Write, RecordCount),
        limit: Limit.None);
    Figure.Ratio(
        "savefs-commit-vs-sqlite-provider", Rewriting(container.Write, 1), Rewriting(provider.Write, 1), limit: Limit.None);

    // Last, the same records through both: each key must read back the same bytes from the container and from the table.
    Random.Shared.NextBytes(record);
    container.Write(keys, record);
    synced.Write(keys, record);
    if (keys.Any(key => !container.Read(key).AsSpan().SequenceEqual(synced.Read(key))))
        throw new InvalidOperationException("The containers hold other records.");

    foreach (var table in new[] { sqlite, exclusive, full })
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
