namespace Story;

/// <summary>The full-screen transition mask that the story closes before a big interactive and opens over it.</summary>
internal static class StoryMask
{
    public const float TransitionTime = 0.5f;

    /// <summary>Closes the mask; <paramref name="closed"/> runs once it is closed, and it stays closed until opened.</summary>
    public static void Shrink(Action closed) =>
        SceneTrans.Shrink(closed, overwriteAction: false, TransitionTime, autoExpand: false);

    public static void Expand() => SceneTrans.Expand(overwriteAction: false, TransitionTime);
}
