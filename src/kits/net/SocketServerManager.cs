using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Connects to a TCP server and sends queued messages, each in a frame of its ID, sub-ID and length, from a background task,
/// which also reads what the server sends until it closes the connection; nothing read is delivered. The queue is bounded; a
/// lost connection is reported once, and the messages not yet sent wait for the next start, a stop between the two included.
/// </summary>
public class SocketServerManager(string address, int port) : IServerManager<byte[]>
{
    /// <summary>
    /// The most messages that wait in the queue; more are refused with an error. Beside them wait at most the frames of one
    /// write, which a stop or a lost connection cut short: no more is taken from the queue until they are written.
    /// </summary>
    public const int MaxQueuedMessages = 65_536;

    /// <summary>
    /// The most bytes of frames that wait in the queue, beside those of one cut write; a single message may pass it when
    /// nothing else waits there.
    /// </summary>
    public const int MaxQueuedBytes = 4 << 20;

    // About a microsecond: long enough for a sender in a run to queue a few more messages.
    private const int GatherSpins = 30;

    // While the run keeps growing the looks grow rarer: each one takes the counter that the sender writes away from it.
    private const int LongestGatherSpins = 4 * GatherSpins;

    // While a run is being queued, the loop writes once this much waits, and the rest of the run gathers meanwhile.
    private const int GatherBytes = SendQueue.SegmentBytes;

    private readonly SendQueue _requests = new();

    // The frames taken for the write in progress. Those that a stop or a lost connection left unwritten stay here, ahead of
    // what is queued, and the next connection's loop writes them first; one loop runs at a time, each after the one before.
    private readonly FrameBatch _batch = new();
    private readonly Lock _loopLock = new();

    // The running loop's own signal, set by each message queued and by the end of the connection's read, so that an idle
    // loop sleeps until there is work rather than waking to look for it: an idle connection then costs no processor time. A
    // loop that a stop ended can neither reset nor take the signal of the loop after it.
    private volatile ManualResetEventSlim _queued = new(false);
    private readonly Log.ILogger _logger = Log.GetLogger(nameof(SocketServerManager), Log.LogLevel.Info);
    private volatile Connection? _client;
    private volatile bool _running;
    private CancellationTokenSource _cancellation = new();
    private bool _refusing;

    public string Address { get; } = address;

    public int Port { get; } = port;

    /// <summary>From a start until a stop, or until the connection is lost.</summary>
    public bool IsRunning => _running;

    public bool Connected => _client is { Connected: true };

    public virtual ServerType ServerType => ServerType.Socket;

    public virtual Action<IServerRespone<byte[]>>? OnRecevied { get; set; }

    /// <summary>
    /// Milliseconds; the socket's own, which no write waits on: <see cref="WriteTimeout"/> bounds each write. 0 or less: no
    /// limit.
    /// </summary>
    public int SendTimeout { get; set; } = 2000;

    /// <summary>
    /// Milliseconds; the socket's own, which no read waits on: the loop reads only what has arrived. 0 or less: no limit.
    /// </summary>
    public int ReceiveTimeout { get; set; } = 2000;

    /// <summary>Milliseconds; kept for the caller, no read uses it.</summary>
    public int ReadTimeout { get; set; } = 2000;

    /// <summary>
    /// Milliseconds; a write that takes longer ends the connection, and what it left unsent waits for the next start. 0 or
    /// less: no limit, as for the socket's own time-outs.
    /// </summary>
    public int WriteTimeout { get; set; } = 2000;

    /// <summary>The background loop, once connected; for callers that wait for it to end.</summary>
    public Task Loops { get; private set; } = Task.CompletedTask;

    public virtual void Start()
    {
        if (IsRunning)
        {
            _logger.Error("服务已经启动，请先Stop");
            return;
        }

        _cancellation.Terminate();
        _cancellation = new CancellationTokenSource();
        _running = true;
        try
        {
            // The socket takes 0 for no limit and refuses any value below it.
            var client = new Connection
            {
                SendTimeout = Math.Max(SendTimeout, 0), ReceiveTimeout = Math.Max(ReceiveTimeout, 0),
            };
            _client = client;
            var connect = client.ConnectAsync(IPAddress.Parse(Address), Port);
            var token = _cancellation.Token;
            connect.ContinueWith(done => OnConnected(client, done, token), TaskScheduler.Default).Forget();
        }
        catch (Exception failure)
        {
            _logger.Exception(failure);
        }
    }

    /// <summary>Queues a message; one without an ID is refused, and so is one that finds the queue full.</summary>
    public virtual void Send(IServerRequest request)
    {
        if (request is not ISocketServerRequest message)
            return;

        var frame = new Frame(message);
        if (frame.ID < 1)
        {
            _logger.Error("消息名称不能为空");
            return;
        }

        if (!_requests.TryAdd(frame, MaxQueuedMessages, MaxQueuedBytes))
        {
            // One error for a run of refusals, which a caller that sends every frame would otherwise repeat each frame.
            if (!_refusing)
                LogRefusal(frame.ID, _requests.Count, _requests.Bytes);

            _refusing = true;
            return;
        }

        if (_refusing)
            _refusing = false;

        // Setting an event that is set already would still cost an atomic write a message.
        var queued = _queued;
        if (!queued.IsSet)
            queued.Set();
    }

    /// <summary>
    /// Kept out of <see cref="Send"/>, whose every call would otherwise clear room on the stack for building the text.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LogRefusal(int id, int count, long bytes) =>
        _logger.Error($"The send queue to {Address}:{Port} is full ({count} messages, {bytes} bytes): message {id} and "
            + "those after it are dropped until it drains.");

    /// <summary>
    /// Closes the connection in good order (see <see cref="Connection.End"/>); the loop ends quietly. The messages not yet
    /// sent wait for the next start, as after a lost connection: those still queued, and those of a write that the stop cut
    /// short from the first frame that the system did not take whole. A frame split by the cut goes out whole at the next
    /// start: the server received only its first part, and then the end of the connection.
    /// </summary>
    public virtual void Stop()
    {
        lock (_loopLock)
        {
            _running = false;
            _cancellation.Cancel();
        }

        // The loop may be taking messages as the stop comes; it takes none after this, so those queued from now on wait in
        // the queue for the next connection rather than in a write to the closed one.
        _requests.AwaitTake();
        var client = _client;
        _client = null;
        client?.End();
    }

    /// <summary>Does nothing: the receive side delivers nothing.</summary>
    public void Update()
    {
    }

    /// <summary>
    /// Writes the frame of a message: ID, sub-ID and the content's length plus 8, little-endian, then the content.
    /// </summary>
    public static int WriteFrame(ISocketServerRequest message, Span<byte> frame) => new Frame(message).WriteTo(frame);

    public static int FrameSize(ISocketServerRequest message) => Frame.HeaderSize + (message.Content?.Length ?? 0);

    private void OnConnected(Connection client, Task connect, CancellationToken token)
    {
        try
        {
            connect.GetAwaiter().GetResult();
            if (!client.Connected)
                return;

            // After the loop of the last connection, which may still be settling the write that a stop cut short. A stop
            // cancels under the same lock, so a loop is chained only for a start that no stop has ended.
            lock (_loopLock)
            {
                if (token.IsCancellationRequested)
                    return;

                Loops = Loops.ContinueWith(
                    _ => Run(client, token), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
                    .ContinueWith(LogFailure, TaskScheduler.Default);
            }
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            // Stopped while connecting.
        }
        catch (SocketException failure)
        {
            _logger.Error($"连接服务器失败: {Address}:{Port}");
            _logger.Error($"SocketException: {failure.Message} Error Code: {failure.ErrorCode}");
        }
        catch (Exception failure)
        {
            _logger.Exception(failure);
        }
    }

    private void LogFailure(Task loop)
    {
        if (loop.Exception is { } failure)
            _logger.Exception(failure.InnerException ?? failure);
    }

    /// <summary>
    /// Writes what waits while the connection's read drops what the server sends: the read's end is looked at before each
    /// write, so the end of the connection is seen before a write that would only fill the system's buffer for a peer that
    /// is gone. What the last connection's loop left unwritten goes out first.
    /// </summary>
    private void Run(Connection client, CancellationToken token)
    {
        if (token.IsCancellationRequested)
            return;

        // Before the first look at the queue, and with a full fence: a message queued after that look sets this signal.
        var queued = new ManualResetEventSlim(false);
        Interlocked.Exchange(ref _queued, queued);
        using var writer = new SocketWriter();
        try
        {
            var socket = client.Client ?? throw new ObjectDisposedException(nameof(TcpClient));
            var read = client.Read(socket, queued);
            while (!token.IsCancellationRequested)
            {
                if (read.IsCompleted)
                {
                    Lost(client, read.GetAwaiter().GetResult());
                    break;
                }

                if (_batch.Count == 0 && !Gather(_batch, token))
                {
                    WaitForWork(read, queued, token);
                    continue;
                }

                if (!SendMessages(client, socket, writer, token))
                    break;
            }
        }
        catch (Exception failure) when (failure is IOException or SocketException or ObjectDisposedException
            || token.IsCancellationRequested)
        {
            // After a stop the client is closed under the loop, which then fails in whatever way it was touched.
            if (!token.IsCancellationRequested)
                Lost(client, failure);
        }

        // The one thread does the work of both loops, so its end is logged as the end of both.
        _logger.Info("消息接收线程退出");
        _logger.Info("消息发送线程退出");
    }

    /// <summary>
    /// Sends the batch in one write, from where the queue holds its frames. The frames go out as they would one by one; a
    /// write of each would cost a system call, and a wake-up of the reader on the far side, per message. Only the messages
    /// written whole are logged as sent and leave the batch; a write cut short leaves the rest there for the next connection.
    /// </summary>
    private bool SendMessages(Connection client, Socket socket, SocketWriter writer, CancellationToken token)
    {
        var written = writer.Write(client, socket, _batch.Runs, WriteTimeout, out var error);
        if (error == SocketError.Success && written == _batch.Size)
        {
            LogSent(_batch.Count);
            _requests.Release(_batch);
            return true;
        }

        Exception failure = error == SocketError.Success
            ? new IOException($"The connection took {written} of the {_batch.Size} bytes of a write.")
            : new SocketException((int)error);
        var whole = _batch.WholeFrames(written);
        LogSent(whole);
        _batch.Drop(whole);
        if (_batch.Count == 0)
            _requests.Release(_batch);

        if (!token.IsCancellationRequested)
            Lost(client, failure);

        return false;
    }

    private void LogSent(int count)
    {
        if (_logger.LogLevel > Log.LogLevel.Info)
            return;

        foreach (var (id, subId, length) in _batch.Messages)
        {
            if (count-- == 0)
                break;

            _logger.Info($"Client Send ID: {id} SubID: {subId} Content Length: {length}");
        }
    }

    /// <summary>
    /// Waits until a message is queued, the connection's read ends, or a stop. When messages wait but the first of
    /// them is still being written, its sender was stopped between taking its place and publishing it, often for this loop's
    /// core: the loop gives the core away rather than looking again at once.
    /// </summary>
    private void WaitForWork(Task read, ManualResetEventSlim queued, CancellationToken token)
    {
        // Reset before the look: a message queued or a read ended after it sets the event again, and the wait returns at once.
        queued.Reset();
        if (_requests.Count == 0 && !read.IsCompleted)
            queued.Wait(token);
        else
            Thread.Yield();
    }

    /// <summary>
    /// Takes the waiting messages into the batch, up to what one write takes. While a sender is queueing a run of messages
    /// and less than a segment's worth waits, the run gathers first: they then go out in a few large writes rather than many
    /// small ones, each of which costs the system's whole path to the far side and pulls the memory that the sender is
    /// writing away from its core. A lone message waits one short spin. After a stop nothing is taken: the messages queued
    /// then are the next connection's, and this loop's write would only fail on the closed client and lose them.
    /// </summary>
    private bool Gather(FrameBatch batch, CancellationToken token)
    {
        var waiting = _requests.Bytes;
        if (waiting < GatherBytes)
        {
            var start = _requests.Added;
            var last = start;
            for (var spins = GatherSpins; waiting + last - start < GatherBytes;
                spins = Math.Min(2 * spins, LongestGatherSpins))
            {
                Thread.SpinWait(spins);
                var now = _requests.Added;
                if (now == last)
                    break;

                last = now;
            }
        }

        return _requests.TakeInto(batch, token);
    }

    /// <summary>Reports the end of the connection once, and lets a new start connect again.</summary>
    private void Lost(Connection client, Exception? failure)
    {
        if (Interlocked.CompareExchange(ref _client, null, client) != client)
            return;

        _running = false;
        client.End();
        var cause = failure is null ? "the server closed it" : failure.Message;
        var waiting = _requests.Count + _batch.Count;
        _logger.Error($"The connection to {Address}:{Port} was lost: {cause}. {waiting} queued messages wait for the next "
            + "start.");
    }
}

/// <summary>A reply of the socket manager's server.</summary>
public sealed class SocketServerRespone(IServerRequest request, byte[]? content, int code, Exception? exception)
    : IServerRespone<byte[]>
{
    public IServerRequest Request { get; } = request;

    public byte[]? Content { get; } = content;

    public int Code { get; } = code;

    public Exception? Exception { get; } = exception;

    public Action<SocketServerRespone>? OnCompleted { get; set; }
}
