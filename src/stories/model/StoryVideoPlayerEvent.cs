namespace Story;

/// <summary>
/// The story's event hub. Each event is a plain delegate, empty until a component subscribes; the four mask events, when set,
/// take the place of the transition mask, and a close event must call the action it is given once it has closed.
/// </summary>
public sealed class StoryVideoPlayerEvent : SceneSingleton<StoryVideoPlayerEvent>
{
    public Action? PlayEvent { get; set; }

    public Action? PauseEvent { get; set; }

    public Action<int>? VideoStartPlayEvent { get; set; }

    /// <summary>Every 0.1 s while a clip player exists, with the clip's time in seconds.</summary>
    public Action<double>? VideoPlayProgressEvent { get; set; }

    public Action<int>? LoopPointReachedEvent { get; set; }

    public Action<string>? EnterBigInteractiveEvent { get; set; }

    public Action<int>? EnterSmallInteractiveEvent { get; set; }

    public Action<string>? BigInteractiveBackEvent { get; set; }

    public Action<string>? BigInteractiveCompleteEvent { get; set; }

    public Action<string>? BigInteractiveExitEvent { get; set; }

    public Action<Action>? EnterMaskShrinkEvent { get; set; }

    public Action? EnterMaskExpandEvent { get; set; }

    public Action<Action>? ExitMaskShrinkEvent { get; set; }

    public Action? ExitMaskExpandEvent { get; set; }

    public void RaisePlay() => Subscribers.Raise(PlayEvent);

    public void RaisePause() => Subscribers.Raise(PauseEvent);

    public void RaiseVideoStartPlay(int index) => Subscribers.Raise(VideoStartPlayEvent, index);

    public void RaiseVideoPlayProgress(double seconds) => Subscribers.Raise(VideoPlayProgressEvent, seconds);

    public void RaiseLoopPointReached(int index) => Subscribers.Raise(LoopPointReachedEvent, index);

    public void RaiseEnterBigInteractive(string name) => Subscribers.Raise(EnterBigInteractiveEvent, name);

    public void RaiseEnterSmallInteractive(int index) => Subscribers.Raise(EnterSmallInteractiveEvent, index);

    public void RaiseBigInteractiveComplete(string name) => Subscribers.Raise(BigInteractiveCompleteEvent, name);

    public void RaiseBigInteractiveExit(string name) => Subscribers.Raise(BigInteractiveExitEvent, name);

    /// <summary>Drops every subscriber, those of the sub-app's code among them.</summary>
    protected override void OnDestroying()
    {
        (PlayEvent, PauseEvent, EnterMaskExpandEvent, ExitMaskExpandEvent) = (null, null, null, null);
        (VideoStartPlayEvent, LoopPointReachedEvent, EnterSmallInteractiveEvent) = (null, null, null);
        (EnterBigInteractiveEvent, BigInteractiveBackEvent, BigInteractiveCompleteEvent, BigInteractiveExitEvent) =
            (null, null, null, null);
        (VideoPlayProgressEvent, EnterMaskShrinkEvent, ExitMaskShrinkEvent) = (null, null, null);
    }
}
