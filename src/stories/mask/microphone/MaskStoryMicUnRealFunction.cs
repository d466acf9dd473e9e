using System.Collections;
using Story;

namespace StoryPlus;

// Story scenes bind these members by the names that they have always had.

/// <summary>
/// A microphone function that records nothing: it shows the prompt, lets a fixed time pass and then reports that the child
/// was heard, which completes the little interactive.
/// </summary>
public sealed class MaskStoryMicUnRealFunction : MaskStoryMicFunctionBase
{
    private const float LeadIn = 0.8f;
    private const float LeadOut = 0.5f;

    /// <summary>How long the prompt listens, in seconds of game time.</summary>
    public float waitTime = 5;

    /// <summary>The step in which the listening time is counted.</summary>
    public float timeFrequency = 0.1f;

    private float waitreckontime;

    public override void InitMicFunction() => StartRoutine(Listen());

    public override void CompleteVoiceRecognizer()
    {
        StopAllRoutines();
        StoryEvent.LittleInteractiveComplete();
    }

    /// <remarks>
    /// The count is a single-precision sum compared before each step, so that the number of steps is the one that scenes were
    /// timed with: 51 of 0.1 s for 5 s, whose sum after 50 steps is still below 5.
    /// </remarks>
    private IEnumerator Listen()
    {
        waitreckontime = 0;
        yield return Wait.Seconds(LeadIn);
        if (maskStoryMicophone?._showMicophoneData.MicAnimator is { } animator)
            animator.Enabled = true;

        while (waitreckontime < waitTime)
        {
            waitreckontime += timeFrequency;
            yield return Wait.Seconds(timeFrequency);
        }

        maskStoryMicophone?.MicCompleteEvent.Invoke();
        yield return Wait.Seconds(LeadOut);
        CompleteVoiceRecognizer();
    }
}
