using System.Collections.Concurrent;
using System.Globalization;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Sends queued requests to the maker's server protocol one at a time, on the frame thread, sends again those that got no
/// HTTP status, and hands every reply to <see cref="OnRecevied"/>. <see cref="Send"/> may come from any thread.
/// </summary>
public class HttpServerManager(string host) : IServerManager<Request.IResponse<LWJsonObject>>, IDisposable
{
    private const float IdleSeconds = 0.1f;
    private const int BadRequest = 400;
    private const int HighestStatus = 899;

    private readonly ConcurrentQueue<HttpServerRequest> _requestQueue = new();
    private readonly ConcurrentQueue<HttpServerRespone> _responeQueue = new();
    private readonly Log.ILogger _logger = Log.GetLogger(nameof(HttpServerManager), Log.LogLevel.Info);
    private Dictionary<string, string>? _headers;
    private CancellationTokenSource _cancellation = new();

    public enum StatusType
    {
        None = 0,
        Running = 1,
        Paused = 2,
        Terminate = 3,
    }

    public string Host { get; } = host;

    /// <summary>Set it to <see cref="StatusType.Paused"/> to hold the queue.</summary>
    public StatusType Status { get; set; }

    public virtual ServerType ServerType => ServerType.Http;

    public virtual Action<IServerRespone<Request.IResponse<LWJsonObject>>>? OnRecevied { get; set; }

    public virtual void Start()
    {
        if (Status is StatusType.Running or StatusType.Paused)
        {
            _logger.Error("服务已经启动，请先Stop");
            return;
        }

        _cancellation.Terminate();
        _cancellation = new CancellationTokenSource();
        Status = StatusType.Running;
        SendLoop(_cancellation.Token).Forget();
    }

    /// <summary>Ends the loop; a request in flight still gets its reply.</summary>
    public virtual void Stop()
    {
        _logger.Info("服务器停止运行");
        Status = StatusType.Terminate;
        _cancellation.Cancel();
    }

    public virtual void Dispose() => Stop();

    /// <summary>Queues a request in any state; it goes out once the loop runs. A request without an ID is refused.</summary>
    public virtual void Send(IServerRequest request)
    {
        if (request is not IHttpServerRequest httpRequest)
            return;

        if (httpRequest.ID == 0)
        {
            _logger.Error("消息名称不能为空");
            return;
        }

        _requestQueue.Enqueue(new HttpServerRequest(httpRequest));
    }

    /// <summary>Sets a header of every request, replacing one of the same name.</summary>
    public void AddHeader(string name, string value)
    {
        if (string.IsNullOrEmpty(name))
        {
            _logger.Error("[AddHeader] name不能为空");
            return;
        }

        if (string.IsNullOrEmpty(value))
        {
            _logger.Error("[AddHeader] value不能为空");
            return;
        }

        (_headers ??= [])[name] = value;
    }

    /// <summary>The request's host, or else the manager's, then "/" unless it ends so, then the request's path.</summary>
    public string GetUrl(IHttpServerRequest request)
    {
        var host = string.IsNullOrEmpty(request.Host) ? Host : request.Host;
        if (!host.EndsWith('/'))
            host += "/";

        return string.IsNullOrEmpty(request.Path) ? host : host + request.Path;
    }

    public Request.RequestBody? GetBody(IHttpServerRequest request)
    {
        if (request.Body is null)
            return null;

        var body = Request.RequestBody.Json(request.Body);
        _logger.Info($"POST Body: {body.Content}");
        return body;
    }

    /// <summary>Hands the waiting replies to <see cref="OnRecevied"/>.</summary>
    public void ProcessRespone()
    {
        while (_responeQueue.TryDequeue(out var reply))
            OnRecevied?.Invoke(reply);
    }

    private async Task SendLoop(CancellationToken token)
    {
        while (true)
        {
            if (token.IsCancellationRequested)
            {
                _logger.Info("消息发送线程退出");
                return;
            }

            if (Status == StatusType.Paused || Sys.InfoIfAvailable?.NetworkInfo == Sys.NetworkInfoValue.Disconnected
                || !_requestQueue.TryDequeue(out var request))
            {
                await TaskUtil.Delay(IdleSeconds);
                continue;
            }

            await SendOne(request);
        }
    }

    private async Task SendOne(HttpServerRequest queued)
    {
        var request = queued.Request;
        try
        {
            var url = GetUrl(request);
            var sending = request.Get
                ? Request.LWServerGetAsync(url, CancellationToken.None, request.Query, _headers, request.Timeout)
                : Request.LWServerPostAsync(url, CancellationToken.None, request.Query, GetBody(request), _headers,
                    request.Timeout);
            var reply = await (sending ?? throw new InvalidOperationException(
                $"{nameof(HttpServerManager)} cannot send to {url}: the Request service is not running."));
            Take(queued, reply);
        }
        catch (Exception failure)
        {
            // The caller hears of it: a request that vanished would leave it waiting for ever.
            _logger.Exception(failure);
            _responeQueue.Enqueue(new HttpServerRespone(request, null, 0, "0", failure));
        }

        try
        {
            ProcessRespone();
        }
        catch (Exception failure)
        {
            // The game's handler failed on a reply; the loop goes on with the next request.
            _logger.Exception(failure);
        }
    }

    private void Take(HttpServerRequest queued, Request.IResponse<LWJsonObject> reply)
    {
        if (reply.Exception is null)
        {
            _logger.Info(reply.Result?.ToString());
            _responeQueue.Enqueue(HttpServerRespone.Of(queued.Request, reply));
        }
        else if (reply.Code is < 1 or > HighestStatus && queued.RetryCount - 1 >= 0)
        {
            queued.RetryCount--;
            _requestQueue.Enqueue(queued);
        }
        else if (reply.Code == BadRequest && reply is Response<LWJsonObject> standard)
        {
            _responeQueue.Enqueue(new HttpServerRespone(queued.Request, reply, standard.Code, standard.CodeString,
                standard.Exception));
        }
        else
        {
            _responeQueue.Enqueue(HttpServerRespone.Of(queued.Request, reply));
        }
    }

    /// <summary>A queued request and the retries it has left.</summary>
    public sealed class HttpServerRequest(IHttpServerRequest request)
    {
        public IHttpServerRequest Request { get; } = request;

        public int RetryCount { get; set; } = request.RetryCount;
    }
}

/// <summary>A reply of the HTTP manager's server, or the failure to get one.</summary>
public sealed class HttpServerRespone(
    IServerRequest request, Request.IResponse<LWJsonObject>? content, int code, string? codeString, Exception? exception)
    : IServerRespone<Request.IResponse<LWJsonObject>>
{
    public IServerRequest Request { get; } = request;

    public Request.IResponse<LWJsonObject>? Content { get; } = content;

    public int Code { get; } = code;

    public string? CodeString { get; } = codeString;

    public Exception? Exception { get; } = exception;

    /// <summary>A reply with the service's code, as decimal text too, and its failure.</summary>
    public static HttpServerRespone Of(IServerRequest request, Request.IResponse<LWJsonObject> reply) =>
        new(request, reply, reply.Code, reply.Code.ToString(CultureInfo.InvariantCulture), reply.Exception);
}
