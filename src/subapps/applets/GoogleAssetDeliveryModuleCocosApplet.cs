/*
 * Gives a store pack the applet's own folder and, when the pack has arrived, a manifest that makes
 * it count as installed.
 */
using Lumwick.Orvu.Product;

namespace Lumwick.Orvu.CocosApplets;

/// <summary>Takes every store pack that no other module claims for an applet, and writes its manifest on arrival.</summary>
public sealed class GoogleAssetDeliveryModuleCocosApplet : IGoogleAssetDeliveryModule
{
    /// <summary>
    /// Equals no MD5, so a later update sees a difference and fetches the main archive from the
    /// server.
    /// </summary>
    private const string DeliveredHash = "downloaded_from_gad";
    private const int DefaultVersion = 1;

    public int Priority => int.MinValue;

    public bool CanHandle(string id) => true;

    public string GetTargetDirectory(string subAppId) => CocosAppletsMan.GetData(subAppId).WritableFolder;

    public Task OnPackageDownloadComplete(string id, CancellationToken token)
    {
        var applet = CocosAppletsMan.GetData(id);
        var manifest = applet.Manifest;
        var packVersion = GoogleAssetDelivery.GetAssetInfo(id)?.Version;
        // "12" gives 12; a missing version or "1.2" gives 1, which is above 0 and so still means
        // installed.
        manifest.appletVersion = int.TryParse(packVersion, out var version) ? version : DefaultVersion;
        manifest.mainFileHash = DeliveredHash;
        manifest.id = id;
        return applet.SaveFinishedManifest() is { } failure ? Task.FromException(failure) : Task.CompletedTask;
    }
}
