namespace StoryPlus;

/// <summary>
/// Writes the story's save region out, off the frame thread, right after a value that must outlive the process.
/// </summary>
internal static class MaskStorySave
{
    public static void Flush() => Save.Provider.SaveAsync(CancellationToken.None).Forget();
}
