/*
 * Tests the HTTP requests of the Request service and the client factory under it. Requests go to a
 * local server with an echo endpoint, or through a scripted host for the LWServer calls, and their
 * replies are judged by code, exception and result. The factory tests move the host's clock past
 * the lifetime of a client to see when it is replaced and when it is disposed.
 */
using JQV.Impl.Http;
using JQV.Impl.Requests;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Orvu.Tools;
using static JQV.Request;

namespace JQV.Tests.Requests;

public sealed class RequestManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentServer _server;

    public RequestManagerTests()
    {
        TestServices.UseEngineLog();
        Bootstrapper.AddBootstrapper(nameof(Request), new Impl.Requests.Bootstrapper());
        _server = ContentServer.Start(_host.DataFolder, mapEndpoints: routes => routes.MapPost("/echo", EchoAsync));
    }

    private string Echo => _server.Url + "echo";

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Query_headers_and_bodies_reach_the_server()
    {
        // The added parameter joins the query already in the address with an ampersand. Spaces and
        // non-ASCII letters are percent-encoded, while / and = in the value stay as they are.
        var json = HttpPost(Echo + "?a=1", new() { ["b c"] = "猫/=" }, RequestBody.JsonString("{}"), new() { ["X-Name"] = "n" });
        var form = HttpPostAsync(Echo, default, requestBody: RequestBody.FormUrlEncode(new() { ["k"] = "v w" }));

        Assert.Equal("?a=1&b%20c=%E7%8C%AB/=|n|application/json; charset=utf-8|{}", Finish(json).Result);
        // The form body encodes a space as +, unlike the query. The two leading bars are the empty
        // query and the absent header.
        Assert.Equal("||application/x-www-form-urlencoded|k=v+w", _host.Run(form, delta: 0).Result);
    }

    [Fact]
    public void Each_failure_has_its_code()
    {
        _server.Inject(new Fault { Path = "busy", Status = 503 });
        _server.Inject(new Fault { Path = "cut", CutAfter = 1 });
        _server.Inject(new Fault { Path = "silent", Silent = true });

        // An answer from the server keeps its HTTP status, with the body as the message. The codes
        // below stand for failures without one: 998 for a body cut short, 999 for a request with a
        // null body or a zero time-out, 997 for silence past the time-out.
        var busy = Finish(HttpGet(_server.Url + "busy"));
        Assert.Equal((503, "<h1>Error 503</h1>"), (busy.Code, busy.Exception?.Message));
        Assert.Equal(998, Finish(HttpGet(_server.Publish("cut", [1, 2]))).Code);
        Assert.Equal(999, Finish(HttpPost(Echo, requestBody: RequestBody.Raw(null!))).Code);
        Assert.Equal(999, Finish(HttpGet(Echo, timeout: 0)).Code);

        var unanswered = HttpGet(_server.Url + "silent", timeout: 1);
        // Time moves only after the server has the request, so that the time-out is what ends it.
        _host.RunUntil(() => _server.Requests[^1].Path == "silent", delta: 0);
        _host.Advance(1.1);
        Assert.Equal(997, Finish(unanswered).Code);
    }

    [Fact]
    public void Server_requests_travel_through_the_host_three_times_at_most()
    {
        // No answer is scripted, so each try runs out its 1 second while the host advances by 0.25
        // at a time. The request is sent three times before the reply fails with 990.
        var native = new ScriptedHost();
        var reply = LWServerPost("https://host/api/list", new() { ["a"] = "1" }, RequestBody.JsonString("[1]"), timeout: 1);
        _host.RunUntil(() => reply.IsDone, delta: 0.25);

        Assert.Equal(990, reply.Code);
        Assert.IsType<LWServerRequestException>(reply.Exception);
        Assert.Equal(
            Enumerable.Repeat<(string?, string?)>(("https://host/api/list?a=1", "[1]"), 3),
            native.CallsOf("base/postRequest").Select(call => (call["url"].AsString(), call["post_params"].AsString())));
        // A refused call raises at once, before there is a reply to carry the error.
        Assert.Throws<FormatException>(() => LWServerGet("/list"));
        Assert.Throws<FormatException>(() => LWServerPost("https://host/list", requestBody: RequestBody.Raw("")));
    }

    [Fact]
    public void A_host_shares_one_client_whose_successor_leaves_it_open_for_one_lease()
    {
        using var factory = new PerHostHttpClientFactory();
        var first = factory.GetHttpClient("http://host/a");
        // Neither scheme, port nor path matters: clients are shared by host name alone.
        Assert.Same(first, factory.GetHttpClient("https://host:8/b"));
        Assert.NotSame(first, factory.GetHttpClient("http://other/a"));

        // 61 seconds outlast the lease, so a new client is handed out. The old one stays usable
        // for requests still under way and is disposed a lease later.
        _host.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.NotSame(first, factory.GetHttpClient("http://host/a"));
        // Serves as a probe: it does nothing on an open client and raises ObjectDisposedException
        // on a disposed one.
        first.CancelPendingRequests();

        _host.Clock.Advance(TimeSpan.FromSeconds(61));
        factory.GetHttpClient("http://host/a");
        Assert.Throws<ObjectDisposedException>(first.CancelPendingRequests);
    }

    [Fact]
    public void A_handler_of_the_runtime_settings_outlives_the_clients_built_on_it()
    {
        var answers = new Answering();
        using (var settings = new HttpRuntimeSettings(TimeSpan.FromSeconds(1), answers))
        {
            HttpRuntimeSettings.SetCurrentTest(settings);
            using var factory = new PerHostHttpClientFactory();
            factory.GetHttpClient("http://host/a");
            // Two renewals, because the test above shows that a client is disposed one lease after
            // it was replaced.
            for (var renewal = 0; renewal < 2; renewal++)
            {
                _host.Clock.Advance(TimeSpan.FromSeconds(2));
                factory.GetHttpClient("http://host/a");
            }

            factory.Dispose();
            // After its own Dispose the factory still hands out a client that works, built on the
            // same handler.
            Assert.Equal("answered", _host.Run(factory.GetHttpClient("http://host/a").GetStringAsync("http://host/a"), delta: 0));
        }

        // The handler belongs to whoever passed it in: neither the replaced clients, the factory
        // nor the settings may dispose it.
        Assert.False(answers.IsDisposed);
    }

    private static async Task<string> EchoAsync(HttpRequest request)
    {
        using var body = new StreamReader(request.Body);
        // Query, header, content type and body are joined by bars, so one string shows what
        // arrived.
        return $"{request.QueryString}|{request.Headers["X-Name"]}|{request.ContentType}|{await body.ReadToEndAsync()}";
    }

    private sealed class Answering : HttpMessageHandler
    {
        public bool IsDisposed { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token) =>
            Task.FromResult(new HttpResponseMessage { Content = new StringContent("answered") });

        protected override void Dispose(bool disposing) => IsDisposed = true;
    }

    private IResponse<string> Finish(IResponse<string> reply)
    {
        _host.RunUntil(() => reply.IsDone, delta: 0);
        return reply;
    }
}
