namespace SaveFS.Tests;

/// <summary>
/// The writes that a commit holds back, gathered into the stretches that reach the host: whatever their number, order and
/// overlaps, and on the same holder after a commit whose host failed it.
/// </summary>
public sealed class HeldWritesTests
{
    private const int HostLength = 256 * 1024;
    private const long KeptOutStart = 40;
    private const long KeptOutEnd = 56;

    [Theory]
    [InlineData(new[] { 33, 32, 1, 31, 64, 33 }, 5)]
    [InlineData(new[] { 32, 33, 32, 200, 2 }, 6)]
    public void Stretches_written_over_the_host_leave_what_the_writes_made_in_order_commit_after_commit(int[] counts, int seed)
    {
        var random = new Random(seed);
        var host = Noise(HostLength, seed);
        using var held = new HeldWrites();
        foreach (var count in counts)
        {
            var expected = host.ToArray();
            for (var i = 0; i < count; i++)
            {
                var (location, bytes) = NextWrite(random, i);
                held.Add(location, bytes);
                bytes.CopyTo(expected.AsSpan((int)location));
            }

            // A host that holds less than it claims fails the commit, and the next one on the same holder is whole.
            if (count > 1 && count % 2 == 1)
            {
                using var cut = new MemoryStream(host[..(int)KeptOutEnd]);
                Assert.Throws<IOException>(() => held.Join(cut, HostLength, KeptOutStart, KeptOutEnd));
            }

            held.Join(new MemoryStream(host), HostLength, KeptOutStart, KeptOutEnd);
            var written = host.ToArray();
            for (var i = 0; i < held.StretchCount; i++)
            {
                var bytes = held.StretchOf(i, out var location);
                bytes.CopyTo(written.AsSpan((int)location));
            }

            Assert.Equal(expected, written);
            held.Clear();
            host = written;
        }
    }

    /// <summary>
    /// A write out of the order of places: most lie near the one before, some far off, some over an earlier one and some
    /// across its end, so that the sort, the joins and the rewrites in place all take part.
    /// </summary>
    private static (long Location, byte[] Bytes) NextWrite(Random random, int index)
    {
        var length = random.Next(1, 600);
        var location = random.Next(4) switch
        {
            0 => random.Next(64, 4096),
            1 => random.Next(64, HostLength - 600),
            _ => random.Next(64, 64 * 1024),
        };

        return (location, Noise(length, seed: (index * 31) + length));
    }
}
