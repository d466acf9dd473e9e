using SaveFS;

namespace Orvu.Benchmarks;

/// <summary>Records as the files of a container formatted like a world save.</summary>
internal sealed class ContainerRecords(string path) : IDisposable
{
    private readonly FileStore _store = new(path, blockSize: 256, attributeSize: 4);

    public void Write(ReadOnlySpan<string> keys, byte[] record)
    {
        var transaction = _store.BeginTransaction();
        foreach (var key in keys)
            _store.WriteAllBytes(key, record, transaction);

        transaction.Commit();
        _store.Flush();
    }

    public byte[] Read(string key) => _store.ReadAllBytes(key);

    public void Dispose() => _store.Dispose();
}
