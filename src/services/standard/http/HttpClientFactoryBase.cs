using System.Collections.Concurrent;
using System.Net;

namespace JQV.Impl.Http;

/// <summary>Lends long-lived HTTP clients. Ask before each request and keep none, or it is never renewed.</summary>
public interface IHttpClientFactory
{
    HttpClient GetHttpClient(string url);
}

/// <summary>Keeps one self-renewing client for each cache key. Any thread may use it, also after it was disposed.</summary>
public abstract class HttpClientFactoryBase : IHttpClientFactory, IDisposable
{
    private static readonly TimeSpan ClientTimeout = TimeSpan.FromSeconds(100);

    private readonly ConcurrentDictionary<string, IHttpClient> _clients = [];

    public virtual HttpClient GetHttpClient(string url)
    {
        if (string.IsNullOrEmpty(url))
            throw new ArgumentNullException(nameof(url));

        return _clients.AddOrUpdate(GetCacheKey(url), _ => Create(url), (_, known) => known.IsDisposed ? Create(url) : known)
            .HttpClient;
    }

    public virtual void Dispose()
    {
        foreach (var client in _clients.Values)
            client.Dispose();

        _clients.Clear();
    }

    protected internal virtual HttpClient CreateHttpClient(HttpMessageHandler handler) =>
        new(handler) { Timeout = ClientTimeout };

    protected internal virtual HttpMessageHandler CreateMessageHandler(string? proxyUrl) => new HttpClientHandler
    {
        UseProxy = !string.IsNullOrEmpty(proxyUrl),
        Proxy = string.IsNullOrEmpty(proxyUrl) ? null : new WebProxy(proxyUrl),
        AutomaticDecompression = DecompressionMethods.None,
    };

    protected abstract string GetCacheKey(string url);

    protected virtual IHttpClient Create(string url) => new SafeHttpClient(this, url, isProxy: false);
}

/// <summary>Shares one client, and so one pool of connections, among all requests to a host.</summary>
public sealed class PerHostHttpClientFactory : HttpClientFactoryBase
{
    protected override string GetCacheKey(string url) => new Uri(url, UriKind.Absolute).Host;
}
