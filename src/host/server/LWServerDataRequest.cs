/*
 * Sends get and post requests through the host's routes and brings the server's answers back to
 * the caller's actions. Send lists a request in Pending and starts an attempt; the host later
 * passes answers to HandleMessageCallback, which finds the request by its attempt key and hands
 * the answer to Receive. Receive sorts it into success, retry or final failure, while Sweep
 * retries attempts that got no answer in time. These endings meet in Finish, which takes the
 * request off the list before running an action. Pending has no lock, so OnCancelled moves to the
 * main thread first.
 */
using System.Globalization;
using Fail = Lumwick.Orvu.Product.LWServerRequestFailInfo;
using TextMap = System.Collections.Generic.IDictionary<string, string>;

namespace Lumwick.Orvu.Product;

/// <summary>A request to the maker's servers, which the host carries out. Exactly one of its two actions runs, once.</summary>
/// <remarks>
/// The time-out, in seconds, applies to each attempt. The retry count is the number of attempts in all, and at least one is
/// made. Each attempt has a key of its own, so that a late answer to an earlier one is passed over.
/// </remarks>
public sealed partial class LWServerDataRequest
{
    public const string POST = "post";
    public const string GET = "get";
    public const string CALLBACK_NAME = "SERVER_DATA_EXCHANGE_CALLBACK";

    /// <summary>
    /// A silent attempt is noticed only at a sweep, so a time-out of 5 seconds may be acted on as
    /// late as about 8.
    /// </summary>
    private const float SweepSeconds = 3f;

    /// <summary>
    /// The longest message of answers read, in characters. The longest answer that the app asks for, the list of sub-apps, is
    /// some hundreds of kilobytes; a longer message is dropped before it is parsed, as an answer that never came.
    /// </summary>
    private const int MaxMessageLength = 16 << 20;

    /// <summary>How much of a message the log keeps.</summary>
    private const int LoggedLength = 2000;
    private const string NoStatus = "无法获取状态及信息";
    private const string CancelledInfo = "请求被取消";

    private static readonly List<LWServerDataRequest> Pending = [];
    private static bool _sweeping;

    private readonly string _method;
    private readonly string _url;
    private readonly Dictionary<string, object> _record;
    private readonly TimeSpan _timeout;
    private readonly Action<LWJsonObject?>? _onSuccess;
    private readonly Action<Fail>? _onFail;
    private readonly CancellationTokenSource _cancellation;
    /// <summary>
    /// Counted down before sending: 3 allows two retries, and 0 becomes -1 after the one attempt
    /// that is made regardless.
    /// </summary>
    private int _attemptsLeft;
    private string? _attemptKey;
    private long _attemptStart;

    static LWServerDataRequest() => Engine.Stopped += Reset;

    private LWServerDataRequest(
        string method, string url, object? payload, Action<LWJsonObject?>? onSuccess, Action<Fail>? onFail, TextMap? headers,
        float timeout, CancellationToken token, byte attempts)
    {
        // A token cancelled beforehand throws to the caller here, and neither action runs.
        token.ThrowIfCancellationRequested();
        _method = method;
        _url = url;
        _timeout = TimeSpan.FromSeconds(timeout);
        _onSuccess = onSuccess;
        _onFail = onFail;
        _attemptsLeft = attempts;
        // The parameters go under get_params or post_params: null becomes an empty text, a text
        // goes as it is, and the rest is serialized.
        _record = new Dictionary<string, object>
        {
            ["url"] = url,
            ["headers"] = headers is null ? "{}" : LWJson.Serialize(headers),
            ["callback_obj"] = NativeMessageHandlerConsts.SCENE_NODE_NAME,
            ["callback_method"] = CALLBACK_NAME,
            ["callback_key"] = "",
            [$"{method}_params"] = payload is null ? "" : payload as string ?? LWJson.Serialize(payload),
        };
        // Created last, so that a failed serialization above leaves no source undisposed.
        _cancellation = GlobalToken.CreateSource(token);
    }

    public bool IsDone { get; private set; }

    private static Log.ILogger? Logger => Log.GetLogger(nameof(LWServerDataRequest));

    private bool AttemptTimedOut => Time.Clock.GetElapsedTime(_attemptStart) >= _timeout;

    /// <summary>Posts a text as it is.</summary>
    public static LWServerDataRequest Post(
        string baseUrl, string apiUrl, string? json, Action<LWJsonObject?>? onSuccess, Action<Fail>? onFailed, TextMap? headers,
        float timeout, CancellationToken token, byte retryTimes) =>
        Send(new(POST, CombineUrl(baseUrl, apiUrl), json, onSuccess, onFailed, headers, timeout, token, retryTimes));

    /// <summary>Posts a form as JSON.</summary>
    public static LWServerDataRequest Post(
        string baseUrl, string apiUrl, TextMap? form, Action<LWJsonObject?>? onSuccess, Action<Fail>? onFailed, TextMap? headers,
        float timeout, CancellationToken token, byte retryTimes) =>
        Send(new(POST, CombineUrl(baseUrl, apiUrl), form, onSuccess, onFailed, headers, timeout, token, retryTimes));

    public static LWServerDataRequest Get(
        string baseUrl, string apiUrl, Action<LWJsonObject?>? onSuccess, Action<Fail>? onFailed, TextMap? headers,
        float timeout, CancellationToken token, byte retryTimes) =>
        Get(baseUrl, apiUrl, getParams: null, onSuccess, onFailed, headers, timeout, token, retryTimes);

    public static LWServerDataRequest Get(
        string baseUrl, string apiUrl, Action<LWJsonObject?>? onSuccess, Action<Fail>? onFailed, TextMap? headers,
        TextMap? query, float timeout, CancellationToken token, byte retryTimes) =>
        Get(baseUrl, apiUrl, getParams: query, onSuccess, onFailed, headers, timeout, token, retryTimes);

    /// <summary>Sends the parameters as JSON, or as they are if they are a text.</summary>
    public static LWServerDataRequest Get(
        string baseUrl, string apiUrl, object? getParams, Action<LWJsonObject?>? onSuccess, Action<Fail>? onFailed,
        TextMap? headers, float timeout, CancellationToken token, byte retryTimes) =>
        Send(new(GET, CombineUrl(baseUrl, apiUrl), getParams, onSuccess, onFailed, headers, timeout, token, retryTimes));

    /// <summary>The entry point of the host's answer: an object from attempt keys to the server's answers.</summary>
    public static void HandleMessageCallback(string? text)
    {
        // A null text passes this test. After a drop, the requests concerned stay in Pending until
        // Sweep times them out.
        if (text?.Length > MaxMessageLength)
        {
            Logger?.Error($"An answer of {text.Length} characters is longer than the {MaxMessageLength} read, and is dropped.");
            return;
        }

        Logger?.Info(text?.Length > LoggedLength ? $"{text[..LoggedLength]}... ({text.Length} characters)" : text);
        foreach (var (key, value) in new LWJsonObject(text).Members() ?? [])
        {
            // A retry replaces the key and Finish removes the request, so late answers match
            // nothing. Receive needs an object; for other values the request goes on waiting for
            // its time-out.
            if (Pending.Find(request => request._attemptKey == key) is { } request && value.IsDictionary)
                request.Receive(value);
        }
    }

    private static LWServerDataRequest Send(LWServerDataRequest request)
    {
        if (!_sweeping)
            UnsafeGlobalTimer.AddInterval(Pending, Sweep, SweepSeconds, false);

        _sweeping = true;
        // Listed before registration, because a token already cancelled runs OnCancelled at once.
        // On the main thread that finishes the request, which must be in the list to be removed,
        // and the IsDone test then keeps it from being sent.
        Pending.Add(request);
        request._cancellation.Token.Register(request.OnCancelled);
        if (!request.IsDone)
            request.Attempt();

        return request;
    }

    private static void Sweep()
    {
        // The action of one request may end others, and so shorten the list.
        for (var i = Pending.Count - 1; i >= 0; i--)
        {
            // Going backwards, a removal at i shifts only entries already visited. If the action
            // at index 2 of three empties the list, the count test skips indexes 1 and 0.
            if (i < Pending.Count && Pending[i].AttemptTimedOut)
                Pending[i].RetryAfterTimeout();
        }
    }

    private static void Reset()
    {
        // Requests still waiting are dropped without running either action. Clearing the flag lets
        // the next Send start a sweep again, and clearing the mode makes ServerMode read the saved
        // setting.
        Pending.Clear();
        _sweeping = false;
        _serverMode = null;
    }

    private void Attempt()
    {
        _attemptsLeft--;
        _record["callback_key"] = _attemptKey = Guid.NewGuid().ToString();
        // Taken before the call, so the time for which the host blocks counts towards the
        // time-out. A route that the host refuses ends the request without a retry.
        _attemptStart = Time.Clock.GetTimestamp();
        if (!OpenProtocol.Invoke($"base/{_method}Request", _record).Success)
            GiveUp(new Fail(Fail.Unusable, "应用层访问错误！"));
    }

    private void OnCancelled()
    {
        // Cancellation may come from another thread. By the time the posted call runs, an answer
        // may have ended the request, hence the IsDone test.
        if (!Engine.IsMainThread)
            Engine.Post(OnCancelled);
        else if (!IsDone)
            GiveUp(new Fail(Fail.Cancelled, CancelledInfo));
    }

    private void Receive(LWJsonObject answer)
    {
        var members = answer.AsDictionary()!;
        var data = members.GetValueOrDefault("data");
        // Cancellation wins over a valid answer. A posted OnCancelled may still be waiting, and
        // will find the request done.
        if (_cancellation.IsCancellationRequested)
        {
            Logger?.Info($"{CancelledInfo}，url:{_url}");
            OnCancelled();
        }
        else if (AttemptTimedOut)
        {
            // The answer came after the limit but before a sweep, and is discarded even if it
            // reports success.
            RetryAfterTimeout();
        }
        else if (members.ContainsKey("resultCode") && members.ContainsKey("resultMessage"))
        {
            ReceiveResultCode(members.Text("resultCode"), members.Text("resultMessage"), data);
        }
        else if (int.TryParse(members.Text("status"), CultureInfo.InvariantCulture, out var status))
        {
            ReceiveStatus(status, members.Text("message") ?? members.Text("info") ?? NoStatus, data);
        }
        else
        {
            Logger?.Info($"无法解析服务端返回的数据，url:{_url}, response: {answer}");
            GiveUp(new Fail(Fail.Unusable, NoStatus));
        }
    }

    private void ReceiveResultCode(string? resultCode, string? message, LWJsonObject? data)
    {
        // A missing or unreadable code, such as "E12", counts as 400 and is final; 0 succeeds;
        // others, such as 500, are retried. The text itself still reaches the caller as
        // statusString.
        var status = int.TryParse(resultCode, CultureInfo.InvariantCulture, out var code) ? code : Fail.BadRequest;
        if (status == 0)
            Succeed(data);
        else if (status == Fail.BadRequest)
            GiveUp(new Fail(status, message, resultCode));
        else
            Retry(new Fail(status, message, resultCode));
    }

    private void ReceiveStatus(int status, string message, LWJsonObject? data)
    {
        // In this shape 1 means success, unlike the 0 of resultCode; other values, 0 included, are
        // retried.
        if (status == 1)
            Succeed(data);
        else
            Retry(new Fail(status, message));
    }

    private void RetryAfterTimeout() => Retry(new Fail(Fail.TimedOut, "请求超时"));

    private void Retry(Fail failure)
    {
        Logger?.Error(Describe(failure));
        if (_attemptsLeft <= 0)
        {
            GiveUp(failure);
            return;
        }

        Logger?.Info($"正在重新请求：{_url},剩余重试次数：{_attemptsLeft - 1}");
        Attempt();
    }

    private void Succeed(LWJsonObject? data)
    {
        Logger?.Info($"请求成功：{_url}");
        Finish(_onSuccess, data);
    }

    private void GiveUp(Fail failure)
    {
        var cancelled = _cancellation.IsCancellationRequested;
        Logger?.Error($"{Describe(failure)}\ncancelled:{cancelled}");
        // Failures that lead to another attempt do not come here, so a request is recorded at most
        // once, and a cancelled one is not.
        if (!cancelled && failure.status != Fail.Cancelled)
        {
            Analytics.Quorlen.Record("ORVU_LWSVR_REQ_ERR", new Dictionary<string, object?>
            {
                ["url"] = _url,
                ["info"] = failure.info,
                ["statusString"] = failure.statusString,
                ["status"] = failure.status,
            });
        }

        Finish(_onFail, failure);
    }

    private string Describe(Fail failure) => $"status: {failure.status}\ninfo: {failure.info}\nurl: {_url}";

    private void Finish<T>(Action<T>? action, T outcome)
    {
        // The request is ended before its action runs, so an action that starts or cancels
        // requests meets a list without it. An exception stops at the log, which lets the sweep or
        // the message loop go on to other requests.
        IsDone = true;
        Pending.Remove(this);
        _cancellation.Dispose();
        try
        {
            action?.Invoke(outcome);
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }
    }
}
