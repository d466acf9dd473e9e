// Rewrites small records in real files, each at every write with other bytes. Both sides hand every commit to the operating
// system, and neither syncs, but in the synced figures, where both wait for the device as a world save does. Where neither
// syncs, each side's work is its own code and the kernel's copies into the system's cache, all on this thread: those figures
// read this thread's processor time, which a busy machine's turns for other programs and its holding back of writers while
// the cache drains to the disk do not stretch, since those fall unevenly on the side that happens to be running.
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
    using var variedContainer = new ContainerRecords(Path.Combine(folder.FullName, "varied.smfs"));
    using var variedExclusive = new NativeSqliteRecords(Path.Combine(folder.FullName, "varied.db"), exclusive: true);
    using var variedSynced = new ContainerRecords(Path.Combine(folder.FullName, "varied-synced.smfs"), writeThrough: true);
    using var variedFull = new NativeSqliteRecords(
        Path.Combine(folder.FullName, "varied-full.db"), exclusive: true, synced: true);
    var keys = Enumerable.Range(0, RecordCount).Select(index => $"entities/{index:x}").ToArray();
    var revisions = new Revisions(RecordCount, RecordSize);
    var varied = new Revisions(RecordCount);
    var inContainer = new RecordWriter("container", revisions, keys, container.Write);
    var inSqlite = new RecordWriter("table in the default locking mode", revisions, keys, sqlite.Write);
    var inExclusive = new RecordWriter("table in exclusive locking mode", revisions, keys, exclusive.Write);
    var inProvider = new RecordWriter("table written through the provider", revisions, keys, provider.Write);
    var inSynced = new RecordWriter("container on a write-through host", revisions, keys, synced.Write);
    var inFull = new RecordWriter("table that syncs each commit", revisions, keys, full.Write);
    var inVariedContainer = new RecordWriter("container of records that change size", varied, keys, variedContainer.Write);
    var inVariedExclusive = new RecordWriter("table of records that change size", varied, keys, variedExclusive.Write);
    var inVariedSynced = new RecordWriter(
        "container on a write-through host of records that change size", varied, keys, variedSynced.Write);
    var inVariedFull = new RecordWriter("table that syncs each commit of records that change size", varied, keys, variedFull.Write);
    RecordWriter[] writers =
    [
        inContainer, inSqlite, inExclusive, inProvider, inSynced, inFull, inVariedContainer, inVariedExclusive, inVariedSynced,
        inVariedFull,
    ];
    foreach (var writer in writers)
        writer.Fill();

    // The peer that counts is SQLite's C interface on a file that one process owns, as a save file is: in exclusive locking
    // mode. The same in the default mode, and the ADO.NET provider over the same library, stay as figures of their own. Both
    // sides write to the same disk as everyone else on a busy machine, so these take more rounds for their median to hold.
    // Every commit that changes stored bytes goes through its record, so that it is whole however the host stops: a batch
    // writes its changes twice. The store runs as the player runs it, recompiled from the profiles the runtime gathers: it
    // read 0.39-0.42, where the same code compiled without profiles read 0.49-0.51, its many small steps then left as calls
    // through interfaces and comparers. The peer's work is C compiled ahead of time, which no profile changes.
    Figure.Ratio(
        "savefs-batch-vs-sqlite-exclusive", inContainer.Rewriting(RecordCount), inExclusive.Rewriting(RecordCount),
        limit: Limit.AtMost(0.45, because: "a batch writes its changes to its record and then in place"),
        rounds: ExclusiveRounds, clock: Clock.ThisThread);
    // A commit of one record is mostly its kernel writes, and those swing with the disk's other users: within one process the
    // figure holds to about 0.02, but its centre moves from process to process. It makes three where it made one in place:
    // its record, the head's announcement of it and the change. Runs read 0.77-0.83, where one write in place read 0.35-0.36;
    // compiled without profiles, 0.84-0.87.
    Figure.Ratio(
        "savefs-commit-vs-sqlite-exclusive", inContainer.Rewriting(1), inExclusive.Rewriting(1),
        limit: Limit.AtMost(
            0.9, because: "a commit is mostly its three kernel writes, which swing with the disk's other users"),
        rounds: ExclusiveRounds, clock: Clock.ThisThread);
    Figure.Ratio(
        "savefs-batch-vs-sqlite", inContainer.Rewriting(RecordCount), inSqlite.Rewriting(RecordCount),
        limit: Limit.AtMost(0.6), clock: Clock.ThisThread);
    Figure.Ratio(
        "savefs-commit-vs-sqlite", inContainer.Rewriting(1), inSqlite.Rewriting(1),
        limit: Limit.AtMost(0.5, because: "a commit makes three kernel writes, where the peer takes a lock around its own"),
        clock: Clock.ThisThread);

    // At the durability of a world save: the container on a host file opened with write-through, whose every write reaches
    // the device before it returns, and SQLite waiting for its log at each commit. The container waits three times in a row
    // where the peer waits once, and each wait is a device's, which the disk's other users decide.
    Figure.Ratio(
        "savefs-synced-commit-vs-sqlite-full", inSynced.Rewriting(1), inFull.Rewriting(1),
        limit: Limit.AtMost(SyncedLimit, because: "a commit waits for the device three times, the peer once"),
        rounds: ExclusiveRounds);
    Figure.Ratio(
        "savefs-synced-batch-vs-sqlite-full", inSynced.Rewriting(RecordCount), inFull.Rewriting(RecordCount),
        limit: Limit.AtMost(SyncedBatchLimit, because: "a batch waits for the device at each of its stretches in place"),
        rounds: ExclusiveRounds);
    Figure.Ratio(
        "savefs-batch-vs-sqlite-provider", inContainer.Rewriting(RecordCount), inProvider.Rewriting(RecordCount),
        limit: Limit.None, clock: Clock.ThisThread);
    Figure.Ratio(
        "savefs-commit-vs-sqlite-provider", inContainer.Rewriting(1), inProvider.Rewriting(1), limit: Limit.None,
        clock: Clock.ThisThread);

    // Records of many sizes, half of which change size at every write, as a world's text and lists do. A file keeps its
    // blocks while they hold it, and the writes in place of a commit join across what lies between them, so that a batch
    // makes four or five kernel writes where it made about a thousand (in 600 batches). A commit that changes a record's
    // length makes about four: its record, the announcement, the content and the inode, which lie too far apart to join; the
    // peer makes about two.
    Figure.Ratio(
        "savefs-varied-batch-vs-sqlite-exclusive", inVariedContainer.Rewriting(RecordCount),
        inVariedExclusive.Rewriting(RecordCount),
        limit: Limit.AtMost(0.85, because: "a batch writes its changes to its record and then in place"),
        rounds: ExclusiveRounds, clock: Clock.ThisThread);
    Figure.Ratio(
        "savefs-varied-commit-vs-sqlite-exclusive", inVariedContainer.Rewriting(1), inVariedExclusive.Rewriting(1),
        limit: Limit.AtMost(
            1.2, because: "a commit that changes a record's length makes about four kernel writes, where the peer makes about two",
            goal: 1),
        rounds: ExclusiveRounds, clock: Clock.ThisThread);

    // The same at the durability of a world save. Each kernel write of the container is a wait for the device, where the peer
    // waits once a commit: counted over 600 of each, a commit waits three to five times, a batch four or five times, and each
    // wait is the device's. On a busy machine each wait also ends in a wake-up that waits for a turn at the processor, which
    // the peer pays once a commit, so that the figure cannot stay where it reads on a quiet one: the batch read 0.98-3.3 in
    // three runs beside the machine's other users at loads of 71 to 99, and 3.1-3.2 in three with fifteen busy threads more
    // at loads of 79 to 121, and tends to the ratio of the waits as those turns grow. A commit of three waits to the peer's
    // one read up to 3.3 there, a little over its ratio, for the work between the waits: so the guard stands a wait above
    // the batch's five.
    Figure.Ratio(
        "savefs-varied-synced-batch-vs-sqlite-full", inVariedSynced.Rewriting(RecordCount), inVariedFull.Rewriting(RecordCount),
        limit: Limit.AtMost(
            6,
            because: "a batch waits for the device four or five times, the peer about once, and on a busy machine each wait "
                + "waits for a turn at the processor too",
            goal: 2),
        rounds: ExclusiveRounds);
    Figure.Ratio(
        "savefs-varied-synced-commit-vs-sqlite-full", inVariedSynced.Rewriting(1), inVariedFull.Rewriting(1),
        limit: Limit.AtMost(SyncedLimit, because: "a commit waits for the device three to five times, the peer once"),
        rounds: ExclusiveRounds);

    // Last, what each store holds after its rounds: every key must read back the bytes last written to it.
    inContainer.Check(key => container.Read(key));
    inSynced.Check(key => synced.Read(key));
    inVariedContainer.Check(key => variedContainer.Read(key));
    inVariedSynced.Check(key => variedSynced.Read(key));
    (RecordWriter Writer, Dictionary<string, byte[]> Rows)[] tables =
    [
        (inSqlite, sqlite.ReadAll()), (inExclusive, exclusive.ReadAll()), (inFull, full.ReadAll()),
        (inProvider, provider.ReadAll()), (inVariedExclusive, variedExclusive.ReadAll()),
        (inVariedFull, variedFull.ReadAll()),
    ];
    foreach (var (writer, rows) in tables)
    {
        if (rows.Count != RecordCount)
            throw new InvalidOperationException($"A table holds {rows.Count} records, where {RecordCount} were written.");

        writer.Check(rows.GetValueOrDefault);
    }
}
finally
{
    folder.Delete(recursive: true);
}
