/*
 * Sends the story's analytics, looking up which event to report for a clip or a big interactive.
 * Clip starts arrive from StoryVideoPlayerEvent, subscribed in OnAwake; the two enter methods have
 * no subscription here and run only when called. Each path ends in Report, which sends the same ID
 * and event name to both services.
 */
using Lumwick.Orvu.Product;

namespace Story;

/// <summary>The story's analytics mapping: the events reported when clips start and big interactives are entered.</summary>
public sealed class StoryEventCollectManager : SceneSingleton<StoryEventCollectManager>
{
    public string ID = "";
    public string Desc = "";
    public List<string>? VideoEvents;
    public List<BigInteractiveEvent>? BigInteractiveEvents;

    /// <summary>Kept with the click list for the authors; the click reports carry <see cref="ID"/> like the others.</summary>
    public string ClickID = "";
    public string ClickDesc = "";
    public List<BigInteractiveEvent>? ClickBigInteractiveEvents;

    protected override bool StoresItself => false;

    public void VideoStartPlay(int index)
    {
        // A clip's index is its position in VideoEvents, so a list of three events reports nothing
        // for index 3.
        if (VideoEvents is { } events && index >= 0 && index < events.Count)
            Report(events[index]);
    }

    public void VideoEnterBigInteractive(string bigInteractiveName) => ReportFirst(BigInteractiveEvents, bigInteractiveName);

    public void ClickEnterBigInteractive(string bigInteractiveName) =>
        ReportFirst(ClickBigInteractiveEvents, bigInteractiveName);

    protected override void OnAwake() => StoryVideoPlayerEvent.Ins.VideoStartPlayEvent += VideoStartPlay;

    protected override void OnDestroying()
    {
        // The hub may go first; it then drops its subscribers itself.
        if (StoryVideoPlayerEvent.HasIns)
            StoryVideoPlayerEvent.Ins.VideoStartPlayEvent -= VideoStartPlay;
    }

    private void ReportFirst(List<BigInteractiveEvent>? entries, string name)
    {
        // Find takes the first match, so a duplicate name reports one event, and an unknown name
        // reports none.
        if (entries?.Find(entry => entry.Name == name) is { } entry)
            Report(entry.Event);
    }

    private void Report(string eventName)
    {
        Analytics.Umeng.Event(ID, eventName);
        Analytics.Nerith.Event(ID, eventName);
    }
}
