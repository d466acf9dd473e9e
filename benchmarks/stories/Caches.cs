namespace Orvu.Benchmarks;

/// <summary>
/// Leaves the processor's caches holding none of what the next piece of work reads, as a piece of work that runs once in a
/// while finds them: the caches then cost every timed piece alike, however much of them the machine's other programs take.
/// </summary>
internal static class Caches
{
    // Twice the largest last-level cache of the machines this runs on, so that every line it held is pushed out.
    private const int Size = 64 << 20;
    private const int Line = 64;

    private static readonly byte[] Filler = Filled();
    private static int _sum;

    /// <summary>Reads a buffer larger than the caches, and only reads, so that no changed line is left to write back.</summary>
    public static void Empty()
    {
        var sum = 0;
        for (var i = 0; i < Filler.Length; i += Line)
            sum += Filler[i];

        // Kept, so that the reads are not dropped as unused.
        _sum += sum;
    }

    // Written once, so that every page is the buffer's own and not the system's shared page of zeros.
    private static byte[] Filled()
    {
        var bytes = GC.AllocateUninitializedArray<byte>(Size);
        Array.Fill(bytes, (byte)1);
        return bytes;
    }
}
