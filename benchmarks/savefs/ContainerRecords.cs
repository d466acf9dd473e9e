using SaveFS;

namespace Orvu.Benchmarks;

/// <summary>
/// Records as the files of a container formatted like a world save, on a host file that it is given, as the world gives it
/// one: its flushes hand the writes to the operating system, and with write-through each write also reaches the device
/// before it returns, as the world's do.
/// </summary>
internal sealed class ContainerRecords(string path, bool writeThrough = false) : IDisposable
{
    private readonly FileStore _store = new(
        new FileStream(
            path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1,
            writeThrough ? FileOptions.WriteThrough : FileOptions.None),
        blockSize: 256, attributeSize: 4);

    /// <summary>
    /// Writes the records in one transaction as the world saves its members: each file opened for it at its new length, its
    /// bytes written, and the stream let go of.
    /// </summary>
    public void Write(ReadOnlySpan<string> keys, ReadOnlySpan<byte[]> records)
    {
        var transaction = _store.BeginTransaction();
        for (var i = 0; i < keys.Length; i++)
        {
            using var file = _store.OpenFile(keys[i], OpenFileMode.Truncate, transaction, records[i].Length)!;
            file.Write(records[i]);
        }

        transaction.Commit();
        _store.Flush();
    }

    public byte[] Read(string key) => _store.ReadAllBytes(key);

    public void Dispose() => _store.Dispose();
}
