using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Connects to a TCP server and sends queued messages, each in a frame of its ID, sub-ID and length, from a background task.
/// A second task reads what the server sends until it closes the connection; nothing read is delivered.
/// </summary>
public class SocketServerManager(string address, int port) : IServerManager<byte[]>
{
    private const int HeaderSize = 12;
    private const int LengthBase = 8;
    private const int ReadChunk = 1024;
    private const int IdleSleepMs = 1;
    private const int OfflineSleepMs = 100;

    private readonly ConcurrentQueue<ISocketServerRequest> _requests = new();
    private readonly Log.ILogger _logger = Log.GetLogger(nameof(SocketServerManager), Log.LogLevel.Info);
    private volatile TcpClient? _client;
    private CancellationTokenSource _cancellation = new();

    public string Address { get; } = address;

    public int Port { get; } = port;

    public bool IsRunning { get; private set; }

    public bool Connected => _client is { Connected: true };

    public virtual ServerType ServerType => ServerType.Socket;

    public virtual Action<IServerRespone<byte[]>>? OnRecevied { get; set; }

    /// <summary>Milliseconds.</summary>
    public int SendTimeout { get; set; } = 2000;

    /// <summary>Milliseconds; a receive loop that hears nothing so long ends.</summary>
    public int ReceiveTimeout { get; set; } = 2000;

    /// <summary>Milliseconds; kept for the caller, no read uses it.</summary>
    public int ReadTimeout { get; set; } = 2000;

    /// <summary>Milliseconds; applied to the stream before each message.</summary>
    public int WriteTimeout { get; set; } = 2000;

    /// <summary>The background loops, once connected; for callers that wait for them to end.</summary>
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
        IsRunning = true;
        try
        {
            var client = new TcpClient { SendTimeout = SendTimeout, ReceiveTimeout = ReceiveTimeout };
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

    /// <summary>Queues a message; one without an ID is refused.</summary>
    public virtual void Send(IServerRequest request)
    {
        if (request is not ISocketServerRequest message)
            return;

        if (message.ID < 1)
        {
            _logger.Error("消息名称不能为空");
            return;
        }

        _requests.Enqueue(message);
    }

    /// <summary>Closes the connection; both loops end at their next check.</summary>
    public virtual void Stop()
    {
        var client = _client;
        _client = null;
        client?.Close();
        client?.Dispose();
        IsRunning = false;
        _cancellation.Cancel();
    }

    /// <summary>Does nothing: the receive side delivers nothing.</summary>
    public void Update()
    {
    }

    /// <summary>Writes the frame of a message: ID, sub-ID and the content's length plus 8, little-endian, then the content.</summary>
    public static int WriteFrame(ISocketServerRequest message, Span<byte> frame)
    {
        var content = message.Content ?? [];
        BinaryPrimitives.WriteInt32LittleEndian(frame, message.ID);
        BinaryPrimitives.WriteInt32LittleEndian(frame[4..], message.SubID);
        BinaryPrimitives.WriteInt32LittleEndian(frame[8..], content.Length + LengthBase);
        content.CopyTo(frame[HeaderSize..]);
        return HeaderSize + content.Length;
    }

    public static int FrameSize(ISocketServerRequest message) => HeaderSize + (message.Content?.Length ?? 0);

    private void OnConnected(TcpClient client, Task connect, CancellationToken token)
    {
        try
        {
            connect.GetAwaiter().GetResult();
            if (!client.Connected)
                return;

            Loops = Task.WhenAll(
                Task.Run(() => SendLoop(token), token).ContinueWith(LogFailure, TaskScheduler.Default),
                Task.Run(() => ReceiveLoop(token), token).ContinueWith(LogFailure, TaskScheduler.Default));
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

    private void SendLoop(CancellationToken token)
    {
        var batch = new Batch();
        var appliedTimeout = Timeout.Infinite - 1;
        while (_client is { } client && !token.IsCancellationRequested)
        {
            if (!client.Connected)
                Thread.Sleep(OfflineSleepMs);
            else if (_requests.TryDequeue(out var message))
                SendMessages(client, message, batch, ref appliedTimeout);
            else
                Thread.Sleep(IdleSleepMs);
        }

        _logger.Info("消息发送线程退出");
    }

    /// <summary>
    /// Sends the message with those that wait behind it, in one write. The frames go out as they would one by one; a write of
    /// each would cost a system call, and a wake-up of the reader on the far side, per message.
    /// </summary>
    private void SendMessages(TcpClient client, ISocketServerRequest first, Batch batch, ref int appliedTimeout)
    {
        try
        {
            var stream = client.GetStream();
            if (!stream.CanWrite)
                return;

            // Set anew only when it changed: setting it, and reading it, is a system call as dear as the write itself.
            if (appliedTimeout != WriteTimeout)
                stream.WriteTimeout = appliedTimeout = WriteTimeout;

            batch.Add(first);
            while (batch.HasRoom && _requests.TryDequeue(out var next))
                batch.Add(next);

            stream.Write(batch.Frames, 0, batch.Size);
            if (_logger.LogLevel > Log.LogLevel.Info)
                return;

            foreach (var message in batch.Messages)
                _logger.Info($"Client Send ID: {message.ID} SubID: {message.SubID} Content Length: {message.Content?.Length}");
        }
        catch (Exception failure)
        {
            _logger.Exception(failure);
        }
        finally
        {
            batch.Clear();
        }
    }

    private void ReceiveLoop(CancellationToken token)
    {
        var chunk = new byte[ReadChunk];

        // A closed connection reads 0 at once, again and again: it ends the loop rather than spinning it.
        while (_client is { } client && !token.IsCancellationRequested)
        {
            if (client.GetStream().Read(chunk, 0, chunk.Length) == 0)
                break;
        }

        _logger.Info("消息接收线程退出");
    }

    /// <summary>The frames of the messages that one write sends, gathered up to a limit that one large message may pass.</summary>
    private sealed class Batch
    {
        private const int Limit = 64 * 1024;

        public byte[] Frames { get; private set; } = new byte[Limit];

        public int Size { get; private set; }

        public List<ISocketServerRequest> Messages { get; } = [];

        public bool HasRoom => Size < Limit;

        public void Add(ISocketServerRequest message)
        {
            var size = FrameSize(message);
            if (Frames.Length < Size + size)
            {
                var larger = new byte[Math.Max(Frames.Length * 2, Size + size)];
                Frames.AsSpan(0, Size).CopyTo(larger);
                Frames = larger;
            }

            Size += WriteFrame(message, Frames.AsSpan(Size));
            Messages.Add(message);
        }

        public void Clear()
        {
            Size = 0;
            Messages.Clear();
        }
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
