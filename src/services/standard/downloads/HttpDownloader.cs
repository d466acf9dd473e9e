using System.Net;
using JQV.Impl.Http;

namespace JQV.Impl.Downloads;

/// <summary>Fetches a body or its size with the HTTP client. A failure is logged and gives an empty result.</summary>
public static class HttpDownloader
{
    private const long UnknownSize = -1;

    public static IHttpClientFactory HttpFactory { get; } = new PerHostHttpClientFactory();

    /// <summary>Blocks until the body has arrived; null unless the status is 200.</summary>
    public static byte[]? Get(string url)
    {
        try
        {
            using var response = Send(HttpMethod.Get, url);
            if (response.StatusCode != HttpStatusCode.OK)
                return null;

            using var body = new MemoryStream();
            response.Content.CopyTo(body, context: null, CancellationToken.None);
            return Counted(body.ToArray());
        }
        catch (Exception failure)
        {
            LogWhileRunning(failure);
            return null;
        }
    }

    public static async Task<byte[]?> GetAsync(string url)
    {
        using var tokens = new DownloadTokens();
        return await GetAsync(url, tokens.OperatorToken);
    }

    /// <summary>Raises only for a token that is cancelled beforehand.</summary>
    public static async Task<byte[]?> GetAsync(string url, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        try
        {
            var body = await HttpFactory.GetHttpClient(url).GetByteArrayAsync(url, token);
            token.ThrowIfCancellationRequested();
            return Counted(body);
        }
        catch (Exception failure)
        {
            LogWhileRunning(failure);
            return null;
        }
    }

    /// <summary>Blocks until the server answers; -1 unless the status is 200.</summary>
    public static long HeadSize(string url)
    {
        try
        {
            using var response = Send(HttpMethod.Head, url);
            return response.StatusCode == HttpStatusCode.OK ? response.Content.Headers.ContentLength ?? UnknownSize : UnknownSize;
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
            return UnknownSize;
        }
    }

    /// <summary>0 when the size cannot be had within the default request time-out.</summary>
    public static async Task<long> HeadSizeAsync(string url, CancellationToken token = default)
    {
        try
        {
            using var tokens = new DownloadTokens(token, DownloadTokens.ToMilliseconds(DL.defaultRequestTimeout));
            using var request = new HttpRequestMessage(HttpMethod.Head, url);
            using var response = await HttpFactory.GetHttpClient(url).SendAsync(request, tokens.Token);
            return response.StatusCode < HttpStatusCode.Unauthorized ? response.Content.Headers.ContentLength ?? 0 : 0;
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
            return 0;
        }
    }

    private static HttpResponseMessage Send(HttpMethod method, string url)
    {
        using var request = new HttpRequestMessage(method, url);
        return HttpFactory.GetHttpClient(url).Send(request);
    }

    private static byte[] Counted(byte[] body)
    {
        DownloadStatistics.Report(body.Length);
        return body;
    }

    private static void LogWhileRunning(Exception failure)
    {
        if (Engine.IsRunning)
            Log.Exception(failure);
    }
}
