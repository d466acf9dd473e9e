namespace Orvu.Desktop;

/// <summary>One route as the host receives it: "module/action", and the raw JSON after the first question mark.</summary>
public sealed record RouteRequest(string Name, string? Json)
{
    /// <summary>A member of the argument, as text.</summary>
    /// <exception cref="InvalidDataException">The argument has no such member.</exception>
    public string this[string key] =>
        LWJson.DeserializeSafeMode(Json)?.AsDictionary()?.GetValueOrDefault(key)?.AsString()
        ?? throw new InvalidDataException($"The route {Name} needs \"{key}\" in its argument.");

    /// <summary>Null for a text without the scheme.</summary>
    internal static RouteRequest? Parse(string text)
    {
        if (!text.StartsWith(Route.Scheme, StringComparison.Ordinal))
            return null;

        var parts = text[Route.Scheme.Length..].Split('?', 2);
        return new RouteRequest(parts[0], parts.ElementAtOrDefault(1));
    }
}
