using Microsoft.AspNetCore.Http;

namespace Orvu.Tools;

/// <summary>One request as the server received it. The path has no leading slash, the query its question mark.</summary>
public sealed record LoggedRequest(string Method, string Path, string Query, string? Range, string? IfRange)
{
    internal static LoggedRequest Of(HttpRequest request) => new(
        request.Method,
        request.Path.Value?.TrimStart('/') ?? "",
        request.QueryString.ToString(),
        request.Headers.Range,
        request.Headers.IfRange);
}
