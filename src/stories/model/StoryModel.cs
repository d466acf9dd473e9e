namespace Story;

// Sub-app code and the other story generation bind these names as they stand.

/// <summary>The running story's shared state: its save region, flags, big-interactive types and clip paths.</summary>
public static class StoryModel
{
    public const string PROGRESS_KEY = "progress";
    public const string COMPLETE_STATE = "complete_state";

    private static readonly Dictionary<string, string> Types = [];
    private static bool? _isDebug;

    static StoryModel() => Engine.Stopped += () =>
    {
        Types.Clear();
        _isDebug = null;
        (ButtonState, IsCompleteAllInteractive, HasUnlock) = (false, false, false);
    };

    /// <summary>The build's debug flag, read once.</summary>
    public static bool IsDebug => _isDebug ??= Sys.InfoIfAvailable?.IsDebugBuild ?? false;

    /// <summary>Whether the story's controls accept a press.</summary>
    public static bool ButtonState { get; set; }

    /// <summary>The clip of the last big interactive lies below the saved progress.</summary>
    public static bool IsCompleteAllInteractive { get; set; }

    /// <summary>At least one big interactive has been reached; the progress strip shows only then.</summary>
    public static bool HasUnlock { get; set; }

    /// <summary>The resource key of a big interactive's scene to the script type that its launcher is given.</summary>
    public static IReadOnlyDictionary<string, string> TypeMapping => Types;

    /// <summary>The save region of the sub-app current now: one region per story.</summary>
    public static Save.IRegion Data => Save.Regions[CurrentId()];

    /// <summary>The clip file in the language, else the one that all languages share.</summary>
    public static string? GetVideoPath(string filename, string? language) =>
        SubAppManUtil.GetVideoPath(CurrentId(), filename, language)
        ?? SubAppManUtil.GetVideoPath(CurrentId(), filename, SubAppManUtil.PART_DEFAULT);

    public static void AddTypeMapping(string sceneResKey, string typeName) => Types[sceneResKey] = typeName;

    public static void ClearTypeMapping() => Types.Clear();

    private static string CurrentId() =>
        SubAppSystem.CurrentSubApp?.Id ?? throw new InvalidOperationException("A story needs a current sub-app.");
}
