/*
 * Checks how SubAppIntegrityManifest.GetManifest turns plain or gzipped bytes into hashes, and how
 * it refuses what it cannot read. Tests build the bytes, packing them with Gzip where needed, and
 * run the call on the test host. The copy at CopyPath serves as evidence: it is there after a good
 * read and absent after a refusal.
 */
using System.IO.Compression;
using System.Text;

namespace Lumwick.Orvu.SubAppSys.Tests;

public sealed class ManifestTests : SubAppTest
{
    private static readonly Log.ILogger Logger = Log.GetLogger("IntegrityCheck");

    /// <summary>
    /// Worked out at each use, so it follows the temporary folder that is current at that moment.
    /// </summary>
    private static string CopyPath => Path.Combine(Paths.Temporary, "Temp/subapp-manifest.json");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_manifest_reads_plain_or_gzipped_with_a_byte_order_mark(bool gzipped)
    {
        var text = """{ "default": { "a/b.png": "0A1B" }, "code": {} }""";
        // The three leading bytes are the UTF-8 byte order mark, which Encoding.UTF8.GetBytes does
        // not add by itself.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)];

        // The call is not told which form it gets, so it has to find out from the bytes.
        var manifest = Host.Run(SubAppIntegrityManifest.GetManifest(gzipped ? Gzip(bytes) : bytes, Logger));

        Assert.Equal("0A1B", manifest.bundles["default"]["a/b.png"]);
        Assert.Empty(manifest.bundles["code"]);
        Assert.Equal(text + "\n", File.ReadAllText(CopyPath));
    }

    [Fact]
    public void A_gzip_that_unpacks_beyond_any_manifest_stops_at_the_limit_with_the_manifests_own_error()
    {
        // One byte more than the limit, so a check that is off by one would let it through.
        var spaces = new byte[SubAppIntegrityManifest.MostBytes + 1];
        Array.Fill(spaces, (byte)' ');
        var bomb = Gzip(spaces);
        // Confirms the premise: the packed input is small, so a refusal must come from its
        // unpacked size.
        Assert.InRange(bomb.Length, 1, 100_000);

        // Counts what the whole process allocates, on all its threads, not just in this call; the
        // bound of three times the limit has to cover that too.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var error = Record.Exception(() => Host.Run(SubAppIntegrityManifest.GetManifest(bomb, Logger)));
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.IsType<InvalidDataException>(error);
        Assert.InRange(allocated, 0, 3L * SubAppIntegrityManifest.MostBytes);
        Assert.False(File.Exists(CopyPath));
    }

    [Fact]
    public void Hostile_manifests_give_hashes_or_the_manifests_own_error()
    {
        const string intact = """{ "default": { "a/b.png": "0A1B", "c.txt": "ff" }, "code": { "hotfix.dll.bytes": "12" }, "en": {} }""";
        // Three kinds of damage: broken JSON as it is, broken JSON inside a sound gzip, and a
        // sound manifest whose gzip bytes are broken. The index alternates the first two, so each
        // gets half of the 1,400.
        var cases = Damage.OfJson(intact, 1400, seed: 1)
            .Select((bytes, index) => index % 2 == 0 ? bytes : Gzip(bytes))
            .Concat(Damage.Of(Gzip(Encoding.UTF8.GetBytes(intact)), 600, seed: 2));

        var (read, refused) = Damage.Check(
            cases,
            bytes => Drive(Host, SubAppIntegrityManifest.GetManifest(bytes, Logger)),
            error => error is InvalidDataException or LWJsonDeserializeException or ArgumentException,
            mostBytes: 4 << 20,
            onWorkers: true);

        // Both bounds are needed: the first shows that some damaged manifests still read, the
        // second that refusals are common.
        Assert.True(read > 100 && refused > 800, $"{read} read, {refused} refused");
    }

    internal static byte[] Gzip(byte[] bytes)
    {
        var packed = new MemoryStream();
        // The stream has to be disposed before the bytes are taken, as only then does it write its
        // last block and trailer. MemoryStream.ToArray still works after that has closed it.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize))
            gzip.Write(bytes);

        return packed.ToArray();
    }
}
