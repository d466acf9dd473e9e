using SaveFS;
using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// One save file of the world. When it cannot be read, it goes down a ladder of backups and ends at a new, empty file. Changes
/// on the main thread are written at once, and those on other threads are queued.
/// </summary>
public sealed partial class SimWorldSvSerializer : Serializer
{
    public const string FILE_PATH_BASE = "appdata/simworld";
    public const ushort BLOCK_SIZE = 256;

    private const string Extension = ".smfs";
    private const byte AttributeSize = sizeof(int);
    private const int RenewalBudget = 3;

    private readonly Logger _logger = LoggerMan.GetOrCreateLogger(nameof(SimWorldSvSerializer), LogLevel.Info);

    /// <summary>
    /// Held for every use of the file, since backups are copied on a worker. Never wait for the job queue under it.
    /// </summary>
    private readonly Lock _gate = new();

    private Queue<BackupState>? _lowerRungs;

    // Whether a backup or a new file has taken the place of the save that this start found.
    private bool _saveReplaced;

    // Whether the log says that the save's folders could not be flushed, since they last were.
    private bool _unflushedSaid;

    // The folder on the way up from the save that could not be flushed when last tried: those below it were.
    private string? _unflushedFolder;
    private int _renewTimes = RenewalBudget;

    /// <summary>Opens or creates the save file of an id. A damaged file is no error.</summary>
    /// <exception cref="IOException">The file is open elsewhere.</exception>
    /// <exception cref="ArgumentException">The id leads out of the folder of the saves.</exception>
    public SimWorldSvSerializer(string id)
    {
        SavePolicy = SavePolicy.Async;
        FilePath = PathOf(id);
        _logger.Debug("{0}", FilePath);

        var processor = CentralSaveProcessor.Instance;
        if (!DoLoadFileStore())
            TryLoadBackup();

        // Once the save is this serializer's alone: a new file that a crash left beside it never got every root.
        if (FileStore is not null)
            DeleteFresh();

        processor.AddSerializer(this);
    }

    /// <summary>
    /// Raised with the error of a save, a delete, an update or a commit, inside the action that failed, before the file deals
    /// with it itself.
    /// </summary>
    public event Action<SerializeContext?, Exception>? SaveErrorOccurred;

    /// <summary>The rungs of the ladder.</summary>
    public enum BackupState
    {
        /// <summary>The save file itself.</summary>
        None = 0,

        /// <summary>The backup taken after an explicit save.</summary>
        MostRecent = 1,

        /// <summary>The backup taken after the first load of a set-up.</summary>
        MostStable = 2,

        /// <summary>A new file; the damaged one is put aside.</summary>
        Recreate = 3,

        Irreparable = 1024,
    }

    public string FilePath { get; }

    /// <summary>The open file system; null when the ladder has given up, or after disposal.</summary>
    public FileStore? FileStore { get; private set; }

    public override AsyncIO AsyncIO => CentralSaveProcessor.Instance.AsyncIO;

    public bool CanRetry => Rung < BackupState.Irreparable;

    public bool CanRenew => _renewTimes > 0;

    internal BackupState Rung { get; private set; }

    public static Stream GetFileStream(string filePath) => HostFile.OpenExclusive(filePath);

    public string GetFilePath(BackupState state) => FilePath + state switch
    {
        BackupState.MostRecent => ".bak.tmp",
        BackupState.MostStable => ".bak",
        BackupState.Recreate => ".broken",
        _ => "",
    };

    public bool CanLoadFile(BackupState state) => state switch
    {
        BackupState.None or BackupState.Recreate => true,
        BackupState.MostRecent or BackupState.MostStable => File.Exists(GetFilePath(state)),
        _ => false,
    };

    /// <summary>Puts the file of the present rung in the place of the save file, and says whether it opens.</summary>
    public bool DoLoadFileStore()
    {
        using var hold = _gate.EnterScope();
        ForceUnloadCurrentFileStore();
        _logger.Info("trying to load fileStore by backup state: {0}", Rung);
        if (Rung is BackupState.MostRecent or BackupState.MostStable)
            Restore(GetFilePath(Rung));
        else if (Rung == BackupState.Recreate)
            PutAside();

        try
        {
            Open();
            _logger.Info("{0} load successfully!", FilePath);
            return true;
        }
        catch (Exception failure) when (!HostFile.IsBusy(failure))
        {
            _logger.Error(failure);
            return false;
        }
    }

    /// <summary>Goes down the ladder, from below the present rung, until a file opens or no rung is left.</summary>
    public void TryLoadBackup()
    {
        _lowerRungs ??= new([.. BackupsNewestFirst(), BackupState.Recreate, BackupState.Irreparable]);
        while (_lowerRungs.TryDequeue(out var rung))
        {
            Rung = rung;
            if (rung == BackupState.Recreate)
                _logger.Error("当前存档备份状态已不可挽回，现重建全新存档。");
            else if (rung == BackupState.Irreparable)
                _logger.Error("处于各种原因无法加载现有存档，也无法创建全新的存档。");

            if (CanLoadFile(rung) && DoLoadFileStore())
                return;
        }
    }

    /// <summary>
    /// Starts a new, empty file in place of the save, three times at most, and leaves the file behind until every root is in
    /// it: the save stays as it is until then. The action of <paramref name="ctx"/> writes nothing more, but keeps its context
    /// until its walk has ended.
    /// </summary>
    public void RenewFileStore(SerializeContext? ctx)
    {
        using var hold = _gate.EnterScope();
        if (!CanRenew)
            return;

        Abandon(ctx);
        ForceUnloadCurrentFileStore();
        _logger.Info("trying to renew fileStore: {0}, times left: {1}", FilePath, _renewTimes);
        (_fresh, IsBehind, MissesWrites) = (true, true, true);
        if (TryOpenFresh() is { } failure)
            EngineLog.Exception(failure);

        _renewTimes--;
    }

    /// <summary>Closes the file system, by force when it refuses.</summary>
    public void ForceUnloadCurrentFileStore()
    {
        using var hold = _gate.EnterScope();
        (var store, FileStore) = (FileStore, null);
        try
        {
            store?.Dispose();
        }
        catch (Exception)
        {
            CloseByForce(store!);
        }
    }

    public override bool CheckUseAsync() => Engine.IsMainThread && base.CheckUseAsync();

    /// <summary>
    /// Closes the file, also when the world has been torn down already. A file that is behind is saved whole once more first.
    /// </summary>
    public override void Dispose()
    {
        try
        {
            if (CentralSaveProcessor.InstanceMaybe is { } processor)
            {
                processor.RemoveSerializer(this);
                processor.AsyncIO.ForceComplete();
                CatchUp();
            }

            if (IsBehind)
            {
                _logger.Error(
                    "{0}: closed before the file could be written again. What changed since it was last written is lost.",
                    FilePath);
            }
        }
        finally
        {
            ForceUnloadCurrentFileStore();
            DropFresh();
        }
    }

    /// <summary>Hands on what the store holds back. A failure leaves the store in doubt, as a failed commit does.</summary>
    internal void Flush()
    {
        try
        {
            lock (_gate)
                FileStore?.Flush();
        }
        catch (Exception failure)
        {
            OnFailed(null, failure, inCommit: true);
        }
    }

    /// <summary>Copies the file as its last commit left it. Not copied: a closed file, or a new one being filled.</summary>
    internal void CopyTo(string path)
    {
        using var hold = _gate.EnterScope();
        if (FileStore is { } store && !_fresh)
            HostFile.Replace(path, target => store.Backup(target));
    }

    private static string PathOf(string id)
    {
        var folder = $"{Paths.Persistent}/{FILE_PATH_BASE}/";
        var path = folder + id + Extension;
        return Path.GetFullPath(path).StartsWith(Path.GetFullPath(folder), StringComparison.Ordinal)
            ? path
            : throw new ArgumentException($"The save id \"{id}\" leads out of {FILE_PATH_BASE}.", nameof(id));
    }

    /// <summary>Despite its name, the most recent backup is often the older one: few stores ever save explicitly.</summary>
    private BackupState[] BackupsNewestFirst()
    {
        var (recent, stable) = (new FileInfo(GetFilePath(BackupState.MostRecent)),
            new FileInfo(GetFilePath(BackupState.MostStable)));
        return recent.Exists && stable.Exists && stable.LastWriteTimeUtc > recent.LastWriteTimeUtc
            ? [BackupState.MostStable, BackupState.MostRecent]
            : [BackupState.MostRecent, BackupState.MostStable];
    }

    /// <summary>
    /// Opens the save itself. A file that opens empty is new, or was left so by a process that stopped before it wrote into
    /// it, and folders may have been made for it, here or by the start, which nothing tells apart from folders that last: so
    /// its folder and every one above it are flushed before anything is written into it. A save whose file does not say that
    /// its entry lasts has them flushed once it is open. Where they cannot be flushed, every change is written all the same:
    /// nothing is safer for being held back.
    /// </summary>
    private void Open()
    {
        var host = GetFileStream(FilePath);
        var made = host.Length == 0;

        // A file just made is a new entry in its own folder, which an earlier try flushed before it was there.
        if (made)
            _unflushedFolder = null;

        var unflushed = made ? FlushFolders() : null;
        FileStore = new(host, BLOCK_SIZE, AttributeSize, entryLasts: made && unflushed is null);
        if (!made)
            MakeEntryLast();
        else if (unflushed is not null)
            SayUnflushed(unflushed);
    }

    /// <summary>
    /// Flushes the folders of a save whose file does not say that its entry lasts, and has the file say so once they are
    /// flushed: at its opening and before each commit, until then.
    /// </summary>
    private void MakeEntryLast()
    {
        if (FileStore is not { EntryLasts: false } store)
            return;

        if (FlushFolders() is { } unflushed)
        {
            SayUnflushed(unflushed);
            return;
        }

        store.NoteEntryLasts();
        if (_unflushedSaid)
            _logger.Info("{0}: the save's folder is flushed, and the save lasts in it", FilePath);

        _unflushedSaid = false;
    }

    private void SayUnflushed(IOException unflushed)
    {
        if (_unflushedSaid)
            return;

        _unflushedSaid = true;
        _logger.Error(
            "{0}: the save's folder could not be flushed, so a power cut may still take the save from it. Every change is " +
            "written all the same, and the folders are flushed again at the next change and at the next start.\n{1}",
            FilePath, unflushed);
    }

    /// <summary>Flushes the folders of the save, from the one where the last try failed on.</summary>
    /// <returns>Why the folders of the save could not be flushed; null once they are.</returns>
    private IOException? FlushFolders()
    {
        try
        {
            HostFile.MakeLast(FilePath, withFoldersAbove: true, _unflushedFolder);
            _unflushedFolder = null;
            return null;
        }
        catch (FolderNotFlushedException failure)
        {
            _unflushedFolder = failure.Unflushed;
            return failure;
        }
        catch (IOException failure)
        {
            return failure;
        }
    }

    private void Restore(string backup)
    {
        if (!_saveReplaced)
            KeepAside();

        _logger.Info("moving backup file: {0} to {1}", backup, FilePath);
        using var source = File.OpenRead(backup);
        HostFile.Replace(FilePath, source.CopyTo);
        _saveReplaced = true;
    }

    /// <summary>Keeps the save that this start found, before anything takes its place.</summary>
    /// <exception cref="IOException">It cannot be kept, and stays as it is.</exception>
    private void KeepAside()
    {
        if (!File.Exists(FilePath))
            return;

        try
        {
            var kept = UnreadableSaves.Keep(FilePath);
            _logger.Warning("{0} would not open, and is kept as {1}. A backup takes its place.", FilePath, kept);
        }
        catch (FolderNotFlushedException failure)
        {
            throw new IOException(
                $"{FilePath} would not open. It is copied to {failure.Placed}, but the folder could not be flushed after, so " +
                $"the copy may not outlast a power cut, and no backup takes the save's place until it can: " +
                failure.InnerException!.Message,
                failure);
        }
        catch (IOException failure)
        {
            throw new IOException(
                $"{FilePath} would not open, and a backup cannot take its place before it is kept aside: {failure.Message}",
                failure);
        }
    }

    private void PutAside()
    {
        _saveReplaced = true;
        if (!File.Exists(FilePath))
            return;

        var broken = GetFilePath(BackupState.Recreate);
        _logger.Info("moving broken file to {0}", broken);
        HostFile.MoveIntoPlace(FilePath, broken);
    }

    private void CloseByForce(FileStore store)
    {
        try
        {
            store.ForceDispose();
        }
        catch (Exception failure)
        {
            _logger.Error(failure);
        }
    }
}
