using System.Net.Mime;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvu.Desktop;

/// <summary>Makes the HTTP requests that the app hands to the host, and sends each answer back as a message.</summary>
/// <param name="server">Stands in for all of the maker's services.</param>
/// <param name="trouble">Hears when the server cannot be reached.</param>
internal sealed class ServerRelay(Uri? server, TroubleReport trouble) : IDisposable
{
    /// <summary>The status of an answer that the host makes up because the server gave none.</summary>
    private const int NoAnswerStatus = 0;

    /// <summary>
    /// The longest answer relayed. The longest that the app asks for, the list of sub-apps, is some hundreds of kilobytes;
    /// beyond this the answer is none, before it costs the memory of its text several times over.
    /// </summary>
    private const int MaxAnswerBytes = 16 << 20;

    private readonly Lazy<HttpClient> _client = new();
    private readonly CancellationTokenSource _closed = new();

    public void AddTo(RouteTable routes)
    {
        routes.Map("base/getRequest", request => Start(request, HttpMethod.Get, request["get_params"]));
        routes.Map("base/postRequest", request => Start(request, HttpMethod.Post, request["post_params"]));
    }

    public void Dispose()
    {
        _closed.Cancel();
        if (_client.IsValueCreated)
            _client.Value.Dispose();
    }

    private static JsonObject NoAnswer(string reason) => new() { ["status"] = NoAnswerStatus, ["message"] = reason };

    private static IEnumerable<(string Key, string Value)>? PairsOf(string text) => text.TrimStart().StartsWith('{')
        ? LWJson.Deserialize(text)?.AsDictionary()?.Select(pair => (pair.Key, TextOf(pair.Value)))
        : null;

    private static string TextOf(LWJsonObject value) => value.Raw is string or null ? value.AsString() ?? "" : value.ToString();

    /// <summary>The parameters are a JSON object, or else a ready query string.</summary>
    private static Uri WithQuery(Uri address, string parameters)
    {
        var pairs = PairsOf(parameters)?.Select(pair => $"{Uri.EscapeDataString(pair.Key)}={Uri.EscapeDataString(pair.Value)}");
        string[] parts = [address.Query.TrimStart('?'), .. pairs ?? [parameters]];
        return new UriBuilder(address) { Query = string.Join('&', parts.Where(part => part.Length > 0)) }.Uri;
    }

    private static JsonObject Read(HttpResponseMessage response, string body)
    {
        try
        {
            if (JsonNode.Parse(body) is JsonObject answer)
            {
                // A text that is no Unicode, such as a lone surrogate, passes the parse and fails only when it is written.
                _ = answer.ToJsonString();
                return answer;
            }
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException)
        {
            // An error page, which the status describes better than the parser does.
        }

        return NoAnswer($"HTTP {(int)response.StatusCode} without a JSON object");
    }

    private void Start(RouteRequest request, HttpMethod method, string payload)
    {
        var (url, headers) = (request["url"], request["headers"]);
        var (node, message, key) = (request["callback_obj"], request["callback_method"], request["callback_key"]);
        RelayAsync().Forget();

        async Task RelayAsync()
        {
            var answer = await Task.Run(() => ExchangeAsync(method, url, headers, payload));
            NativeHost.SendMessage(node, message, new JsonObject { [key] = answer }.ToJsonString());
        }
    }

    private async Task<JsonObject> ExchangeAsync(HttpMethod method, string url, string headers, string payload)
    {
        if (Device.Network == NetworkReach.None)
            return NoAnswer("The device has no network.");

        try
        {
            using var request = Compose(method, Locate(new Uri(url)), headers, payload);
            using var response = await _client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _closed.Token);
            trouble.ServerAnswered();
            return await ReadBoundedAsync(response.Content) is { } body
                ? Read(response, body)
                : NoAnswer($"HTTP {(int)response.StatusCode} with an answer longer than {MaxAnswerBytes} bytes");
        }
        catch (Exception failure)
        {
            if (failure is HttpRequestException or NoServerException || failure is TaskCanceledException
                && !_closed.IsCancellationRequested)
            {
                trouble.ServerOutOfReach(server?.AbsoluteUri ?? url, failure.Message);
            }

            return NoAnswer(failure.Message);
        }
    }

    /// <summary>The text of the answer, or null when it is longer than <see cref="MaxAnswerBytes"/>.</summary>
    private async Task<string?> ReadBoundedAsync(HttpContent content)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes)
            return null;

        await using var stream = await content.ReadAsStreamAsync(_closed.Token);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        for (int read; (read = await stream.ReadAsync(chunk, _closed.Token)) > 0;)
        {
            if (buffer.Length + read > MaxAnswerBytes)
                return null;

            buffer.Write(chunk, 0, read);
        }

        var text = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        return Encoding.UTF8.GetString(text.StartsWith(Encoding.UTF8.Preamble) ? text[Encoding.UTF8.Preamble.Length..] : text);
    }

    private static HttpRequestMessage Compose(HttpMethod method, Uri address, string headers, string payload)
    {
        var request = method == HttpMethod.Get
            ? new HttpRequestMessage(method, WithQuery(address, payload))
            : new HttpRequestMessage(method, address)
            {
                Content = new StringContent(payload, Encoding.UTF8, MediaTypeNames.Application.Json),
            };

        foreach (var (name, value) in PairsOf(headers) ?? [])
        {
            if (value.AsSpan().ContainsAny('\r', '\n'))
                throw new FormatException($"The header {name} holds a line break.");

            // Headers that describe the body are refused by the request and belong to its content.
            if (!request.Headers.TryAddWithoutValidation(name, value) && request.Content is { } body)
            {
                body.Headers.Remove(name);
                body.Headers.Add(name, value);
            }
        }

        return request;
    }

    private Uri Locate(Uri address)
    {
        if (!address.Host.EndsWith($".{LWServerDataRequest.ServiceDomain}", StringComparison.OrdinalIgnoreCase))
            return address;

        return server is null
            ? throw new NoServerException()
            : new Uri(server.AbsoluteUri.TrimEnd('/') + address.PathAndQuery);
    }

    private sealed class NoServerException() : InvalidOperationException("No server is set; --server names one.");
}
