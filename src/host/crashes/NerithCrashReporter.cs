namespace Lumwick.Orvu.Product;

/// <summary>Reports caught exceptions to the host's analytics module.</summary>
public sealed class NerithCrashReporter : ICrashReportHandler
{
    public void Report(Exception exception) =>
        Request.OpenProtocol("analysis/reportException", new { error = $"{exception.Message}\n{exception.StackTrace}" });
}

/// <summary>Sets the tags that the host attaches to crash reports. These calls are frequent, and so never logged.</summary>
public sealed class NerithCrashReportInfoSetter : ICrashReportInfoSetter
{
    public const string PROTOCOL = "util/setCrashTag";

    public NerithCrashReportInfoSetter() => OpenProtocol.SilentProtocolNames.Add(Route.WithScheme(PROTOCOL));

    public void SetCustomInfo(string key, string? value) =>
        OpenProtocol.Invoke($$"""{{PROTOCOL}}?{"key": {{RouteJson.Quote(key)}}, "value": {{RouteJson.Quote(value)}}}""");
}
