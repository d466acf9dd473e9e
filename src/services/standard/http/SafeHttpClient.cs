namespace JQV.Impl.Http;

/// <summary>One managed HTTP client.</summary>
public interface IHttpClient : IDisposable
{
    /// <summary>The client to send with now.</summary>
    HttpClient HttpClient { get; }

    bool IsDisposed { get; }
}

/// <summary>Replaces its client when the lease has run out, so that connections follow a change of address.</summary>
/// <remarks>The replaced client stays open until the next renewal, for the requests that still run on it.</remarks>
public sealed class SafeHttpClient(HttpClientFactoryBase baseFactory, string baseUrl, bool isProxy) : IHttpClient
{
    private static readonly TimeSpan DefaultLease = TimeSpan.FromMinutes(1);

    private readonly Lock _gate = new();
    private readonly TimeSpan _lease = HttpRuntimeSettings.Current?.ConnectionLeaseTimeout ?? DefaultLease;
    private HttpMessageHandler? _handler;
    private HttpClient? _client;
    private HttpClient? _zombieClient;
    private DateTimeOffset _clientCreatedAt;

    /// <summary>The address that the client was made for, and that of the proxy if there is one.</summary>
    public string BaseUrl { get; set; } = baseUrl;

    public bool IsProxy { get; set; } = isProxy;

    public bool IsDisposed { get; private set; }

    public HttpClient HttpClient
    {
        get
        {
            lock (_gate)
            {
                var now = Time.Clock.GetUtcNow();
                if (_client is not null && now - _clientCreatedAt > _lease)
                {
                    _zombieClient?.Dispose();
                    (_zombieClient, _client, _handler) = (_client, null, null);
                }

                if (_client is null)
                    (_client, _clientCreatedAt) = (baseFactory.CreateHttpClient(HttpMessageHandler), now);

                return _client;
            }
        }
    }

    public HttpMessageHandler HttpMessageHandler
    {
        get
        {
            lock (_gate)
            {
                // The settings' handler serves every client of the flow, so a client that is disposed must leave it open.
                return HttpRuntimeSettings.Current?.HttpMessageHandler is { } shared
                    ? new Borrowed(shared)
                    : _handler ??= baseFactory.CreateMessageHandler(IsProxy ? BaseUrl : null);
            }
        }
    }

    /// <summary>Leaves the replaced client to the requests that still run on it.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _handler?.Dispose();
            _client?.Dispose();
            IsDisposed = true;
        }
    }

    /// <summary>Lends a handler to one client, which disposes the loan but not the handler.</summary>
    private sealed class Borrowed(HttpMessageHandler handler) : DelegatingHandler(handler)
    {
        protected override void Dispose(bool disposing)
        {
        }
    }
}
