namespace JQV.Impl.Http;

/// <summary>Overrides the defaults of the HTTP clients that the current asynchronous flow creates, until disposed.</summary>
public sealed class HttpRuntimeSettings(TimeSpan? connectionLeaseTimeout = null, HttpMessageHandler? httpMessageHandler = null)
    : IDisposable
{
    private static readonly AsyncLocal<HttpRuntimeSettings?> OfFlow = new();

    public static HttpRuntimeSettings? Current => GetCurrentTest();

    public TimeSpan? ConnectionLeaseTimeout => connectionLeaseTimeout;

    public HttpMessageHandler? HttpMessageHandler => httpMessageHandler;

    public static HttpRuntimeSettings? GetCurrentTest() => OfFlow.Value;

    public static void SetCurrentTest(HttpRuntimeSettings? settings) => OfFlow.Value = settings;

    public void Dispose() => SetCurrentTest(null);
}
