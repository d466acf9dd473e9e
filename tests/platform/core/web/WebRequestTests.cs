/*
 * Runs web requests against a small HTTP server on the loopback address, and against local files
 * and zip packages. A network test first calls Serve, which waits in the background for one
 * connection and answers it, then sends a request and compares its result, error and body. Finish
 * drives the host's frames until the request is done, while the local file tests wait without
 * frames. The server task shares _received and _hangUp with the test.
 */
using System.IO.Compression;
using System.Net.Sockets;
using System.Text;
using IPAddress = System.Net.IPAddress;

namespace Lumwick.Platform.Tests;

public sealed class WebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps a stalled response open. Dispose completes it, so the server task can finish and close
    /// its connection.
    /// </summary>
    private readonly TaskCompletionSource _hangUp = new();
    private string _received = "";

    public WebRequestTests() => _listener.Start();

    /// <summary>
    /// Port 0 lets the system choose a free port, so the endpoint is known only after the
    /// constructor has started the listener.
    /// </summary>
    private string Url => $"http://{_listener.LocalEndpoint}/file";

    /// <summary>
    /// The folder does not exist beforehand, so a successful download has to create it.
    /// </summary>
    private string Target => Path.Combine(_host.DataFolder, "new folder", "body");

    public void Dispose()
    {
        _hangUp.SetResult();
        _listener.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_post_carries_its_headers_and_content_and_an_error_page_can_be_read()
    {
        // The server reads on until the content has arrived; with the default end it would answer
        // after the blank line and _received could lack the content.
        Serve("404 Not Found", "gone"u8.ToArray(), requestEnd: "ping");
        var request = WebRequest.Post(Url, "ping"u8.ToArray(), "text/plain");
        // A valid If-Range holds a quoted tag or a date, so this value shows that headers go out
        // as given, without a check of their format.
        request.SetHeader("If-Range", "unquoted");

        Finish(request);

        Assert.Contains("If-Range: unquoted\r\n", _received);
        Assert.Contains("Content-Type: text/plain\r\n", _received);
        Assert.Equal((WebResult.ProtocolError, 404, "gone"), (request.Result, request.StatusCode, request.Text));
        Assert.Equal("v1", request.GetResponseHeader("etag"));
        // A line break in the value would start a second header, so it must be refused.
        Assert.Throws<ArgumentException>(() => request.SetHeader("A", "b\r\nHost: elsewhere"));
    }

    [Theory]
    [InlineData(0, WebResult.Success, false)]
    [InlineData(1, WebResult.ConnectionError, false)]
    [InlineData(0, WebResult.Success, true)]
    [InlineData(1, WebResult.ConnectionError, true)]
    public void Everything_that_arrives_reaches_its_thread_in_order(int missing, WebResult result, bool onWorker)
    {
        // The length is no multiple of the 81,920-byte buffer in Chunks: 122 full buffers leave
        // 5,761 bytes, so at least one chunk is partly filled.
        var body = new byte[10_000_001];
        Random.Shared.NextBytes(body);
        // With one byte missing, the server announces more than it sends and then closes. The
        // request must fail, yet the handler still gets all that did arrive.
        Serve("200 OK", body, body.Length + missing);
        var received = new MemoryStream();
        BodyHandler chunks = onWorker ? new WorkerChunks(received) : new Chunks(received);

        var request = Finish(WebRequest.Get(Url, chunks));

        Assert.Equal(result, request.Result);
        Assert.True(body.AsSpan().SequenceEqual(received.ToArray()));
    }

    [Theory]
    [InlineData("503 Busy", true, WebResult.ProtocolError)]
    [InlineData("200 OK", false, WebResult.DataProcessingError)]
    public void A_handler_sees_no_error_page_and_nothing_that_it_refuses(string status, bool accept, WebResult result)
    {
        Serve(status, new byte[100]);
        var received = new MemoryStream();

        var request = Finish(WebRequest.Get(Url, new Chunks(received) { Accept = accept }));

        Assert.Equal((result, 0L), (request.Result, received.Length));
        Assert.True(string.Compare(request.Error, WebRequest.TimeoutError, StringComparison.OrdinalIgnoreCase) < 0);
    }

    [Theory]
    [InlineData(WebRequest.TimeoutError)]
    [InlineData(WebRequest.AbortedError)]
    public void A_stalled_request_ends_at_once_and_leaves_no_file(string error)
    {
        // Sending 40 of 100 announced bytes and then holding the connection gives the progress of
        // 0.4 checked below.
        Serve("200 OK", new byte[40], announced: 100, stall: true);
        var request = WebRequest.Get(Url, new FileBody(Target));
        request.Timeout = TimeSpan.FromSeconds(5);
        var sending = request.Send();
        // A delta of zero passes frames without using up any of the five seconds while the bytes
        // arrive.
        _host.RunUntil(() => request.DownloadedBytes == 40, delta: 0);
        _host.Advance(4.9);
        Assert.Equal(0.4f, sending.Progress);

        if (error == WebRequest.AbortedError)
            request.Abort();
        else
            _host.Clock.Advance(TimeSpan.FromSeconds(1));

        // The result is there before another frame runs; the send operation is checked only after
        // the step below.
        Assert.Equal((WebResult.ConnectionError, error), (request.Result, request.Error));
        Assert.False(File.Exists(Target));
        _host.Step();
        Assert.True(sending.IsDone);
    }

    /// <summary>
    /// In these addresses %23 stands for #, while %41 has to stay as written, because the file on
    /// disk has %41 in its name.
    /// </summary>
    [Theory]
    [InlineData("file://{0}/a%23 100%41.txt", "on disk")]
    [InlineData("jar:file://{0}/base.apk!/assets/b%23.txt", "packaged")]
    [InlineData("jar:file://{0}/base.apk!/assets/missing", null)]
    [InlineData("not an address", null)]
    public void Local_files_are_copied_without_the_frame_loop(string url, string? content)
    {
        File.WriteAllText(Path.Combine(_host.DataFolder, "a# 100%41.txt"), "on disk");
        using (var archive = ZipFile.Open(Path.Combine(_host.DataFolder, "base.apk"), ZipArchiveMode.Create))
        using (var entry = archive.CreateEntry("assets/b#.txt").Open())
            entry.Write("packaged"u8);

        var request = WebRequest.Get(string.Format(url, _host.DataFolder), new FileBody(Target));
        request.Send();

        // Nothing steps the host here, so the request has to finish by itself; the minute only
        // keeps a failure from hanging.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromMinutes(1)));
        Assert.Equal(content is null ? WebResult.ConnectionError : WebResult.Success, request.Result);
        Assert.Equal(content, File.Exists(Target) ? File.ReadAllText(Target) : null);
    }

    [Fact]
    public void A_packaged_file_is_closed_by_the_time_its_request_is_done()
    {
        var package = Path.Combine(_host.DataFolder, "base.apk");
        // A file closed slightly too late would clash only now and then, hence the many rounds.
        for (var round = 0; round < 100; round++)
        {
            // Creating the package takes it for this thread alone, which fails while a request still holds it.
            using (var archive = new ZipArchive(File.Create(package), ZipArchiveMode.Create))
            using (var entry = archive.CreateEntry("assets/a.txt").Open())
                entry.Write("packaged"u8);

            var request = WebRequest.Get($"jar:file://{package}!/assets/a.txt", new MemoryBody());
            request.Send();

            Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromMinutes(1)));
            Assert.Equal("packaged", request.Text);
        }
    }

    private WebRequest Finish(WebRequest request)
    {
        _host.Run(request.Send().Task, delta: 0);
        return request;
    }

    /// <summary>
    /// Answers a single connection. The announced length defaults to the real one, and stall keeps
    /// the connection open after the body instead of closing it.
    /// </summary>
    private void Serve(string status, byte[] body, int? announced = null, bool stall = false, string requestEnd = "\r\n\r\n") =>
        Task.Run(async () =>
        {
            using var client = await _listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            // Reads byte by byte until the expected end of the request, or until ReadByte returns
            // -1 because the client has closed.
            while (!_received.EndsWith(requestEnd) && stream.ReadByte() is >= 0 and var next)
                _received += (char)next;

            var head = $"HTTP/1.1 {status}\r\nConnection: close\r\nETag: v1\r\n"
                + $"Content-Length: {announced ?? body.Length}\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body);
            if (stall)
                await _hangUp.Task;
        });

    private sealed class Chunks(MemoryStream received) : ChunkHandler(new byte[81920])
    {
        public bool Accept { get; init; } = true;

        protected override bool AcceptStatus(int status) => Accept;

        protected override bool ReceiveData(byte[] data, int dataLength)
        {
            received.Write(data, 0, dataLength);
            // Returning false refuses the data, so a chunk delivered on the wrong thread spoils
            // the result that the test expects.
            return Engine.IsMainThread;
        }
    }

    private sealed class WorkerChunks(MemoryStream received) : WorkerChunkHandler
    {
        protected override bool ReceiveData(ReadOnlySpan<byte> data)
        {
            received.Write(data);
            return !Engine.IsMainThread;
        }
    }
}
