/*
 * Feeds generated archives to the two unpackers, the file modules' Inspect and Extract and the
 * applets' UnzipContext, each inside a sandbox folder. Damage.Check runs the cases and returns how
 * many were read and how many refused, with IsOwn deciding which exceptions count as a refusal.
 * Both tests then demand a fair share of each outcome.
 */
using System.IO.Compression;
using Lumwick.Orvu.CocosApplets;
using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;

namespace Lumwick.Orvu.SubAppSys.Tests;

/// <summary>Seeded hostile archives on both of the app's unpacking roads.</summary>
public sealed class HostileArchiveTests : SubAppTest
{
    private const int Cases = 1500;
    /// <summary>
    /// 4 &lt;&lt; 20 is 4,194,304 bytes.
    /// </summary>
    private const long MostBytes = 4 << 20;

    private readonly Damage.Sandbox _sandbox;

    public HostileArchiveTests() => _sandbox = new(Path.Combine(Host.DataFolder, "sandbox"));

    [Fact]
    public void The_file_modules_write_inside_the_folder_or_raise_the_archives_own_error()
    {
        var module = new Unpacker(Host);

        var (read, refused) = Damage.Check(
            Damage.OfArchives(Cases, seed: 1),
            bytes => _sandbox.Unpack(target => module.Unpack(bytes, target)),
            IsOwn,
            MostBytes,
            onWorkers: true);

        // More than 150 of the 1500 cases must fall on each side. Otherwise an unpacker that
        // refuses everything, or a generator that damages nothing, would pass.
        Assert.True(read > Cases / 10 && refused > Cases / 10, $"{read} read, {refused} refused");
    }

    [Fact]
    public void The_applet_road_writes_inside_the_folder_or_raises_the_archives_own_error()
    {
        var archive = Path.Combine(Host.DataFolder, "applet.zip");

        var (read, refused) = Damage.Check(Damage.OfArchives(Cases, seed: 2), bytes => _sandbox.Unpack(target =>
        {
            File.WriteAllBytes(archive, bytes);
            var context = new UnzipContext(archive, target);
            // UnpackAsync is driven to its end here, so its exception reaches Damage.Check within
            // the case that caused it.
            Drive(Host, context.UnpackAsync(threadCount: 2, onFileWritten: () => { }, CancellationToken.None));
        }), IsOwn, MostBytes, onWorkers: true);

        Assert.True(read > Cases / 10 && refused > Cases / 10, $"{read} read, {refused} refused");
    }

    /// <summary>
    /// Other exceptions, such as an IOException or an index out of range, are not accepted as an
    /// answer to a bad archive.
    /// </summary>
    private static bool IsOwn(Exception error) => error is InvalidDataException;

    private sealed class Unpacker(HeadlessHost host) : BasicSubAppFilesDownloadModule
    {
        public override string Name => "Hostile";

        public override string SubAppId => "farm";

        public override string DownloadTempDirectory => Paths.Temporary;

        public override string TargetDirectory => "";

        public override float TotalProgressShare => 1;

        /// <summary>
        /// The steps keep this order: Inspect can refuse the archive before anything is written,
        /// and BeginCounting needs the number of files before Extract reports on them. The target
        /// comes in as an argument, so TargetDirectory stays empty.
        /// </summary>
        public void Unpack(byte[] bytes, string target)
        {
            using var archive = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
            Inspect(archive, target, verifiedHash: "vouched");
            BeginCounting(FilesOf(archive, target).Count());
            Drive(host, Extract(archive, target, progressReporter: null, CancellationToken.None));
        }

        protected override Task<IEnumerable<ResourceModel>> GetDownloadFiles(CancellationToken token) =>
            Task.FromResult<IEnumerable<ResourceModel>>([]);

        protected override void RemoveIntegrityFiles()
        {
        }

        protected override void SaveCacheInfo()
        {
        }

        protected override void WriteIntegrityFiles()
        {
        }
    }
}
