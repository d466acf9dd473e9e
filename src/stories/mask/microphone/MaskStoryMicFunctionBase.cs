namespace StoryPlus;

// Story scenes and sub-app code bind these members by the names that they have always had.

/// <summary>The exchangeable function behind a microphone prompt: what listens, and when the child has been heard.</summary>
public abstract class MaskStoryMicFunctionBase : SceneBehaviour
{
    /// <summary>The prompt this function serves; the prompt sets it when it starts.</summary>
    public MaskStoryMicophone? maskStoryMicophone;

    /// <summary>Starts listening; called by the prompt when it starts.</summary>
    public abstract void InitMicFunction();

    /// <summary>Ends listening with success: the little interactive that the prompt belongs to is complete.</summary>
    public abstract void CompleteVoiceRecognizer();
}
