namespace Orvu.Benchmarks;

/// <summary>
/// The contents that the records take in turn, as a world's saved members do: each record has other bytes at every revision,
/// so that no write repeats the one before it, and a store read back can be checked against what was written last.
/// </summary>
internal sealed class Revisions
{
    private const int Kinds = 3;
    private const int Smallest = 16;
    private const int Largest = 800;
    private const int Seed = 96;

    private readonly byte[][][] _contents;

    /// <summary>
    /// Records all of the given size at every revision, or, without one, of sizes spread evenly over their logarithm, so that
    /// most are small and a few span several blocks, with a mean of about 200 bytes: half of those keep their size at every
    /// revision, as numbers and vectors do, and the others take another each time, as text and lists do.
    /// </summary>
    public Revisions(int records, int? size = null)
    {
        var random = new Random(Seed);
        _contents = new byte[records][][];
        for (var record = 0; record < records; record++)
        {
            var keepsSize = size is not null || random.Next(2) == 0;
            var first = size ?? Size(random);
            _contents[record] = new byte[Kinds][];
            for (var kind = 0; kind < Kinds; kind++)
            {
                var content = new byte[keepsSize ? first : Size(random)];
                random.NextBytes(content);
                _contents[record][kind] = content;
            }
        }
    }

    public int Count => _contents.Length;

    /// <summary>The bytes of a record at a revision.</summary>
    public byte[] Of(int record, int revision) => _contents[record][revision % Kinds];

    private static int Size(Random random) => (int)Math.Round(Smallest * Math.Pow(Largest / (double)Smallest, random.NextDouble()));
}
