using Lumwick.Orvu;
using Lumwick.Orvu.Product;
using Lumwick.Zorv;

namespace Lumwick.Testing;

/// <summary>One route as the host received it: "module/action", and the JSON after the question mark.</summary>
public sealed record RouteCall(string Route, string? Json)
{
    public LWJsonObject this[string key] => LWJson.Deserialize(Json)!.AsDictionary()![key];
}

/// <summary>A native host that records what it is asked and answers as the test says. Creating one installs it.</summary>
/// <remarks>
/// A route without a script succeeds with no data. Callbacks arrive in a later frame, straight at their entry points, so
/// that a test needs no dispatcher node.
/// </remarks>
public sealed class ScriptedHost : INativeHost
{
    private readonly Dictionary<string, Func<RouteCall, string?>> _replies = [];

    public ScriptedHost()
    {
        NativeHost.Current = this;
        Statics["currentActivity"] = new ManifestReader(MetaData);
        Statics["getAppConfig"] = "{}";
    }

    /// <summary>The meta-data of the app's manifest.</summary>
    public Dictionary<string, object?> MetaData { get; } = [];

    public List<RouteCall> Calls { get; } = [];

    public List<string> LaunchStatuses { get; } = [];

    /// <summary>Whether the two launch statuses that wait for an answer get it.</summary>
    public bool AnswersLaunch { get; set; } = true;

    /// <summary>The results of any other static methods and fields, by their name.</summary>
    public Dictionary<string, object?> Statics { get; } = [];

    public static string Envelope(int status, string? data = null) => LWJson.Serialize(new { status, message = "", data });

    public List<RouteCall> CallsOf(string route) => Calls.FindAll(call => call.Route == route);

    /// <summary>Answers a route with success and the JSON of <paramref name="data"/>.</summary>
    public ScriptedHost Answer(string route, object? data) => Answer(route, _ => data);

    /// <inheritdoc cref="Answer(string, object?)"/>
    public ScriptedHost Answer(string route, Func<RouteCall, object?> data) =>
        Reply(route, call => Envelope(OpenProtocol.SuccessStatus, data(call) is { } value ? LWJson.Serialize(value) : null));

    public ScriptedHost Fail(string route, int status = 0) => Reply(route, _ => Envelope(status));

    /// <summary>Scripts the whole text of a reply.</summary>
    public ScriptedHost Reply(string route, Func<RouteCall, string?> reply)
    {
        _replies[route] = reply;
        return this;
    }

    /// <summary>Plays the maker's servers. The function gets each request and gives its answer, or null for silence.</summary>
    public ScriptedHost Serve(Func<RouteCall, object?> server)
    {
        return Answer("base/getRequest", Exchange).Answer("base/postRequest", Exchange);

        object? Exchange(RouteCall request)
        {
            if (server(request) is { } answer)
                AnswerRequest(request, answer);

            return null;
        }
    }

    public void AnswerRequest(RouteCall request, object answer)
    {
        var message = LWJson.Serialize(new Dictionary<string, object> { [request["callback_key"].AsString()!] = answer });
        Engine.Post(() => LWServerDataRequest.HandleMessageCallback(message));
    }

    public void Callback(string actionType, string action, object? data = null)
    {
        var text = data as string ?? (data is null ? null : LWJson.Serialize(data));
        Engine.Post(() => NativeCallbackInterface.OnNativeCallback(LWJson.Serialize(new { action, actionType, @params = text })));
    }

    object? INativeHost.CallStatic(string className, string method, params ReadOnlySpan<object?> arguments)
    {
        if ((className, method) is (Route.HostClass, Route.HostMethod))
            return Open((string)arguments[0]!);

        if ((className, method) is not (LaunchStatus.HostClass, LaunchStatus.HostMethod))
            return Statics.TryGetValue(method, out var result) ? result : throw new MissingMemberException(className, method);

        var status = (string)arguments[1]!;
        LaunchStatuses.Add(status);
        if (AnswersLaunch && status is LaunchStatus.EngineStart or LaunchStatus.GameLoaded)
            Callback(NativeLaunchManager.COM_ACT, status == LaunchStatus.EngineStart ? "LoadGame" : "StartGame");

        return null;
    }

    private string? Open(string text)
    {
        if (!text.StartsWith(Route.Scheme, StringComparison.Ordinal))
            throw new ArgumentException($"The route {text} has no scheme.");

        var parts = text[Route.Scheme.Length..].Split('?', 2);
        var call = new RouteCall(parts[0], parts.ElementAtOrDefault(1));
        Calls.Add(call);
        return _replies.TryGetValue(call.Route, out var reply) ? reply(call) : Envelope(OpenProtocol.SuccessStatus);
    }

    /// <summary>Stands for every object on the way from the activity to its meta-data.</summary>
    private sealed class ManifestReader(Dictionary<string, object?> metaData) : INativeObject
    {
        public object? Call(string method, params ReadOnlySpan<object?> arguments) =>
            method != "getApplicationInfo" && arguments is [string key, var fallback] ? metaData.GetValueOrDefault(key, fallback) : this;
    }
}
