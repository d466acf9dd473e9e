using Lumwick.Orvu.Product;
using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;

namespace Lumwick.Orvu.SubAppSys.Tests;

public sealed class StoreDeliveryTests : SubAppTest
{
    private const string Id = "s1.farm";

    [Theory]
    [InlineData(false, "3.0.0", true)]
    [InlineData(true, "3.0.0", true)]
    [InlineData(true, "3.0.1", false)]
    public void The_store_delivers_what_the_servers_cannot_unless_its_pack_is_older(bool hasList, string listed, bool delivered)
    {
        var pack = SubAppFolder(structure: """ "presetFileHashes": { "code": "c", "x2_default": "d", "x2_zh": "z", "x4_zh": "y" } """);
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
        var unreachable = new KeyResourceModel { FileHash = "00", FileSize = 1, DownloadUrls = ["http://127.0.0.1:1/a.zip"] };
        var entry = new SubAppModel { VersionCode = listed, DefaultResource = unreachable, CodeResource = unreachable };
        SubAppDataService.SetInstance(Stub.Of<ISubAppDataService>(new { HasData = hasList, GetData = (Delegate)((string _) => entry) }));

        var job = new ModularSuperDownloaderFactory().CreateDownloader(DownloadOptions.ForSubApp(Id));
        Host.RunUntil(() => job.IsDone || Native.CallsOf("bundle/isInstall").Count > 0, delta: 0);
        Host.RunUntil(() => job.IsDone);

        Assert.Equal((delivered, delivered), (job.Exception is null, SubAppMan.GetData(Id).CheckIsInstalled()));
        Assert.Equal(delivered ? ["c", "d", "z"] : [], SubAppMan.GetData(Id).IntegrityFileHashes.Values.Order().ToArray());
    }
}
