namespace Lumwick.Orvu.Kits;

/// <summary>How a server manager talks to its server.</summary>
public enum ServerType
{
    Http = 0,
    Socket = 1,
}

/// <summary>A message to a game server of the sub-app's own.</summary>
public interface IServerRequest
{
    /// <summary>The message's identifier; 0 or less names none.</summary>
    int ID { get; }
}

/// <summary>A request that the HTTP manager sends.</summary>
public interface IHttpServerRequest : IServerRequest
{
    /// <summary>GET when set, else POST.</summary>
    bool Get { get; }

    /// <summary>Takes the place of the manager's host when given.</summary>
    string? Host { get; }

    string? Path { get; }

    /// <summary>Seconds.</summary>
    float Timeout { get; }

    /// <summary>How often a request that got no HTTP status is sent again.</summary>
    int RetryCount { get; }

    Dictionary<string, string>? Query { get; }

    /// <summary>Sent as a JSON body when given.</summary>
    Dictionary<string, object>? Body { get; }
}

/// <summary>A message that the socket manager sends in one frame.</summary>
public interface ISocketServerRequest : IServerRequest
{
    int SubID { get; }

    byte[]? Content { get; }
}

/// <summary>A reply to a request.</summary>
public interface IServerRespone<out T>
{
    int Code { get; }

    T? Content { get; }

    Exception? Exception { get; }

    IServerRequest Request { get; }
}

/// <summary>Sends requests to a server and hands out its replies.</summary>
public interface IServerManager<T>
{
    ServerType ServerType { get; }

    Action<IServerRespone<T>>? OnRecevied { get; set; }

    void Start();

    void Send(IServerRequest request);

    void Stop();
}
