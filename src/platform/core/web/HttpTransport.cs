namespace Lumwick.Platform;

/// <summary>Carries requests to servers, over connections that all requests share.</summary>
internal static class HttpTransport
{
    // Bodies are not decompressed: lengths and ranges must count the bytes of the file itself.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static async Task<WebAnswer> SendAsync(
        HttpMethod method, string url, Dictionary<string, string> headers, byte[]? content, CancellationToken token)
    {
        var request = new HttpRequestMessage(method, url) { Content = content is null ? null : new ByteArrayContent(content) };
        foreach (var (name, value) in headers)
        {
            if (!request.Headers.TryAddWithoutValidation(name, value))
                request.Content?.Headers.TryAddWithoutValidation(name, value);
        }

        var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
        var answered = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.NonValidated.Concat(response.Content.Headers.NonValidated))
            answered[name] = values.ToString();

        var length = response.Content.Headers.ContentLength;
        var body = await response.Content.ReadAsStreamAsync(CancellationToken.None);
        return new WebAnswer((int)response.StatusCode, response.ReasonPhrase, answered, length, body, response);
    }
}
