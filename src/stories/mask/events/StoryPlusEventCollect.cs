using Lumwick.Orvu.Product;
namespace StoryPlus;

/// <summary>Sends the mask story's analytics events to both of its channels.</summary>
public static class StoryPlusEventCollect
{
    public static void Sends(string id, string? desc1, string? desc2)
    {
        Analytics.Umeng.Event(id, desc1, desc2);
        Analytics.Nerith.Event(id, desc1, desc2);
    }

    public static void Sends(string id, string? desc) => Sends(id, desc, null);

    /// <summary>The current clip's start event, when its record asks for it twice over.</summary>
    public static void VideoBeginPlay()
    {
        if (Current is { NeedSendEnterEvent: true, NeedSendEnterEventInside: true } record)
            Sends(record.EnterEventData, record.EnterEventDetail);
    }

    /// <summary>The current clip's end event, when its record asks for it twice over.</summary>
    public static void VideoEndPlay()
    {
        if (Current is { NeedSendQuitEvent: true, NeedSendQuitEventInside: true } record)
            Sends(record.QuitEventData, record.QuitEventDetail);
    }

    private static MaskInteractiveParameter? Current => MaskVideoManager.Ins.currentVideoData?.MaskInteractiveParameter;
}
