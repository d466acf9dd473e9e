using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Orvu.Tools;

/// <summary>Serves a folder and the list of its sub-apps on loopback, logs what it is asked, and misbehaves when told to.</summary>
public sealed class ContentServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentQueue<LoggedRequest> _requests = [];
    private readonly FaultPlan _faults = new();

    private ContentServer(string folder, int port, Action<IEndpointRouteBuilder>? mapEndpoints)
    {
        Folder = Directory.CreateDirectory(folder).FullName;

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        builder.Services.AddRoutingCore();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.Zero);

        _app = builder.Build();
        _app.Use(InterceptAsync);
        _app.MapMethods("/{**path}", [HttpMethods.Get, HttpMethods.Head], new FileEndpoint(Folder).ServeAsync);
        new AppletEndpoints(Folder).Map(_app);
        new ListEndpoints(Folder).MapTo(_app);
        mapEndpoints?.Invoke(_app);
    }

    public string Folder { get; }

    /// <summary>The server's address, ending in a slash.</summary>
    public string Url => _app.Urls.First() + "/";

    /// <summary>The requests so far, in the order of their arrival.</summary>
    public IReadOnlyList<LoggedRequest> Requests => [.. _requests];

    /// <param name="folder">Created if it is missing.</param>
    /// <param name="port">0 takes any free one.</param>
    /// <param name="mapEndpoints">Adds endpoints, which go before files of the same path.</param>
    public static ContentServer Start(string folder, int port = 0, Action<IEndpointRouteBuilder>? mapEndpoints = null)
    {
        var server = new ContentServer(folder, port, mapEndpoints);
        RunOnWorker(() => server._app.StartAsync());
        return server;
    }

    /// <summary>Writes a file into the served folder and gives its address.</summary>
    public string Publish(string path, ReadOnlySpan<byte> content)
    {
        var file = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, content);
        return Url + path;
    }

    /// <summary>Of several faults that fit a request, the oldest applies.</summary>
    public void Inject(Fault fault) => _faults.Add(fault);

    /// <summary>Drops all faults, and lets stalled answers go on.</summary>
    public void Heal() => _faults.Clear();

    public void ClearRequests() => _requests.Clear();

    /// <summary>Blocks until the process is asked to end.</summary>
    public void WaitForShutdown() => _app.WaitForShutdown();

    public void Dispose() => RunOnWorker(async () =>
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    });

    // The caller may be a frame thread, whose context runs nothing while it is blocked here.
    private static void RunOnWorker(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    private async Task InterceptAsync(HttpContext context, RequestDelegate next)
    {
        var request = LoggedRequest.Of(context.Request);
        var fault = _faults.Take(request);
        _requests.Enqueue(request);

        if (fault is { Fault.Silent: true })
            await fault.Healed.WaitAsync(context.RequestAborted);

        if (fault?.Fault.Status is { } status)
        {
            context.Response.StatusCode = status;
            await context.Response.WriteAsync($"<h1>Error {status}</h1>");
            return;
        }

        context.Features.Set(fault);
        await next(context);
    }
}
