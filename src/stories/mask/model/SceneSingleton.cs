namespace StoryPlus;

/// <summary>
/// The base of the mask-story managers: one instance of each type, found among the loaded components or made on a node of its
/// own when it is first asked for.
/// </summary>
public abstract class SceneSingleton<T> : Story.SceneSingleton<T>
    where T : SceneSingleton<T>;
