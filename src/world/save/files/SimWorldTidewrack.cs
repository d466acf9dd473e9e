using SaveFS;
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

/// <summary>Owns a root record and its save file. A load falls back on backups, and a failed save repairs the file.</summary>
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
        serializer.SaveErrorOccurred += OnSaveError;
        BackupService = new SWBackupService(id, serializer);
    }

    public SimpleEvent<ISimWorldTidewrack.EventArgs> OnDataLoaded { get; } = new();

    /// <summary>Raised by an explicit save, and not by the saving of single changes.</summary>
    public SimpleEvent<ISimWorldTidewrack.EventArgs> OnDataSaved { get; } = new();

    public SimWorldSvSerializer SWSerializer => (SimWorldSvSerializer)Serializer;

    public SWBackupService SWBackupService => (SWBackupService)BackupService!;

    /// <summary>Whether the record is all that the file holds, so that the file can be written anew from it.</summary>
    private protected virtual bool OwnsFile => true;

    /// <exception cref="UnableToLoadDataException">The ladder of backups is used up.</exception>
    public override void Load()
    {
        for (var attempt = 1; TryLoad() is { } failure; attempt++)
            FallBack(failure, attempt);

        OnDataLoaded.Trigger(new(this, IsAsync: false));
    }

    /// <summary>Loads on the job queue. Cancelled, it ends without an error and without data.</summary>
    public override async Task LoadAsync(CancellationToken token = default)
    {
        for (var attempt = 1; await TryLoadAsync(token) is { } failure; attempt++)
        {
            if (failure is OperationCanceledException)
                return;

            FallBack(failure, attempt);
        }

        OnDataLoaded.Trigger(new(this, IsAsync: true));
    }

    /// <summary>Saves the record, and has the file backed up within a few seconds.</summary>
    public override void Save()
    {
        base.Save();
        OnDataSaved.Trigger(new(this, IsAsync: false));
    }

    /// <inheritdoc cref="Save"/>
    public override async Task SaveAsync(CancellationToken token = default)
    {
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
            SWSerializer.SaveErrorOccurred -= OnSaveError;
            OnDataLoaded.RemoveAllListeners();
            OnDataSaved.RemoveAllListeners();
            CentralSaveProcessor.InstanceMaybe?.RemoveTidewrack(this);
            Data?.SetSerializer(null);
        }
    }

    /// <summary>
    /// What is too large or too long for this file fits no new one either, and renewing would only empty the save.
    /// </summary>
    private static bool IsDamage(Exception failure) =>
        failure is SaveFSException { ExceptionType: not (ExceptionType.FileTooLarge or ExceptionType.InvalidNameOrPath) };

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

    private void FallBack(Exception failure, int attempt)
    {
        var canRetry = SWSerializer.CanRetry;
        if (canRetry)
        {
            _logger.Error("读取存档出错，准备加载备份文件：\n{0}", failure);
            SWSerializer.TryLoadBackup();
        }

        if (!canRetry || attempt == MaxLoadAttempts)
            throw new UnableToLoadDataException($"无法读取存档: {SWSerializer.FilePath}", failure);
    }

    private void OnSaveError(SerializeContext? ctx, Exception failure)
    {
        ctx.Rollback();
        EngineLog.Exception(failure);
        if (!OwnsFile || !IsDamage(failure) || !SWSerializer.CanRenew)
            return;

        SWSerializer.RenewFileStore(ctx);
        if (ctx is SWSerializeContext failedAction)
            failedAction.Sequel = SaveEverything;
        else
            SaveEverything();
    }

    private void SaveEverything()
    {
        var ignoredBefore = SWSerializer.IgnoresPauses;
        SWSerializer.IgnoresPauses = true;
        try
        {
            Data?.SetDirty(true, recursively: true);
            Save();
        }
        finally
        {
            SWSerializer.IgnoresPauses = ignoredBefore;
        }
    }
}
