/*
 * Sends GET and POST requests through clients from a per-host factory and reports the outcome in a
 * Response<string>. The message is built and its body encoded before ExchangeAsync does the
 * network work on a pool thread and completes the reply. Get and Post return the reply at once,
 * the async pair only after the exchange has ended. Network failures arrive as a result with a
 * code, whereas a malformed URL or header throws.
 */
using System.Text;
using JQV.Impl.Http;
using static JQV.Request;
using TextMap = System.Collections.Generic.Dictionary<string, string>;

namespace JQV.Impl.Requests;

/// <summary>Plain HTTP with a text reply, which completes on a worker.</summary>
internal sealed class HttpRequestManager : IHttpRequestManager
{
    /// <summary>
    /// Reported in place of an HTTP status when the exchange throws: this one for a cancellation,
    /// which includes a passed deadline, and FailedCode for anything else.
    /// </summary>
    private const int InterruptedCode = 997;
    private const int FailedCode = 998;

    private readonly PerHostHttpClientFactory _httpFactory = new();

    public IResponse<string> Get(string url, TextMap? queryString, TextMap? header, float timeout) =>
        Send(CreateMessage(HttpMethod.Get, url, queryString, header), body: null, timeout);

    public IResponse<string> Post(string url, TextMap? queryString, RequestBody? requestBody, TextMap? header, float timeout) =>
        Send(CreateMessage(HttpMethod.Post, url, queryString, header), requestBody, timeout);

    public Task<IResponse<string>> GetAsync(
        string url, TextMap? queryString, TextMap? header, float timeout, CancellationToken token) =>
        SendAsync(HttpMethod.Get, url, queryString, body: null, header, timeout, token);

    public Task<IResponse<string>> PostAsync(
        string url, TextMap? queryString, RequestBody? requestBody, TextMap? header, float timeout, CancellationToken token) =>
        SendAsync(HttpMethod.Post, url, queryString, requestBody, header, timeout, token);

    /// <summary>
    /// Zero seconds gives a token that is cancelled from the start; a negative time such as -1
    /// throws.
    /// </summary>
    private static CancellationTokenSource Deadline(float seconds) => new(TimeSpan.FromSeconds(seconds), Time.Clock);

    private static HttpRequestMessage CreateMessage(HttpMethod method, string url, TextMap? query, TextMap? header)
    {
        var message = new HttpRequestMessage(method, new Uri(QueryString.Append(url, query)));
        // Add rejects content headers such as Content-Type, which belong to the body and are set
        // in Encode.
        foreach (var (name, value) in header ?? [])
            message.Headers.Add(name, value);

        return message;
    }

    /// <summary>
    /// JSON content that is already a string is sent as it stands, and other objects are
    /// serialized. For the other types the content must have the type of the cast, or the exception
    /// ends up in the reply through SetRequestContent.
    /// </summary>
    private static HttpContent? Encode(RequestBody? body) => body?.Type switch
    {
        null => null,
        RequestBody.BodyType.Json =>
            new StringContent(body.Content as string ?? LWJson.Serialize(body.Content), Encoding.UTF8, "application/json"),
        RequestBody.BodyType.FormUrlEncode => new FormUrlEncodedContent((TextMap)body.Content!),
        RequestBody.BodyType.Raw => new StringContent((string)body.Content!),
        RequestBody.BodyType.Binary => new ByteArrayContent((byte[])body.Content!),
        _ => throw new InvalidOperationException(),
    };

    /// <summary>A body that cannot be encoded completes the reply.</summary>
    private static void SetRequestContent(HttpRequestMessage message, RequestBody? body, Response<string> reply)
    {
        try
        {
            message.Content = Encode(body);
        }
        catch (Exception failure)
        {
            reply.SetResult(failure, Response<string>.CancelledCode, null);
        }
    }

    private Response<string> Send(HttpRequestMessage message, RequestBody? body, float timeout)
    {
        var reply = new Response<string>();
        var deadline = Deadline(timeout);
        SetRequestContent(message, body, reply);
        Task.Run(async () =>
        {
            // The worker disposes the deadline, because Send returns while the exchange is still
            // running and disposing it there would stop the timer.
            using (deadline)
                await ExchangeAsync(message, reply, deadline.Token);
        }).Forget();
        return reply;
    }

    /// <summary>A caller's own token takes the place of the time-out.</summary>
    private async Task<IResponse<string>> SendAsync(
        HttpMethod method, string url, TextMap? query, RequestBody? body, TextMap? header, float timeout, CancellationToken token)
    {
        using var deadline = token.CanBeCanceled ? null : Deadline(timeout);
        token = deadline?.Token ?? token;
        // A token that is already cancelled throws here, before there is a message to dispose or a
        // reply to complete.
        token.ThrowIfCancellationRequested();

        var message = CreateMessage(method, url, query, header);
        var reply = new Response<string>(token);
        SetRequestContent(message, body, reply);
        // The token is not given to Task.Run: a cancellation before the worker starts would then
        // skip ExchangeAsync, which disposes the message and completes the reply.
        await Task.Run(() => ExchangeAsync(message, reply, token), CancellationToken.None).ConfigureAwait(false);
        return reply;
    }

    private async Task ExchangeAsync(HttpRequestMessage message, Response<string> reply, CancellationToken token)
    {
        // Takes over the message and disposes it on every path, also when nothing is sent.
        using var request = message;
        if (token.IsCancellationRequested)
            reply.Cancel();
        // A body that could not be encoded has already completed the reply, so no request goes
        // out.
        if (reply.IsDone)
            return;

        try
        {
            var client = _httpFactory.GetHttpClient(request.RequestUri!.AbsoluteUri);
            // Returns once the headers are in; the body is read below under the same token, so the
            // deadline covers it too.
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
            if (token.IsCancellationRequested)
            {
                reply.Cancel();
                return;
            }

            var text = await response.Content.ReadAsStringAsync(token);
            // With an error status such as 404, the body text becomes the exception's message and
            // the real status is kept.
            if (response.IsSuccessStatusCode)
                reply.SetResult(text, (int)response.StatusCode);
            else
                reply.SetResult(new HttpRequestException(text), (int)response.StatusCode, null);
        }
        catch (Exception failure) when (!reply.IsDone || token.IsCancellationRequested)
        {
            // HttpClient reports a cancelled or timed-out request as an
            // OperationCanceledException, which gives 997, while a refused connection gives 998.
            // The filter above lets an exception pass when the reply is already done and the token
            // is not cancelled.
            var code = failure is OperationCanceledException ? InterruptedCode : FailedCode;
            reply.SetResult(new HttpRequestException(failure.Message, failure), code, null);
        }
    }
}
