/*
 * Tests the pieces that bring downloaded bytes to disk: MultiFileStream, which spreads a file over
 * numbered part files and a head file, WriteBehind, which passes bytes to a stream and a checksum,
 * and the checksum verifiers. They are driven directly, without a transfer. A MultiFileStream is
 * opened with a part count, a length and a tag, and Finish turns complete parts into the
 * destination file.
 */
using System.Security.Cryptography;
using CsCheck;
using JQV.Impl.Downloads;

namespace JQV.Tests.Downloads;

public sealed class StreamTests : DownloadFixture
{
    [Fact]
    public void Side_files_have_their_stored_form()
    {
        // Ten bytes in three parts are split as 0-3, 4-7 and 8-9. The write at position 3 crosses
        // a border: 7 ends the first part, while 8 and 9 open the next, whose file ends in 0809.
        using (var stream = new MultiFileStream(Destination, new(3, 10, "v1"), true))
            stream.Write(3, [7, 8, 9], 0, 3);

        Assert.Equal("3\n10\nv1\n", File.ReadAllText(Destination + ".head"));
        Assert.Equal(
            "4A444C" + "0400000000000000" + "0400000000000000" + "02" + "7631" + "0809",
            Convert.ToHexString(File.ReadAllBytes(Destination + ".1")));
        // The stored tag is v1. With false as the last argument a mismatch raises, whereas true,
        // as used for the damaged files below, starts over.
        Assert.Throws<FileLoadException>(() => new MultiFileStream(Destination, new(3, 10, "v2"), false));
    }

    /// <summary>
    /// Parts may outnumber bytes, as with 1 byte in 9 parts. The samples share one destination, so
    /// they must run on a single thread.
    /// </summary>
    [Fact]
    public void Any_size_in_any_number_of_parts_reads_back_and_exports() =>
        Gen.Select(Gen.Byte.Array[1, 40], Gen.Int[1, 9]).Sample((bytes, parts) =>
        {
            using var stream = new MultiFileStream(Destination, new(parts, bytes.Length, "v"), true);
            stream.Write(bytes, 0, bytes.Length);
            // One byte longer than the content, so that Read has to stop at the end by itself.
            var read = new byte[bytes.Length + 1];

            Assert.Equal(bytes, read[..stream.Read(0, read, 0, read.Length)]);
            Assert.True(stream.IsComplete);
            stream.Finish();
            Assert.Equal(bytes, File.ReadAllBytes(Destination));
        }, threads: 1);

    [Theory]
    [InlineData(".head", "3\n1000")]
    [InlineData(".head", "0\n1000\nv")]
    [InlineData(".head", "3\n-1000\nv")]
    [InlineData(".1", "JDL, and then nonsense of some length")]
    public void A_damaged_side_file_is_replaced_and_other_files_are_left_alone(string suffix, string damage)
    {
        // Opened and disposed to leave a valid set of side files, one of which is then damaged.
        new MultiFileStream(Destination, new(3, 1000, "v"), true).Dispose();
        File.WriteAllText(Destination + suffix, damage);
        // Names that resemble side files but do not end in .head or a plain number right after
        // a.zip; Delete must spare them.
        string[] bystanders = ["a.zip.1x", "a.zip.bak", "a.zip.old.1"];
        foreach (var name in bystanders)
            File.WriteAllText(Path.Combine(Folder, name), "");

        // One damaged file makes the whole set worthless: all three ranges are missing again.
        using (var stream = new MultiFileStream(Destination, new(3, 1000, "v"), true))
            Assert.Equal([new(0, 333), new(334, 667), new(668, 999)], stream.MissingRanges());

        Assert.True(MultiFileStream.Delete(Destination));
        Assert.Equal(bystanders, FileNames);
        File.WriteAllText(Destination + ".head", damage);
        // An unreadable head gives null, not an exception.
        Assert.Null(MultiFileStream.ReadHead(Destination));
    }

    [Fact]
    public void Disk_and_checksum_take_the_bytes_in_order_and_a_failure_of_the_disk_is_raised_by_what_follows()
    {
        var bytes = RandomBytes(1_000_003);
        var verifier = ChecksumVerifierFactory.Create("md5")!;
        using (var file = File.Create(Destination))
        using (var behind = new WriteBehind(file) { Verifier = verifier })
        {
            // Twelve chunks of 77,777 bytes and a last one of 66,679, so the final write is a
            // short one.
            for (var start = 0; start < bytes.Length; start += 77_777)
                behind.Write(bytes.AsSpan(start, Math.Min(77_777, bytes.Length - start)));

            // Write may return before the disk is done, so Length and the file are checked after
            // Settle.
            behind.Settle();
            Assert.Equal(bytes.Length, behind.Length);
        }

        Assert.Equal(bytes, File.ReadAllBytes(Destination));
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), verifier.GetResult());

        using var readOnly = File.OpenRead(Destination);
        using var failing = new WriteBehind(readOnly);
        // The stream is read-only, yet this call does not raise. The failure surfaces in Settle
        // and again in the next Write, and Length does not count the bytes that failed.
        failing.Write([1, 2, 3]);
        Assert.Throws<NotSupportedException>(failing.Settle);
        Assert.Throws<NotSupportedException>(() => failing.Write([4]));
        Assert.Equal(bytes.Length, failing.Length);
    }

    [Theory]
    [InlineData("MD5", "25f9e794323b453885f5181f1b624d0b")]
    [InlineData("sha1", "f7c3bc1d808e04732adf679965ccc34ca7ae3441")]
    [InlineData("crc32", "376e6e7")]
    public void Checksums_have_the_text_that_servers_publish(string name, string expected)
    {
        var verifier = ChecksumVerifierFactory.Create(name)!;
        // Both writes together feed 123456789. The second starts at offset 1 to skip the x, which
        // checks that offsets are honoured and that the state carries over. The crc32 text has
        // seven digits because a leading zero is not padded.
        verifier.Write([.. "1234"u8], 0, 4);
        verifier.Write([.. "x56789"u8], 1, 5);
        Assert.Equal(expected, verifier.GetResult());
    }
}
