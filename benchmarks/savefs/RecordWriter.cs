namespace Orvu.Benchmarks;

/// <summary>
/// Rewrites the records of one store in turn, each at its next revision, and remembers the revision of each, so that what the
/// store holds after the timed part can be compared with what was written to it.
/// </summary>
internal sealed class RecordWriter(
    string name, Revisions revisions, IReadOnlyList<string> keys, Action<ReadOnlySpan<string>, ReadOnlySpan<byte[]>> write)
{
    private readonly string[] _keys = [.. keys];
    private readonly int[] _revisions = new int[revisions.Count];
    private readonly byte[][] _batch = new byte[revisions.Count][];

    /// <summary>Writes every record at its first revision, in one transaction, as the records that later calls rewrite.</summary>
    public void Fill()
    {
        for (var i = 0; i < _keys.Length; i++)
            _batch[i] = revisions.Of(i, _revisions[i]);

        write(_keys, _batch);
    }

    /// <summary>A call that writes the next so many records in one transaction, from where the last such call stopped.</summary>
    public Action Rewriting(int perTransaction)
    {
        var next = 0;
        return () =>
        {
            for (var i = 0; i < perTransaction; i++)
                _batch[i] = revisions.Of(next + i, ++_revisions[next + i]);

            write(_keys.AsSpan(next, perTransaction), _batch.AsSpan(0, perTransaction));
            next = (next + perTransaction) % _keys.Length;
        };
    }

    /// <summary>Throws unless the store reads back, for every key, the bytes last written to it.</summary>
    public void Check(Func<string, byte[]?> read)
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            if (!read(_keys[i]).AsSpan().SequenceEqual(revisions.Of(i, _revisions[i])))
                throw new InvalidOperationException($"The {name} reads other bytes for {_keys[i]} than were written last.");
        }
    }
}
