/*
 * Runs the HTTP manager against a listener on the local machine and checks what reaches its
 * OnRecevied callback. Start creates a manager whose replies collect in _replies. Tests that need
 * real traffic call UseServer first, which opens the listener and sets up the request service and
 * the native host. Without it a request is answered with a failure, which two of the tests make
 * use of.
 */
using System.Net;
using System.Net.Sockets;
using JQV;
using Lumwick.Orvu.Product;
using Lumwick.Testing;
using Lumwick.Zorv;
using Orvu.Desktop;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class HttpServerManagerTests : KitTest
{
    private readonly HttpListener _server = new();
    private readonly List<IServerRespone<Request.IResponse<LWJsonObject>>> _replies = [];
    private DesktopHost? _native;

    public HttpServerManagerTests() => TestServices.UseEngineLog();

    public override void Dispose()
    {
        _server.Close();
        // Only UseServer sets _native, so a test that never calls it has no host to dispose.
        _native?.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_request_without_a_status_is_sent_again_up_to_its_retries_and_replied_to_once()
    {
        var address = UseServer();
        var manager = Start(address);
        manager.Send(new Call(5, RetryCount: 2, Path: "score"));

        // The server answers without a code of its own, which the service reports with no HTTP status.
        var paths = new List<string?>();
        for (var sent = 0; sent < 3; sent++)
        {
            var exchange = Host.Run(_server.GetContextAsync());
            paths.Add(exchange.Request.Url?.AbsolutePath);
            exchange.Response.Close("""{"resultCode":"0"}"""u8.ToArray(), willBlock: true);
        }

        Host.RunUntil(() => _replies.Count > 0);
        // RetryCount 2 meant 1 + 2 = 3 exchanges. The extra second gives a duplicate reply time to
        // turn up, so that Single checks for exactly one and not merely for the first.
        Host.Advance(1);
        var reply = Assert.Single(_replies);
        Assert.Equal(["/score", "/score", "/score"], paths);
        Assert.True(reply.Code > 899);
        Assert.NotNull(reply.Exception);
        Assert.Equal(5, reply.Request.ID);
        manager.Stop();
    }

    [Fact]
    public void A_reply_reaches_the_callback_with_the_body_and_headers_that_went_out()
    {
        var address = UseServer();
        var manager = Start(address);
        manager.AddHeader("X-Game", "farm");
        manager.AddHeader("", "lost");
        // An ID of 0 is refused with a log line and sends nothing. The one exchange below
        // therefore belongs to request 3, and two Send calls lead to a single reply.
        manager.Send(new Call(0));
        manager.Send(new Call(3, Get: false, Body: new() { ["seeds"] = 4 }));

        var exchange = Host.Run(_server.GetContextAsync());
        var body = new StreamReader(exchange.Request.InputStream).ReadToEnd();
        var header = exchange.Request.Headers["X-Game"];
        exchange.Response.Close("""{"status":1,"data":{"ok":true}}"""u8.ToArray(), willBlock: true);
        Host.RunUntil(() => _replies.Count > 0);

        Assert.Equal(("{\"seeds\":4}", "farm"), (body, header));
        var reply = Assert.Single(_replies);
        // Code 0 alone does not mean success, since a request that fails for want of the request
        // service carries it too; the exception has to be null as well.
        Assert.Equal((0, null), (reply.Code, reply.Exception));
        Assert.Equal("True", reply.Content!.Result!.AsDictionary()!["ok"].ToString(), ignoreCase: true);
        Assert.Contains(Logged, line => line.EndsWith("消息名称不能为空", StringComparison.Ordinal));
        Assert.Contains(Logged, line => line.EndsWith("[AddHeader] name不能为空", StringComparison.Ordinal));
        manager.Start();
        Assert.Contains(Logged, line => line.EndsWith("服务已经启动，请先Stop", StringComparison.Ordinal));
        manager.Stop();
    }

    [Fact]
    public void A_request_sent_before_the_request_service_exists_is_answered_with_its_failure()
    {
        // UseServer is not called here, so no request service is registered. The failure comes
        // back as a reply through the same callback, with the request's own ID.
        var manager = Start("http://127.0.0.1:9/");
        manager.Send(new Call(8));
        Host.RunUntil(() => _replies.Count > 0);

        var reply = Assert.Single(_replies);
        Assert.Equal((8, 0), (reply.Request.ID, reply.Code));
        Assert.Contains("Request service", reply.Exception!.Message, StringComparison.Ordinal);
        manager.Stop();
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_next_request_still_goes_out()
    {
        var manager = Start("http://127.0.0.1:9/");
        manager.OnRecevied = reply =>
        {
            // The reply is recorded before the throw, so both IDs show in the list.
            _replies.Add(reply);
            if (reply.Request.ID == 1)
                throw new InvalidOperationException("The game could not take the reply.");
        };
        manager.Send(new Call(1));
        manager.Send(new Call(2));

        // The limit of 10 seconds lets a lost reply fail the assertion below instead of keeping
        // the loop going for ever.
        Host.RunUntil(() => _replies.Count > 1 || Time.Now > 10);

        Assert.Equal([1, 2], _replies.Select(reply => reply.Request.ID));
        Assert.Contains(Logged, line => line.Contains("The game could not take the reply.", StringComparison.Ordinal));
        manager.Stop();
    }

    /// <summary>
    /// The cases are a host that ends in a slash with an empty path, where nothing is added, a
    /// missing slash, which is put in, and a null host, which falls back to the manager's own.
    /// </summary>
    [Theory]
    [InlineData("http://a/", "", "http://a/")]
    [InlineData("http://a", "b", "http://a/b")]
    [InlineData(null, "b", "http://manager/b")]
    public void The_address_joins_the_host_and_the_path(string? host, string path, string url) =>
        Assert.Equal(url, new HttpServerManager("http://manager").GetUrl(new Call(1, Host: host, Path: path)));

    private HttpServerManager Start(string host)
    {
        var manager = new HttpServerManager(host) { OnRecevied = _replies.Add };
        manager.Start();
        return manager;
    }

    private string UseServer()
    {
        // Port 0 lets the system pick a free port. The probe only learns its number and has to let
        // go of it before the listener can bind there. HttpListener requires the slash at the end
        // of the prefix.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var address = $"http://{probe.LocalEndpoint}/";
        probe.Stop();
        _server.Prefixes.Add(address);
        _server.Start();

        TestServices.Register(nameof(Request), () => new JQV.Impl.Requests.Bootstrapper().Execute());
        NativeHost.Current = _native = new DesktopHost(new HostLocale("en"));
        NativeMessageHandlerCtrl.DispatcherType = typeof(NativeMessageHandler);
        NativeMessageHandlerCtrl.Startup();
        return address;
    }

    private sealed record Call(
        int ID, bool Get = true, string? Host = null, string? Path = null, int RetryCount = 0,
        Dictionary<string, object>? Body = null) : IHttpServerRequest
    {
        public float Timeout => 60;

        public Dictionary<string, string>? Query => null;
    }
}
