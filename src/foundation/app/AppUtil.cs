using System.Text;

namespace Lumwick.Orvu;

/// <summary>Small utilities for the app and for sub-app code.</summary>
public static class AppUtil
{
    private static FrameHooks? _subSystemList;

    static AppUtil() => Engine.Stopped += () => _subSystemList = null;

    /// <summary>The platform name under which this build's content is published.</summary>
    public static string BuildTargetName => "android";

    /// <summary>There is no stand-alone build of this app.</summary>
    public static string StandaloneTargetName => throw new NotSupportedException("不支持当前平台！");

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

    /// <summary>Keeps a copy of the frame loop's hooks, for <see cref="ResumePlayerLoop"/>.</summary>
    public static void BackupPlayerLoop() => _subSystemList = FrameLoop.Snapshot();

    /// <summary>
    /// Puts back the hooks of the last backup. Without one there is nothing to put back, and the loop stays as it is.
    /// </summary>
    public static void ResumePlayerLoop()
    {
        if (_subSystemList is not null)
            FrameLoop.Restore(_subSystemList);
    }

    private static ReadOnlySpan<char> WithoutTrailingSlash(ReadOnlySpan<char> text) => text.EndsWith('/') ? text[..^1] : text;
}
