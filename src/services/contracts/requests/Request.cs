/*
 * Forwards each request to one of three managers, for plain HTTP, the maker's servers or the
 * host's routes. The managers sit in slots of one module, and reading Ready starts that module
 * before the call goes on. The facade itself adds default arguments and the answer for a missing
 * manager: null from the HTTP and server methods, a failed pair from OpenProtocol. Time-outs and
 * tokens are handed on to the managers.
 */
using TextMap = System.Collections.Generic.Dictionary<string, string>;

namespace JQV;

/// <summary>Plain HTTP requests, requests to the maker's servers, and calls of the host's routes.</summary>
/// <remarks>Time-outs are in seconds. A reply never raises: a failure arrives as its code and exception.</remarks>
public static partial class Request
{
    private const float DefaultTimeout = 10f;

    /// <summary>
    /// Start on first use is left on, so a setter called first lets the bootstrapper run and then
    /// replaces what it installed.
    /// </summary>
    private static readonly ServiceModule Module = new(nameof(Request));
    private static readonly ServiceSlot<IHttpRequestManager> Http = Module.Slot<IHttpRequestManager>("_httpReqMan");
    /// <summary>
    /// The label makes the slot required: each readiness check after the start reports it while it
    /// is empty, even when the call needs another slot.
    /// </summary>
    private static readonly ServiceSlot<ILWServerRequestManager> Server = Module.Slot<ILWServerRequestManager>("_lwSvrReqMan");

    private static readonly ServiceSlot<IOpenProtocolRequestManager> Routes =
        Module.Slot<IOpenProtocolRequestManager>("_openProtoReqMan");

    public static void SetHttpRequestManager(IHttpRequestManager manager) => Http.Value = manager;

    public static void SetLWServerRequestManager(ILWServerRequestManager manager) => Server.Value = manager;

    public static void SetOpenProtocolRequestManager(IOpenProtocolRequestManager manager) => Routes.Value = manager;

    /// <summary>
    /// The reply is null, despite its type, when the module cannot start or the slot is empty.
    /// </summary>
    public static IResponse<string> HttpPost(
        string url, TextMap? queryString = null, RequestBody? requestBody = null, TextMap? header = null,
        float timeout = DefaultTimeout) =>
        Http.Ready?.Post(url, queryString, requestBody, header, timeout)!;

    public static IResponse<string> HttpGet(
        string url, TextMap? queryString = null, TextMap? header = null, float timeout = DefaultTimeout) =>
        Http.Ready?.Get(url, queryString, header, timeout)!;

    /// <summary>
    /// The token precedes the optional parameters, as the language demands of a required one, and
    /// goes last to the manager. Without a manager the task itself is null, not its result.
    /// </summary>
    public static Task<IResponse<string>> HttpPostAsync(
        string url, CancellationToken token, TextMap? queryString = null, RequestBody? requestBody = null,
        TextMap? header = null, float timeout = DefaultTimeout) =>
        Http.Ready?.PostAsync(url, queryString, requestBody, header, timeout, token)!;

    public static Task<IResponse<string>> HttpGetAsync(
        string url, CancellationToken token, TextMap? queryString = null, TextMap? header = null,
        float timeout = DefaultTimeout) =>
        Http.Ready?.GetAsync(url, queryString, header, timeout, token)!;

    /// <summary>
    /// No retry count is given, so the manager's own applies.
    /// </summary>
    public static IResponse<LWJsonObject> LWServerPost(
        string url, TextMap? queryString = null, RequestBody? requestBody = null, TextMap? header = null,
        float timeout = DefaultTimeout) =>
        Server.Ready?.Post(url, queryString, requestBody, header, timeout)!;

    public static IResponse<LWJsonObject> LWServerGet(
        string url, TextMap? queryString = null, TextMap? header = null, float timeout = DefaultTimeout) =>
        Server.Ready?.Get(url, queryString, header, timeout)!;

    /// <summary>A GET whose parameters travel as JSON beside the address, not in it.</summary>
    public static IResponse<LWJsonObject> LWServerGet1(
        string url, object? getParams = null, TextMap? header = null, float timeout = DefaultTimeout) =>
        Server.Ready?.Get1(url, getParams, header, timeout)!;

    public static Task<IResponse<LWJsonObject>> LWServerPostAsync(
        string url, CancellationToken token, TextMap? queryString = null, RequestBody? requestBody = null,
        TextMap? header = null, float timeout = DefaultTimeout) =>
        Server.Ready?.PostAsync(url, queryString, requestBody, header, timeout, token)!;

    /// <inheritdoc cref="LWServerGet1"/>
    public static Task<IResponse<LWJsonObject>> LWServerGetAsync(
        string url, CancellationToken token, TextMap? queryString = null, TextMap? header = null,
        float timeout = DefaultTimeout) =>
        Server.Ready?.Get1Async(url, queryString, header, timeout, token)!;

    /// <summary>
    /// The conditional call turns the pair into a nullable one, so a missing manager gives (false,
    /// null), while a pair from the manager passes unchanged, a failure included. Callers can take
    /// it apart without a null check.
    /// </summary>
    public static (bool Success, LWJsonObject? Data) OpenProtocol(string protocol, object? keyValueObject = null) =>
        Routes.Ready?.Invoke(protocol, keyValueObject) ?? (false, null);
}
