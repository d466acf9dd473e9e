namespace Tidewrack;

/// <summary>Backs up the storage of a root store.</summary>
public interface IBackupService
{
    void Backup();

    /// <summary>
    /// Makes the backup in turn with the jobs of <paramref name="asyncio"/>, the queue of the store's serializer.
    /// </summary>
    Task BackupAsync(AsyncIO asyncio, CancellationToken token);
}
