namespace StoryPlus;

// Story code binds these members by the names that they have always had.

/// <summary>The run-time record of a clip, built from its authored record when the story starts.</summary>
public sealed class MaskVideoParameter(MaskInteractiveParameter maskInteractiveParameter)
{
    public MaskInteractiveParameter MaskInteractiveParameter = maskInteractiveParameter;
    public string Url = "";
    public float VideoLenth;
    public string LocalUrl = "";

    /// <summary>Only the clips of little interactives loop.</summary>
    public bool IsLoop;
    public bool IsTrigger;
    public string LoadLeveSceneName = "";
    public string LoadLeveSceneUrl = "";
    public bool TriggerUrl;
}

/// <summary>An interactive sub-scene and whether it is in place, with the launch that put it there.</summary>
public sealed class PreloadSceneData(string sceneName, InteractiveType interactiveType, InteractiveLoadState interactiveLoadState)
{
    public InteractiveType InteractiveType = interactiveType;
    public InteractiveLoadState InteractiveLoadState = interactiveLoadState;
    public string SceneName = sceneName;

    /// <summary>What the launch of this sub-scene returned; its unload goes through it.</summary>
    public object? PreloadHandle;
}
