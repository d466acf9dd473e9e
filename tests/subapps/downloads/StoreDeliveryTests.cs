/*
 * Runs whole downloads of one sub-app while the store has a pack on disk and the servers cannot be
 * reached, then checks who was asked and what got installed. The constructor prepares the pack,
 * the packaged store configuration and the native answers, starts the host, and then initializes
 * store delivery and adds its sub-app module. Each test may change one of these before it calls
 * Download, which installs a stub list, creates the job and drives the host until it ends.
 */
using Lumwick.Orvu.Product;
using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;

namespace Lumwick.Orvu.SubAppSys.Tests;

/// <summary>A store that holds version 3.0.0 of a sub-app, and servers that cannot be reached.</summary>
public sealed class StoreDeliveryTests : SubAppTest
{
    private const string Id = "s1.farm";

    public StoreDeliveryTests()
    {
        var pack = SubAppFolder(structure: """
            "presetFileHashes": { "code": "c", "x2_default": "d", "x2_zh": "z", "x4_zh": "y" }
            """);
        // Without integrity.dat the pack brings no record of its hashes, so those found after a
        // delivery have to come from presetFileHashes.
        pack.Remove("integrity.dat");
        Write("store", pack);
        Package("google-asset-config.json", $$"""
            { "packageData": [{ "packageIdent": "{{Id}}", "version": "3.0.0", "bundleType": "on-demand" }] }
            """);
        Native.Answer("util/supportBundle", true)
            .Answer("bundle/getFullDownloadInfo", new { state = 5, errorCode = 0 })
            .Answer("bundle/getPath", Local("store"));
        Start();
        GoogleAssetDelivery.Initialize();
        GoogleAssetDeliveryModule.AddModule(new GoogleAssetDeliveryModuleSubApp());
    }

    /// <summary>
    /// Judged by the text of a log entry, where "default" is the key of the resource in Download; a
    /// change to that message has to be followed here.
    /// </summary>
    private bool AskedServers => Host.Log.Any(entry => entry.Message.Contains("downloading default"));

    /// <summary>
    /// The pack is 3.0.0. It is delivered when the list names 3.0.0 or when there is no list, but a
    /// listed 3.0.1 makes it too old: the job then ends with an exception and nothing is installed.
    /// </summary>
    [Theory]
    [InlineData(false, "3.0.0", true)]
    [InlineData(true, "3.0.0", true)]
    [InlineData(true, "3.0.1", false)]
    public void The_store_delivers_what_the_servers_cannot_unless_its_pack_is_older(bool hasList, string listed, bool delivered)
    {
        var job = Download(hasList, listed);

        Assert.Equal((delivered, delivered), (job.Exception is null, SubAppMan.GetData(Id).CheckIsInstalled()));
        // Sorted, as the order of the values is not what is tested. Of the two zh hashes only "z"
        // from x2 is recorded, not "y" from x4.
        Assert.Equal(delivered ? ["c", "d", "z"] : [], SubAppMan.GetData(Id).IntegrityFileHashes.Values.Order().ToArray());
        // Having a list is enough for the servers to be tried first, even where the store delivers
        // in the end.
        Assert.Equal(hasList, AskedServers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_store_first_the_servers_are_asked_only_when_it_fails(bool storeWorks)
    {
        // Has to be set before Download creates the job.
        GoogleAssetDelivery.DownloadByGADFirst = true;
        if (!storeWorks)
            Native.Answer("bundle/getPath", "");

        var job = Download(hasList: true, listed: "3.0.0");

        Assert.Equal((storeWorks, storeWorks), (job.Exception is null, SubAppMan.GetData(Id).CheckIsInstalled()));
        Assert.Equal(!storeWorks, AskedServers);
    }

    private ISubAppSuperDownloader Download(bool hasList, string listed)
    {
        // Points at a local port where no server is expected, so the connection fails without
        // leaving the machine.
        var unreachable = new KeyResourceModel
        {
            Key = "default",
            FileHash = "00",
            FileSize = 1,
            DownloadUrls = ["http://127.0.0.1:1/a.zip"],
        };
        var entry = new SubAppModel { VersionCode = listed, DefaultResource = unreachable, CodeResource = unreachable };
        // Gives the same entry for whatever id is asked.
        Func<string, SubAppModel> getData = _ => entry;
        SubAppDataService.SetInstance(Stub.Of<ISubAppDataService>(new { HasData = hasList, GetData = getData }));

        var job = new ModularSuperDownloaderFactory().CreateDownloader(DownloadOptions.ForSubApp(Id));
        // Steps with a delta of 0 until the job ends or the native side is asked bundle/isInstall,
        // and uses the normal delta only from there on.
        Host.RunUntil(() => job.IsDone || Native.CallsOf("bundle/isInstall").Count > 0, delta: 0);
        Host.RunUntil(() => job.IsDone);
        return job;
    }
}
