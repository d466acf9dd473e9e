namespace Lumwick.Orvu.Assets;

/// <summary>Receives the reports of failed loads.</summary>
public interface IAssetKitTelemetryReporter
{
    /// <param name="data">Reused for the next report: read or copy it at once.</param>
    void Report(Dictionary<string, object> data);
}

/// <summary>Hands failed loads of assets and catalogs to the installed reporter, if there is one.</summary>
public static class AssetKitTelemetry
{
    private static readonly Dictionary<string, object> Data = [];

    static AssetKitTelemetry() => Engine.Stopped += () =>
    {
        Reporter = null;
        Data.Clear();
    };

    public static IAssetKitTelemetryReporter? Reporter { get; set; }

    public static void SetReporter(IAssetKitTelemetryReporter? reporter) => Reporter = reporter;

    public static void Report(string type, string key, string message, Exception? exception = null)
    {
        Data.Clear();
        Data["type"] = type;
        Data["key"] = key;
        Data["msg"] = message;
        if (exception is not null)
        {
            Data["ex"] = exception.GetType().Name;
            Data["exMsg"] = exception.Message;
        }

        Report(Data);
    }

    public static void Report(Dictionary<string, object> data) => Reporter?.Report(data);
}
