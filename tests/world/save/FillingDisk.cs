namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>
/// The device under the save files, which can fill up and free again. While it is full, every write and every growth of a
/// save file fails as a full disk fails it; while it is unreadable, no save file opens.
/// </summary>
internal sealed class FillingDisk : IDisposable
{
    private const int NoSpaceLeft = 28;
    private const string StagedCopy = ".part";

    private readonly List<FileStream> _opened = [];

    public FillingDisk() => HostFile.Interceptor = file =>
    {
        if (IsUnreadable)
        {
            file.Dispose();
            throw Failure(file.Name);
        }

        // Backups open their copies on the queue's worker.
        lock (_opened)
            _opened.Add(file);

        return new WatchedFile(file, beforeWrite: ThrowIfFull, beforeFlush: ThrowIfFlushRefused);
    };

    public bool IsFull { get; set; }

    public bool IsUnreadable { get; set; }

    /// <summary>The writes that the full disk refused, which shows that something tried.</summary>
    public int Refused { get; private set; }

    // How many writes of a save go through before one fails, however much room there is; negative when none is to fail.
    private int _untilFailure = -1;

    // The writes of saves that went through, which tells how many one save makes.
    private int _passed;

    // The name of the file whose flushes fail, and how many more of them do.
    private (string Name, int Times) _refusedFlushes;

    public void Dispose() => HostFile.Interceptor = null;

    /// <summary>Fails the next <paramref name="times"/> flushes of the file of that name.</summary>
    public void FailFlushes(string name, int times) => _refusedFlushes = (name, times);

    /// <summary>How many handles on the file of that name are still open.</summary>
    public int OpenHandles(string name)
    {
        lock (_opened)
            return _opened.Count(file => Path.GetFileName(file.Name) == name && !file.SafeFileHandle.IsClosed);
    }

    /// <summary>
    /// Makes a save that lets <paramref name="passing"/> writes through and fails the one after them, or none for -1, and
    /// answers how many writes it made. A failure that the save does not reach is not kept for what comes after it.
    /// </summary>
    public int FailOneWriteOf(int passing, Action save)
    {
        var before = _passed;
        _untilFailure = passing;
        try
        {
            save();
            return _passed - before;
        }
        finally
        {
            _untilFailure = -1;
        }
    }

    /// <summary>What the file holds now, also while it is open: what a kill at this moment would leave.</summary>
    public byte[] Snapshot(string path)
    {
        lock (_opened)
            return LockedFile.ReadAll(_opened, path);
    }

    private IOException Failure(string path)
    {
        Refused++;
        return new($"No space left on device : '{path}'", NoSpaceLeft);
    }

    private void ThrowIfFlushRefused(FileStream file)
    {
        if (_refusedFlushes.Times > 0 && Path.GetFileName(file.Name) == _refusedFlushes.Name)
        {
            _refusedFlushes.Times--;
            throw new IOException($"Input/output error : '{file.Name}'");
        }
    }

    private void ThrowIfFull(FileStream file, long bytes)
    {
        if (bytes <= 0)
            return;

        if (IsFull)
            throw Failure(file.Name);

        // The copies that backups stage, on the queue's worker, are no writes of a save.
        if (file.Name.EndsWith(StagedCopy, StringComparison.Ordinal))
            return;

        if (_untilFailure == 0)
        {
            _untilFailure = -1;
            throw Failure(file.Name);
        }

        if (_untilFailure > 0)
            _untilFailure--;

        _passed++;
    }
}
