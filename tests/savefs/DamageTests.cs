namespace SaveFS.Tests;

public sealed class DamageTests
{
    [Fact]
    public void A_damaged_container_either_works_or_raises_the_file_systems_own_error()
    {
        var intact = SampleContainer();
        var meaningful = Enumerable.Range(0, intact.Length - 3)
            .Where(i => intact.AsSpan(i, 4).ContainsAnyExcept((byte)0))
            .ToArray();
        var random = new Random(7);
        var failures = 0;
        for (var trial = 0; trial < 4000; trial++)
        {
            var length = trial % 10 == 0 ? meaningful[random.Next(1, meaningful.Length)] : intact.Length;
            var bytes = intact[..length];
            foreach (var offset in random.GetItems(meaningful, random.Next(1, 4)).Where(offset => offset < length))
                bytes[offset] ^= (byte)(random.Next(2) == 0 ? 1 << random.Next(8) : random.Next(256));

            var error = Record.Exception(() => ReadAndChange(bytes));
            Assert.True(error is null or SaveFSException, $"trial {trial}: {error}");
            failures += error is null ? 0 : 1;
        }

        Assert.InRange(failures, 1000, 3999);
    }

    [Theory]
    [InlineData(255, ExceptionType.UnknownFileFormat)]
    [InlineData(270, ExceptionType.InconsistantDataValue)]
    [InlineData(5000, ExceptionType.InconsistantDataValue)]
    public void A_container_cut_short_within_its_tables_does_not_open(int length, ExceptionType expected) =>
        Fails(expected, () => _ = new FileStore(new MemoryStream(SampleContainer()[..length])));

    [Theory]
    [InlineData(0, 0x58, ExceptionType.UnknownFileFormat)]
    [InlineData(8, 33, ExceptionType.UnknownFileFormat)]
    [InlineData(12, 0x7F, ExceptionType.InconsistantDataValue)]
    [InlineData(260, 0, ExceptionType.InconsistantDataValue)]
    public void A_container_with_a_damaged_head_does_not_open(int offset, byte value, ExceptionType expected)
    {
        var bytes = SampleContainer();
        bytes[offset] = value;
        Fails(expected, () => _ = new FileStore(new MemoryStream(bytes)));
    }

    // The files hold zeros, so that the damage goes to the structures.
    private static byte[] SampleContainer()
    {
        using var container = new Container(blockSize: 128);
        foreach (var path in new[] { "a/1", "a/2", "a/b/3", "a/b/gone", "c/4", "5" })
            container.Store.WriteAllBytes(path, new byte[100]);

        container.Store.WriteAllBytes("a/1", new byte[900]);
        container.Store.Delete("a/b/gone");
        return container.Bytes();
    }

    private static void ReadAndChange(byte[] bytes)
    {
        var host = new MemoryStream();
        host.Write(bytes);
        var store = new FileStore(host);
        foreach (var path in AllFiles(store))
            store.WriteAllBytes(path, [.. store.ReadAllBytes(path), .. new byte[2000]]);

        store.WriteAllText("a/b/new", "text");
        store.Move("a", "c/a");
        store.ClearDirectory("/");
        store.Dispose();
    }
}
