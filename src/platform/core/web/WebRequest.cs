using System.Net.Http.Headers;

namespace Lumwick.Platform;

/// <summary>How a web request has ended.</summary>
public enum WebResult
{
    InProgress,
    Success,

    /// <summary>No answer, an answer that broke off, a time-out or an abort.</summary>
    ConnectionError,

    /// <summary>The server answered with an error status.</summary>
    ProtocolError,

    /// <summary>The body handler refused the data or failed on it.</summary>
    DataProcessingError,
}

/// <summary>One exchange with an "http:", "https:", "file:" or "jar:" address. It is sent once.</summary>
/// <remarks>
/// The transfer runs on workers and <see cref="IsDone"/> may be polled from any thread. Only a
/// <see cref="ChunkHandler"/> and the operation that <see cref="Send"/> returns need the frame loop to turn.
/// </remarks>
public sealed class WebRequest(HttpMethod method, string url) : IDisposable
{
    // Downloaders take every error text that sorts at or after TimeoutError for a time-out, so all others sort before it.
    public const string TimeoutError = "Request timeout";
    public const string AbortedError = "Request aborted";

    private const int FirstErrorStatus = 400;

    private static readonly HashSet<WebRequest> Running = [];

    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _stop = new();
    private WebOperation? _operation;
    private ITimer? _deadline;
    private volatile WebAnswer? _answer;
    private volatile Outcome? _outcome;
    private int _finishing;

    static WebRequest() => Engine.Stopped += AbortAll;

    public HttpMethod Method { get; } = method;

    public string Url { get; } = url ?? throw new ArgumentNullException(nameof(url));

    /// <summary>The bytes to send.</summary>
    public byte[]? Content { get; set; }

    /// <summary>Where the answer's body goes; into memory unless replaced before sending.</summary>
    public BodyHandler Body { get; set; } = new MemoryBody();

    /// <summary>The time allowed to the whole exchange on <see cref="Time.Clock"/>, or null for no limit.</summary>
    public TimeSpan? Timeout { get; set; }

    public bool IsDone => _outcome is not null;

    public WebResult Result => _outcome?.Result ?? WebResult.InProgress;

    /// <summary>What went wrong; null while running and after success.</summary>
    public string? Error => _outcome?.Error;

    /// <summary>The HTTP status; 0 until the answer begins.</summary>
    public int StatusCode => _answer?.Status ?? 0;

    /// <summary>The announced length of the body, if there is one.</summary>
    public long? ContentLength => _answer?.Length;

    /// <summary>The headers of the answer; null until it begins.</summary>
    public IReadOnlyDictionary<string, string>? ResponseHeaders => _answer?.Headers;

    public long DownloadedBytes => Body.ReceivedBytes;

    public float Progress => Result == WebResult.Success ? 1f : Body.GetProgress();

    /// <summary>The body, when it went into memory.</summary>
    public byte[]? Data => (Body as MemoryBody)?.Data;

    /// <summary>The body as UTF-8 text, when it went into memory.</summary>
    public string? Text => (Body as MemoryBody)?.Text;

    public static WebRequest Head(string url) => new(HttpMethod.Head, url);

    public static WebRequest Get(string url) => new(HttpMethod.Get, url);

    public static WebRequest Get(string url, BodyHandler body) => new(HttpMethod.Get, url) { Body = body };

    public static WebRequest Post(string url, byte[] content, string contentType)
    {
        var request = new WebRequest(HttpMethod.Post, url) { Content = content };
        request.SetHeader("Content-Type", contentType);
        return request;
    }

    public void SetHeader(string name, string value)
    {
        if (!NameValueHeaderValue.TryParse(name, out var parsed) || parsed.Name != name)
            throw new ArgumentException($"\"{name}\" is not a header name.", nameof(name));
        if (value.AsSpan().ContainsAny('\r', '\n'))
            throw new ArgumentException($"The value of the header \"{name}\" holds a line break.", nameof(value));

        _headers[name] = value;
    }

    /// <summary>A header of the answer as the server wrote it, or null.</summary>
    public string? GetResponseHeader(string name) => ResponseHeaders?.GetValueOrDefault(name);

    /// <summary>Starts the exchange. The operation completes on the frame thread, also after a failure or an abort.</summary>
    public AsyncOperation Send()
    {
        if (_operation is not null || IsDone)
            throw new InvalidOperationException($"The request for {Url} has already been sent or aborted.");

        _operation = new WebOperation(this);
        lock (Running)
            Running.Add(this);

        if (Timeout is { } limit)
            _deadline = Time.Clock.CreateTimer(_ => TimeOut(), null, limit, System.Threading.Timeout.InfiniteTimeSpan);

        Task.Run(RunAsync).Forget();
        return _operation;
    }

    /// <summary>Ends a running request at once: when this returns, its body handler gets nothing more.</summary>
    public void Abort() => Finish(WebResult.ConnectionError, AbortedError);

    public void Dispose() => Abort();

    private static void AbortAll()
    {
        WebRequest[] running;
        lock (Running)
            running = [.. Running];

        foreach (var request in running)
            request.Abort();
    }

    private void TimeOut() => Finish(WebResult.ConnectionError, TimeoutError);

    private async Task RunAsync()
    {
        try
        {
            // The answer is closed before the request is done, so that a caller who sees it done finds its file free.
            string? refusal;
            using (var answer = LocalTransport.Serves(Url)
                       ? LocalTransport.Open(Url)
                       : await HttpTransport.SendAsync(Method, Url, _headers, Content, _stop.Token))
            {
                _answer = answer;
                var refused = answer.Status >= FirstErrorStatus;
                if (Method != HttpMethod.Head && (!refused || Body is MemoryBody))
                    await Body.ReceiveAsync(answer, _stop.Token);

                refusal = refused ? $"HTTP {answer.Status} {answer.Reason}" : null;
            }

            Finish(refusal is null ? WebResult.Success : WebResult.ProtocolError, refusal);
        }
        catch (BodyHandlerException failure)
        {
            Finish(WebResult.DataProcessingError, $"Data not processed: {failure.Message}");
        }
        catch (Exception failure)
        {
            Finish(WebResult.ConnectionError, $"Connection failed: {failure.Message}");
        }
    }

    private void Finish(WebResult result, string? error)
    {
        if (Interlocked.Exchange(ref _finishing, 1) != 0)
            return;

        _deadline?.Dispose();
        _stop.Cancel();
        Body.Close(succeeded: result == WebResult.Success);
        _outcome = new Outcome(result, error);
        lock (Running)
            Running.Remove(this);

        if (_operation is not null)
            Engine.Post(_operation.Finish);
    }

    private sealed record Outcome(WebResult Result, string? Error);

    private sealed class WebOperation(WebRequest request) : AsyncOperation
    {
        public override float Progress => request.Progress;

        public void Finish() => Complete();
    }
}
