using Lumwick.Orvu.Assets;

namespace App.Main;

/// <summary>Sends the asset kit's error reports to analytics.</summary>
public sealed class AppMainAssetKitTelemetryReporter : IAssetKitTelemetryReporter
{
    public void Report(Dictionary<string, object> data) => Analytics.Quorlen.Record("ORVU_ASSETKIT_ERROR", data);
}
