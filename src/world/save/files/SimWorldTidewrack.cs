using Tidewrack;
using Tidewrack.DefaultImpl;

namespace Lumwick.Orvu.SimWorld;

/// <summary>A root record in a world save file.</summary>
public interface ISimWorldTidewrack : ITidewrack
{
    SimWorldSvSerializer SWSerializer { get; }

    SWBackupService SWBackupService { get; }

    /// <summary>Who has loaded or saved, and whether through the asynchronous form.</summary>
    readonly record struct EventArgs(ISimWorldTidewrack Tidewrack, bool IsAsync);
}

/// <summary>A save could be read neither from its file nor from a backup, and no new one could be made.</summary>
public sealed class UnableToLoadDataException(string message, Exception? innerException = null) : Exception(message,
    innerException);

/// <summary>
/// Owns a root record and its save file. A load falls back on backups, and after a failed save the file saves the record whole
/// again.
/// </summary>
public class SimWorldTidewrack<T> : Tidewrack<T>, ISimWorldTidewrack
    where T : SerializeRoot, new()
{
    private const int MaxLoadAttempts = 5;

    private readonly Logger _logger = LoggerMan.GetOrCreateLogger(nameof(SimWorldTidewrack<>));

    /// <summary>Opens the save file of that id. Nothing is read until <see cref="Load"/>.</summary>
    public SimWorldTidewrack(string id)
        : this(id, string.IsNullOrEmpty(id) ? throw new ArgumentNullException(nameof(id)) : new(id))
    {
    }

    public SimWorldTidewrack(string id, SimWorldSvSerializer serializer)
        : base(id, serializer)
    {
        CentralSaveProcessor.Instance.AddTidewrack(this);
        BackupService = new SWBackupService(id, serializer);
    }

    public SimpleEvent<ISimWorldTidewrack.EventArgs> OnDataLoaded { get; } = new();

    /// <summary>Raised by an explicit save, and not by the saving of single changes.</summary>
    public SimpleEvent<ISimWorldTidewrack.EventArgs> OnDataSaved { get; } = new();

    public SimWorldSvSerializer SWSerializer => (SimWorldSvSerializer)Serializer;

    public SWBackupService SWBackupService => (SWBackupService)BackupService!;

    /// <exception cref="UnableToLoadDataException">
    /// The ladder of backups is used up, or cannot go on: its inner exception says why.
    /// </exception>
    public override void Load()
    {
        for (var attempt = 1; TryLoad() is { } failure; attempt++)
            FallBack(failure, attempt);

        KeepData();
        OnDataLoaded.Trigger(new(this, IsAsync: false));
    }

    /// <summary>Loads on the job queue. Cancelled, it ends without an error and without data.</summary>
    /// <exception cref="UnableToLoadDataException">As <see cref="Load"/>.</exception>
    public override async Task LoadAsync(CancellationToken token = default)
    {
        for (var attempt = 1; await TryLoadAsync(token) is { } failure; attempt++)
        {
            if (failure is OperationCanceledException)
                return;

            FallBack(failure, attempt);
        }

        KeepData();
        OnDataLoaded.Trigger(new(this, IsAsync: true));
    }

    /// <summary>Saves the record, and has the file backed up within a few seconds.</summary>
    public override void Save()
    {
        KeepData();
        base.Save();
        OnDataSaved.Trigger(new(this, IsAsync: false));
    }

    /// <inheritdoc cref="Save"/>
    public override async Task SaveAsync(CancellationToken token = default)
    {
        KeepData();
        await base.SaveAsync(token);
        OnDataSaved.Trigger(new(this, IsAsync: true));
    }

    /// <summary>Closes the file. Later changes of the record are not saved.</summary>
    public override void Dispose()
    {
        try
        {
            // First, so that the errors of the saves that are still queued are heard.
            base.Dispose();
        }
        finally
        {
            if (Data is not null)
                SWSerializer.Forget(Data);

            OnDataLoaded.RemoveAllListeners();
            OnDataSaved.RemoveAllListeners();
            CentralSaveProcessor.InstanceMaybe?.RemoveTidewrack(this);
            Data?.SetSerializer(null);
        }
    }

    private Exception? TryLoad()
    {
        try
        {
            base.Load();
            return null;
        }
        catch (Exception failure)
        {
            return failure;
        }
    }

    private async Task<Exception?> TryLoadAsync(CancellationToken token)
    {
        try
        {
            await base.LoadAsync(token);
            return null;
        }
        catch (Exception failure)
        {
            return failure;
        }
    }

    /// <summary>
    /// Goes down the ladder after a failed load, or gives up. A step of the ladder that cannot be made (a save that would not
    /// open cannot be kept aside, so that no backup may take its place yet) gives up too, with that failure inside.
    /// </summary>
    private void FallBack(Exception failure, int attempt)
    {
        // A file that a failed write left behind may fail a read for its device's sake. A backup would lose what the file has
        // since.
        var canRetry = SWSerializer.CanRetry && !SWSerializer.MissesWrites;
        if (canRetry)
        {
            _logger.Error("读取存档出错，准备加载备份文件：\n{0}", failure);
            try
            {
                SWSerializer.TryLoadBackup();
            }
            catch (Exception stepFailure)
            {
                throw new UnableToLoadDataException($"无法读取存档: {SWSerializer.FilePath}", stepFailure);
            }
        }

        if (!canRetry || attempt == MaxLoadAttempts)
            throw new UnableToLoadDataException($"无法读取存档: {SWSerializer.FilePath}", failure);
    }

    /// <summary>
    /// Has the file save the record whole again after a failed write; a new record is kept from its first save, which comes
    /// within its load.
    /// </summary>
    private void KeepData()
    {
        if (Data is not null)
            SWSerializer.Keep(Data);
    }
}
