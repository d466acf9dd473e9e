/*
 * Checks that bundle files read back what was written and that damaged ones fail with
 * InvalidDataException and no other error. A bundle has a header with the index's length and
 * checksum, then the index, then the files' bytes. Opening checks the index, while a file's own
 * checksum is compared when that file is read, so ReadAll does both. Two helpers build an index by
 * hand and wrap it with a matching checksum, which lets bad content get past the checksum and
 * reach the parser.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Lumwick.Platform.Tests;

public sealed class BundleFileTests
{
    /// <summary>
    /// The files are given out of order on purpose: the writer sorts them, so the bytes of b.txt
    /// come last.
    /// </summary>
    private static readonly byte[] Whole = BundleFile.Write("toys", ["base"], new Dictionary<string, byte[]>
    {
        ["b.txt"] = "ball"u8.ToArray(),
        ["a.txt"] = "apple"u8.ToArray(),
    });

    [Fact]
    public void Every_cut_and_every_changed_byte_is_noticed()
    {
        // Each position is tried twice, with its top bit flipped and with the file cut just before
        // it. Position 0 thus also covers the empty file.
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
        // The last byte belongs to b.txt, so the index stays intact and opening succeeds.
        using var bundle = BundleFile.Open(new MemoryStream([.. Whole[..^1], 0]));

        Assert.Equal("apple"u8, bundle.Read("a.txt"));
        Assert.Contains("b.txt", Assert.Throws<InvalidDataException>(() => bundle.Read("b.txt")).Message);
    }

    [Fact]
    public void A_stream_that_cannot_seek_is_read_too()
    {
        var packed = new MemoryStream();
        // The inner block closes the compressor, which writes out its remaining data. ToArray
        // still works on the memory stream closed with it.
        using (var deflate = new DeflateStream(packed, CompressionMode.Compress))
            deflate.Write(Whole);

        // A DeflateStream cannot seek, so the bundle has to be read from front to back.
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

    /// <summary>
    /// The bytes are a length-prefixed name, a dependency count and names, a file count, and for
    /// each file a path, a 4-byte length and an 8-byte checksum. 04 746F7973 is "toys" and FFFFFFFF
    /// a count of -1. The prefix carries seven bits a byte, so 80808080 07 claims 7 * 2^28 bytes.
    /// In C328 the second byte cannot continue the first, which makes it invalid UTF-8.
    /// </summary>
    [Theory]
    [InlineData("dependency count of -1", "04 746F7973 FFFFFFFF 00000000")]
    [InlineData("dependency count past the index", "04 746F7973 FFFFFF7F 00000000")]
    [InlineData("file count of -1", "04 746F7973 00000000 FFFFFFFF")]
    [InlineData("file count past the index", "04 746F7973 00000000 00000100")]
    [InlineData("name length of more than 32 bits", "FFFFFFFF7F 746F7973 00000000 00000000")]
    [InlineData("name length past the index", "80808080 07")]
    [InlineData("name length past the index", "7F 746F7973 00000000 00000000")]
    [InlineData("name of invalid UTF-8", "02 C328 00000000 00000000")]
    [InlineData("dependency of invalid UTF-8", "04 746F7973 01000000 01 FF 00000000")]
    [InlineData("path of invalid UTF-8", "04 746F7973 00000000 01000000 02 C328 00000000 0000000000000000")]
    [InlineData("cut in a file's checksum", "04 746F7973 00000000 01000000 01 61 00000000 0000")]
    [InlineData("bytes past the last file", "04 746F7973 00000000 00000000 00")]
    [InlineData("nothing at all", "")]
    public void A_damaged_index_whose_checksum_matches_gives_the_readers_error(string damage, string index)
    {
        var bytes = WithIndex(Convert.FromHexString(index.Replace(" ", "")), []);

        // Recording the exception, where Assert.Throws would do, keeps the name of the damage in
        // the failure message.
        var failure = Record.Exception(() => ReadAll(bytes));

        Assert.True(failure is InvalidDataException, $"{damage}: {failure}");
    }

    /// <summary>
    /// Covers dot segments, empty segments, leading and trailing slashes, backslashes, a null
    /// character and the empty path. Reader and writer must agree, each with its own exception
    /// type.
    /// </summary>
    [Theory]
    [InlineData("a/../../b")]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("a/./b")]
    [InlineData("a//b")]
    [InlineData("b/")]
    [InlineData("/x")]
    [InlineData("a\\..\\b")]
    [InlineData("x\0y")]
    [InlineData("")]
    public void A_path_that_a_bundle_cannot_hold_is_refused_in_the_index_and_by_the_writer(string path)
    {
        var failure = Record.Exception(() => ReadAll(WithIndex(Index([path]), [])));

        Assert.True(failure is InvalidDataException, $"\"{path}\": {failure}");
        Assert.Throws<ArgumentException>(() => BundleFile.Write("toys", [], new Dictionary<string, byte[]> { [path] = [] }));
    }

    [Fact]
    public void A_name_that_is_not_valid_text_is_refused_by_the_writer() =>
        Assert.ThrowsAny<ArgumentException>(() => BundleFile.Write("toys", [], new Dictionary<string, byte[]> { ["\ud800"] = [] }));

    [Fact]
    public void A_path_that_comes_twice_in_the_index_is_refused()
    {
        // The repeated path is not next to its twin, so comparing neighbours alone would miss it.
        var failure = Record.Exception(() => ReadAll(WithIndex(Index(["a.txt", "b.txt", "a.txt"]), [])));

        Assert.True(failure is InvalidDataException, $"{failure}");
    }

    [Fact]
    public void Paths_that_the_packer_writes_read_back()
    {
        // These look close to the refused paths but are allowed: "a/.x" and "a..b" contain dots
        // without being dot segments. Spaces, a hash and non-ASCII names must survive as well, and
        // so must a dependency named twice.
        string[] paths = ["AssetBundleManifest.asset", "res#lang_zh/segments/zht_pond/a b.json", "\u732b/\u732b.png", "a/.x", "a..b"];
        var files = paths.ToDictionary(path => path, Encoding.UTF8.GetBytes);

        using var bundle = BundleFile.Open(new MemoryStream(BundleFile.Write("toys", ["base", "base"], files)));

        // Paths come back in ordinal order, whatever order the writer was given.
        Assert.Equal(files.Keys.Order(StringComparer.Ordinal), bundle.Paths);
        Assert.All(files, file => Assert.Equal(file.Value, bundle.Read(file.Key)));
    }

    [Fact]
    public void Mutated_indexes_whose_checksum_matches_give_only_the_readers_error()
    {
        var intact = Index(["a.txt", "b/c.txt", "\u732b.txt"]);

        var (read, refused) = Damage.Check(
            Damage.Of(intact, 3000, seed: 89).Select(index => WithIndex(index, [])),
            ReadAll,
            error => error is InvalidDataException,
            mostBytes: 64 * 1024);

        // The seed is fixed, so these counts repeat from run to run. Some reads must succeed and
        // over 2000 of the 3000 must be refused, or the mutations would not be testing the parser.
        Assert.True(read > 0 && refused > 2000, $"{read} read, {refused} refused");
    }

    /// <summary>The index of a bundle named "toys" that needs "base" and holds empty files at these paths.</summary>
    private static byte[] Index(IEnumerable<string> paths)
    {
        var index = new MemoryStream();
        // This encoding replaces invalid text where a strict one would throw, so the helper does
        // not refuse a path before the reader sees it.
        using (var writer = new BinaryWriter(index, new UTF8Encoding(false, false)))
        {
            writer.Write("toys");
            writer.Write(1);
            writer.Write("base");
            // The sequence is walked twice, here to count and then to write, so it has to give the
            // same paths both times.
            writer.Write(paths.Count());
            foreach (var path in paths)
            {
                writer.Write(path);
                writer.Write(0u);
                // Files here are empty, so their checksum is the first eight bytes of the SHA-256
                // of nothing. ReadAll therefore succeeds on an index that parses.
                writer.Write(BinaryPrimitives.ReadUInt64LittleEndian(SHA256.HashData([])));
            }
        }

        return index.ToArray();
    }

    /// <summary>A bundle of any index, with the index's checksum made to match.</summary>
    private static byte[] WithIndex(byte[] index, byte[] files)
    {
        var bytes = new MemoryStream();
        using (var writer = new BinaryWriter(bytes))
        {
            // The span is written raw, without a length prefix, as are the index and the files
            // below.
            writer.Write("ORB\u0001"u8);
            writer.Write(index.Length);
            writer.Write(BinaryPrimitives.ReadUInt64LittleEndian(SHA256.HashData(index)));
            writer.Write(index);
            writer.Write(files);
        }

        return bytes.ToArray();
    }
}
