namespace Orvu.Tools;

/// <summary>A way for the server to misbehave. <see cref="Status"/> and <see cref="Silent"/> work on any endpoint.</summary>
public sealed record Fault
{
    /// <summary>Only requests whose path ends like this; null for all.</summary>
    public string? Path { get; init; }

    /// <summary>Only requests whose path begins like this, such as "mirror1/"; null for all.</summary>
    public string? Under { get; init; }

    /// <summary>Only requests of this method; null for all.</summary>
    public string? Method { get; init; } = "GET";

    /// <summary>The number of requests after which the fault is spent.</summary>
    public int Times { get; init; } = int.MaxValue;

    /// <summary>Answers with this status and an error page.</summary>
    public int? Status { get; init; }

    /// <summary>Sends nothing, not even headers, until the server is healed.</summary>
    public bool Silent { get; init; }

    /// <summary>Closes the connection after so many bytes of the body.</summary>
    public long? CutAfter { get; init; }

    /// <summary>Stops after so many bytes of the body, until the server is healed.</summary>
    public long? StallAfter { get; init; }

    /// <summary>Throttles the body, in real time.</summary>
    public int? BytesPerSecond { get; init; }

    /// <summary>Sends a body of the right length and the wrong content.</summary>
    public bool WrongBytes { get; init; }

    /// <summary>Stands in for the file's own tag, quotes included. An empty one leaves the header out.</summary>
    public string? ETag { get; init; }

    /// <summary>Sends the whole file whatever range is asked for, and does not offer ranges.</summary>
    public bool IgnoreRange { get; init; }

    public bool OmitLength { get; init; }

    /// <summary>Sends so many bytes more after the body, counted in the length that is announced.</summary>
    public long ExtraBytes { get; init; }
}
