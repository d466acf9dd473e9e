using System.IO.Compression;

namespace Lumwick.Platform.Tests;

public sealed class BundleFileTests
{
    private static readonly byte[] Whole = BundleFile.Write("toys", ["base"], new Dictionary<string, byte[]>
    {
        ["b.txt"] = "ball"u8.ToArray(),
        ["a.txt"] = "apple"u8.ToArray(),
    });

    [Fact]
    public void Every_cut_and_every_changed_byte_is_noticed()
    {
        for (var position = 0; position < Whole.Length; position++)
        {
            byte[] changed = [.. Whole];
            changed[position] ^= 0x80;
            Assert.Throws<InvalidDataException>(() => ReadAll(changed));
            Assert.Throws<InvalidDataException>(() => ReadAll(Whole[..position]));
        }
    }

    [Fact]
    public void Damage_to_one_file_leaves_the_others_readable()
    {
        using var bundle = BundleFile.Open(new MemoryStream([.. Whole[..^1], 0]));

        Assert.Equal("apple"u8, bundle.Read("a.txt"));
        Assert.Contains("b.txt", Assert.Throws<InvalidDataException>(() => bundle.Read("b.txt")).Message);
    }

    [Fact]
    public void A_stream_that_cannot_seek_is_read_too()
    {
        var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionMode.Compress))
            deflate.Write(Whole);

        using var bundle = BundleFile.Open(new DeflateStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress));

        Assert.Equal(["base"], bundle.Dependencies);
        Assert.Equal("ball"u8, bundle.Read("b.txt"));
    }

    private static void ReadAll(byte[] bytes)
    {
        using var bundle = BundleFile.Open(new MemoryStream(bytes));
        foreach (var path in bundle.Paths)
            bundle.Read(path);
    }
}
