/*
 * Prepares for each test a headless host, the download and request services and a local content
 * server, and holds the steps that the download tests share. A test publishes content or injects
 * faults on Server, starts a transfer with Begin or Download on one of the two stacks, and judges
 * it with ErrorOf or AssertDownloaded. Waiting means running the host until a condition holds,
 * with no time added, so a time limit is reached by advancing the host or its clock explicitly.
 */
using System.Security.Cryptography;
using JQV.Impl.Downloads;
using Lumwick.Zorv;
using Orvu.Tools;

namespace JQV.Tests.Downloads;

/// <summary>The download service against a loopback server. The clock stands unless a test moves it.</summary>
public abstract class DownloadFixture : IDisposable
{
    protected DownloadFixture()
    {
        TestServices.UseEngineLog();
        Bootstrapper.AddBootstrapper(nameof(DL), new Impl.Downloads.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Request), new Impl.Requests.Bootstrapper());
        Server = ContentServer.Start(Path.Combine(Host.DataFolder, "served"));
        Url = Server.Publish("a.zip", Content);
        Folder = Directory.CreateDirectory(Path.Combine(Host.DataFolder, "downloads")).FullName;
        // Traffic sums the byte counts that the service reports, so tests can tell a resumed
        // transfer from one fetched again.
        DL.Statistics!.OnDataTraffic.AddListener(count => Traffic += count);
    }

    public enum Stack
    {
        WebRequest,
        Client,
    }

    protected HeadlessHost Host { get; } = new();

    protected ScriptedHost Native { get; } = new();

    protected SimpleDestroyable Owner { get; } = new();

    protected ContentServer Server { get; }

    protected byte[] Content { get; } = RandomBytes(1000);

    protected string Url { get; }

    protected string Folder { get; }

    protected long Traffic { get; private set; }

    protected string Destination => Path.Combine(Folder, "a.zip");

    /// <summary>
    /// Sorted, as the file system promises no order.
    /// </summary>
    protected IEnumerable<string?> FileNames => Directory.GetFiles(Folder).Select(Path.GetFileName).Order();

    /// <summary>
    /// Leaves out HEAD probes; a GET without a range appears as null. Sorted because parts may ask
    /// in any order.
    /// </summary>
    protected IEnumerable<string?> RangesAsked =>
        Server.Requests.Where(request => request.Method == "GET").Select(request => request.Range).Order();

    public void Dispose()
    {
        // The server serves a folder under Host.DataFolder, so it is shut down before its host.
        Server.Dispose();
        Host.Dispose();
    }

    protected static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // Seeded with the count: the same size gives the same bytes, so a test can call this once
        // to publish and again to compare.
        new Random(count).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Null means that nothing failed; an exception of any other type fails the test here.
    /// </summary>
    protected static DL.ErrorType? ErrorOf(DL.IDownloadDetail detail) =>
        detail.Exception is null ? null : Assert.IsType<DL.DownloadErrorException>(detail.Exception).ErrorType;

    /// <summary>
    /// The hash is that of Content, so a test that publishes other bytes needs its own options.
    /// </summary>
    protected DL.ComplexDownloadOptions WithMd5(int parts = 1) =>
        new("MD5", Convert.ToHexString(MD5.HashData(Content)), true, parts);

    protected DL.IDownloadDetail Begin(Stack stack, DL.ComplexDownloadOptions options)
    {
        if (stack == Stack.WebRequest)
            return DL.DownloadFile(Url, Destination, options);

        // The client stack is started directly, without DownloadFile. Its awaitable is dropped,
        // and callers watch IsDone instead.
        var detail = new ComplexDownloadDetail(Url, Destination, options);
        detail.Start()!.Forget();
        return detail;
    }

    protected DL.IDownloadDetail Download(Stack stack, DL.ComplexDownloadOptions options) => Finish(Begin(stack, options));

    protected T Finish<T>(T operation)
        where T : IYieldableAndAwaitable
    {
        WaitFor(() => operation.IsDone);
        return operation;
    }

    protected void WaitFor(Func<bool> condition) => Host.RunUntil(condition, delta: 0);

    protected void AssertDownloaded(DL.IDownloadDetail detail, byte[]? expected = null)
    {
        Assert.Null(detail.Exception);
        Assert.Equal((DL.DownloadStatus.Success, 1), (detail.Status, detail.Progress));
        Assert.Equal(expected ?? Content, File.ReadAllBytes(Destination));
        // A lone a.zip also proves that the part and head files are gone after a success.
        Assert.Equal(["a.zip"], FileNames);
    }
}
