using System.Runtime.ExceptionServices;
using Tidewrack;
using static Lumwick.Orvu.SimWorld.SimWorldSvSerializer;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Copies a save file to the places where its ladder looks for backups.</summary>
/// <param name="id">Names the save in the log.</param>
public sealed class SWBackupService(string? id, SimWorldSvSerializer serializer) : IBackupService
{
    private readonly SimWorldSvSerializer _serializer = serializer ?? throw new ArgumentNullException(nameof(serializer));

    /// <summary>Makes the most recent backup.</summary>
    public void Backup() => DoBackup(BackupState.MostRecent, "Backup Recent: {0} to: {1}");

    /// <summary>Makes the most stable backup.</summary>
    public void BackupEntirely() => DoBackup(BackupState.MostStable, "Backup Entirely: {0} to: {1}");

    public Task BackupAsync(AsyncIO asyncio, CancellationToken token) => Queue(asyncio, nameof(BackupAsync), Backup, token);

    public Task BackupEntirelyAsync(AsyncIO asyncio, CancellationToken token) =>
        Queue(asyncio, nameof(BackupEntirelyAsync), BackupEntirely, token);

    private static ExceptionDispatchInfo? Attempt(Action copy)
    {
        try
        {
            copy();
            return null;
        }
        catch (Exception failure)
        {
            return ExceptionDispatchInfo.Capture(failure);
        }
    }

    private void DoBackup(BackupState kind, string message)
    {
        var path = _serializer.GetFilePath(kind);
        SimWorldMan.Logger.Info(message, id, path);
        _serializer.AsyncIO.ForceComplete();
        _serializer.CopyTo(path);
    }

    /// <summary>
    /// Only backups of one kind and one file merge. The job gives its error as a result: raised, it would also fail whichever
    /// save had forced the queue through.
    /// </summary>
    private async Task Queue(AsyncIO queue, string name, Action copy, CancellationToken token)
    {
        var kind = SvHelper.GetHashCodeFromSpan<char>($"{nameof(SWBackupService)}.{name}");
        var file = SvHelper.GetHashCodeFromSpan<char>(_serializer.FilePath);
        var job = new AsyncValueJob<ExceptionDispatchInfo?>(kind, file, () => Attempt(copy), token);
        queue.QueueJob(job);
        (await job)?.Throw();
    }
}
