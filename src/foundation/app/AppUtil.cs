using System.Text;

namespace Lumwick.Orvu;

/// <summary>Small utilities for the app and for sub-app code.</summary>
public static class AppUtil
{
    /// <summary>Joins with "/", after taking one trailing slash off the base and one slash off each end of every part.</summary>
    public static string UrlCombine(string? baseUrl, params ReadOnlySpan<string> urls)
    {
        if (string.IsNullOrEmpty(baseUrl))
            throw new ArgumentNullException(nameof(baseUrl));

        var url = new StringBuilder().Append(WithoutTrailingSlash(baseUrl));
        foreach (var part in urls)
            url.Append('/').Append(WithoutTrailingSlash(part.AsSpan(part.StartsWith('/') ? 1 : 0)));

        return url.ToString();
    }

    private static ReadOnlySpan<char> WithoutTrailingSlash(ReadOnlySpan<char> text) => text.EndsWith('/') ? text[..^1] : text;
}
