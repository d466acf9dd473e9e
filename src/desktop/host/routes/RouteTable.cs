namespace Orvu.Desktop;

/// <summary>The routes that the host knows. Mapping a route again replaces its handler.</summary>
/// <remarks>A handler blocks the frame, so slow work belongs on a worker that answers with a message.</remarks>
public sealed class RouteTable
{
    private const int FailureStatus = 0;
    private const int UnknownStatus = 404;
    private const string AnyAction = "*";

    private readonly Dictionary<string, Func<RouteRequest, object?>> _handlers = [];

    /// <summary>Raised with every route before it is handled, known or not.</summary>
    public event Action<RouteRequest>? Received;

    /// <param name="route">"module/action", or "module/*" for all actions of a module that have no handler of their own.</param>
    /// <param name="answer">Gives the value whose JSON is the reply's data.</param>
    public void Answer(string route, Func<RouteRequest, object?> answer) => _handlers[route] = answer;

    /// <summary>Maps a route that succeeds without data.</summary>
    public void Map(string route, Action<RouteRequest> handle) => Answer(route, request =>
    {
        handle(request);
        return null;
    });

    /// <summary>Handles a whole route text and gives the reply.</summary>
    public string Open(string text)
    {
        if (RouteRequest.Parse(text) is not { } request)
            return Reply(FailureStatus, $"A route begins with {Route.Scheme}.");

        Received?.Invoke(request);
        if (Find(request.Name) is not { } handler)
            return Reply(UnknownStatus, $"There is no route {request.Name}.");

        try
        {
            return Reply(OpenProtocol.SuccessStatus, "", handler(request) is { } data ? LWJson.Serialize(data) : "");
        }
        catch (Exception failure) when (failure is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The route {request.Name} failed: {failure.Message}");
            return Reply(FailureStatus, failure.Message);
        }
    }

    private static string Reply(int status, string message, string data = "") => LWJson.Serialize(new { status, message, data });

    private Func<RouteRequest, object?>? Find(string route) =>
        _handlers.GetValueOrDefault(route) ?? _handlers.GetValueOrDefault(route[..(route.IndexOf('/') + 1)] + AnyAction);
}
