namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// Keeps in the release log the words that a story puts in front of a child, each time they change, as what the child was
/// told: "The story says WORDS".
/// </summary>
public static class StoryWords
{
    public const string Says = "The story says: ";

    public static void Tell(string words) => EngineLog.KeptInRelease(Says + words);
}
