/*
 * Offers GET and POST in several overloads, which all end in SendGet or SendPost. These split the
 * URL into a base and an API name, create a ServerReply and hand its Succeed and Fail methods to
 * LWServerDataRequest as the callbacks that complete it. The plain overloads return that reply at
 * once; the async ones wait for it in AwaitAsync and pass on the caller's token.
 */
using Lumwick.Orvu.Product;
using static JQV.Request;
using Reply = JQV.Request.IResponse<Lumwick.Zorv.LWJsonObject>;
using TextMap = System.Collections.Generic.Dictionary<string, string>;

namespace JQV.Impl.Requests;

/// <summary>The failure text of a request to the maker's servers. Its status is the reply's code.</summary>
public sealed class LWServerRequestException(string? message) : Exception(message);

/// <summary>Hands requests for the maker's servers to the host, which times and repeats them.</summary>
internal sealed class LWServerRequestManager : ILWServerRequestManager
{
    /// <summary>
    /// Used by the overloads that take no retry count.
    /// </summary>
    public const int DEFAULT_RETRY_TIMES = 3;

    public Reply Get(string url, TextMap? queryString, TextMap? header, float timeout) => Get1(url, queryString, header, timeout);

    public Reply Get(string url, TextMap? queryString, TextMap? header, float timeout, int retryTimes) =>
        Get1(url, queryString, header, timeout, retryTimes);

    public Reply Get1(string url, object? getParams, TextMap? header, float timeout) =>
        Get1(url, getParams, header, timeout, DEFAULT_RETRY_TIMES);

    /// <summary>
    /// The plain overloads pass no token, so the caller cannot cancel through one; Get1Async is the
    /// way to do that.
    /// </summary>
    public Reply Get1(string url, object? getParams, TextMap? header, float timeout, int retryTimes) =>
        SendGet(url, getParams, header, timeout, retryTimes, CancellationToken.None);

    public Task<Reply> GetAsync(string url, TextMap? queryString, TextMap? header, float timeout, CancellationToken token) =>
        Get1Async(url, queryString, header, timeout, token);

    public Task<Reply> GetAsync(
        string url, TextMap? queryString, TextMap? header, float timeout, int retryTimes, CancellationToken token) =>
        Get1Async(url, queryString, header, timeout, retryTimes, token);

    public Task<Reply> Get1Async(string url, object? getParams, TextMap? header, float timeout, CancellationToken token) =>
        Get1Async(url, getParams, header, timeout, DEFAULT_RETRY_TIMES, token);

    /// <summary>
    /// The query may be any object here, as it is handed on without being read; GetAsync passes its
    /// dictionary through the same parameter.
    /// </summary>
    public Task<Reply> Get1Async(
        string url, object? getParams, TextMap? header, float timeout, int retryTimes, CancellationToken token) =>
        AwaitAsync(() => SendGet(url, getParams, header, timeout, retryTimes, token));

    public Reply Post(string url, TextMap? queryString, RequestBody? requestBody, TextMap? header, float timeout) =>
        Post(url, queryString, requestBody, header, timeout, DEFAULT_RETRY_TIMES);

    public Reply Post(
        string url, TextMap? queryString, RequestBody? requestBody, TextMap? header, float timeout, int retryTimes) =>
        SendPost(url, queryString, requestBody, header, timeout, retryTimes, CancellationToken.None);

    public Task<Reply> PostAsync(
        string url, TextMap? queryString, RequestBody? requestBody, TextMap? header, float timeout, CancellationToken token) =>
        PostAsync(url, queryString, requestBody, header, timeout, DEFAULT_RETRY_TIMES, token);

    public Task<Reply> PostAsync(
        string url, TextMap? queryString, RequestBody? requestBody, TextMap? header, float timeout, int retryTimes,
        CancellationToken token) =>
        AwaitAsync(() => SendPost(url, queryString, requestBody, header, timeout, retryTimes, token));

    private static async Task<Reply> AwaitAsync(Func<Reply> send)
    {
        // Sending inside the async method puts an exception from it, such as the one for a
        // malformed URL, into the returned task instead of throwing it at the call.
        var reply = send();
        await reply;
        // Hands back the reply itself and not its value, so the caller can also read the code.
        return reply;
    }

    private static Reply SendGet(
        string url, object? getParams, TextMap? header, float timeout, int retryTimes, CancellationToken token)
    {
        // The parameters go to the host on their own, so nothing is appended to the URL. SendPost
        // differs: its query becomes part of the URL before the split.
        var (baseUrl, api) = Split(url, query: null);
        // Must exist before the request is made, since its methods are the callbacks.
        var reply = new ServerReply();
        LWServerDataRequest.Get(baseUrl, api, getParams, reply.Succeed, reply.Fail, header, timeout, token, Attempts(retryTimes));
        return reply;
    }

    private static Reply SendPost(
        string url, TextMap? query, RequestBody? body, TextMap? header, float timeout, int retryTimes, CancellationToken token)
    {
        var (baseUrl, api) = Split(url, query);
        // A null body passes this check; a body of another type than JSON throws before anything
        // is sent.
        if (body is { Type: not RequestBody.BodyType.Json })
            throw new FormatException("RequestBody必须为Json内容");

        var json = body?.Content as string ?? "";
        var reply = new ServerReply();
        LWServerDataRequest.Post(baseUrl, api, json, reply.Succeed, reply.Fail, header, timeout, token, Attempts(retryTimes));
        return reply;
    }

    /// <summary>
    /// Cuts after the last slash, which stays with the base: "host/v1/user" has it at index 7, so
    /// apiStart is 8 and the parts are "host/v1/" and "user".
    /// </summary>
    private static (string BaseUrl, string Api) Split(string url, TextMap? query)
    {
        if (string.IsNullOrEmpty(url))
            throw new ArgumentNullException(nameof(url));

        var whole = QueryString.Append(url, query);
        var apiStart = whole.LastIndexOf('/') + 1;
        // Without a slash apiStart is 0, and with only a leading one it is 1; both are refused
        // because no usable base is left. A URL that ends in a slash passes with an empty API
        // name.
        return apiStart > 1 ? (whole[..apiStart], whole[apiStart..]) : throw new FormatException("url格式不正确");
    }

    /// <summary>
    /// Saturating keeps counts outside the byte range at its ends: -1 becomes 0 and 300 becomes
    /// 255, where a plain unchecked cast would turn 300 into 44.
    /// </summary>
    private static byte Attempts(int retryTimes) => byte.CreateSaturating(retryTimes);

    private sealed class ServerReply : Response<LWJsonObject>
    {
        /// <summary>
        /// Null data is wrapped as well, so a successful reply holds an object around a null Raw
        /// and not null itself. Code 0 marks success.
        /// </summary>
        public void Succeed(LWJsonObject? data) => SetResult(new LWJsonObject(data?.Raw), code: 0);

        /// <summary>
        /// The host's info text becomes the exception's message, and its status takes the place of
        /// the 0 that Succeed sets.
        /// </summary>
        public void Fail(LWServerRequestFailInfo failure) =>
            SetResult(new LWServerRequestException(failure.info), failure.status, failure.statusString);
    }
}
