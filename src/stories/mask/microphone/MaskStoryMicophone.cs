using Lumwick.Platform.UI;

namespace StoryPlus;

// Story scenes bind these members by the names that they have always had.

/// <summary>A prompt that asks the child to speak during a little interactive; its function decides when it was heard.</summary>
public sealed class MaskStoryMicophone : SceneBehaviour
{
    private const float MoveTime = 0.5f;

    public ShowMicophoneData _showMicophoneData = new();

    public MaskStoryMicFunctionBase? maskStoryMicFunctionBase;

    /// <summary>Run every frame while set.</summary>
    public Action? updateAc;

    public CallbackList MicStartEvent = new();

    public CallbackList MicCompleteEvent = new();

    /// <summary>Hides the volume indicator and raises the prompt to its listening position.</summary>
    public void MicStarFun()
    {
        _showMicophoneData.MicVolume?.SetActive(false);
        MoveTo(_showMicophoneData.MicEndUiPosY);
    }

    /// <summary>Hides the volume indicator, stops the prompt's animation and lowers it to its rest position.</summary>
    public void MicCompleteFun()
    {
        _showMicophoneData.MicVolume?.SetActive(false);
        if (_showMicophoneData.MicAnimator is { } animator)
            animator.Enabled = false;

        MoveTo(_showMicophoneData.MicStartUiPosY);
    }

    public void Complete() => MicCompleteEvent.Invoke();

    protected override void OnStart()
    {
        if (maskStoryMicFunctionBase is { } function)
        {
            function.maskStoryMicophone = this;
            function.InitMicFunction();
        }

        MicStartEvent.Invoke();
    }

    protected override void OnFrame() => updateAc?.Invoke();

    private void MoveTo(float y) =>
        _showMicophoneData.Mic?.TweenAnchoredPosition(Axis.Vertical, y, MoveTime).WithEase(TweenEase.Linear);
}
