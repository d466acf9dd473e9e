namespace Lumwick.Orvu.Animation;

/// <summary>A tween without a target that fires its events as the pass goes past their shares of the duration.</summary>
public sealed class QTMXTweenEmpty : QTMXTweenBase
{
    /// <summary>Each event fires once a list; a looping tween does not fire them again.</summary>
    public List<QTMXTweenEmptyEvent>? targetEventList;

    public QTMXTweenBase Init(float time, float delay, IEnumerable<QTMXTweenEmptyEvent> eventList, bool autoPlay)
    {
        if (eventList is List<QTMXTweenEmptyEvent> list)
            SetTargetEventList(list);
        else
            SetTargetEventList(eventList.ToArray());

        return Init(Vector3.Zero, Vector3.Zero, time, delay, autoPlay);
    }

    /// <summary>Fires a copy of the events.</summary>
    public void SetTargetEventList(QTMXTweenEmptyEvent[] eventList)
    {
        targetEventList = [.. eventList];
        PreStart();
    }

    /// <summary>Fires the list itself, removing each event as it fires.</summary>
    public void SetTargetEventList(List<QTMXTweenEmptyEvent> eventList)
    {
        targetEventList = eventList;
        PreStart();
    }

    /// <summary>Sorts the events by their shares; equal shares keep their order.</summary>
    protected override void PreStart()
    {
        targetEventList ??= [];
        if (targetEventList.Count == 2)
        {
            if (targetEventList[1].targetPercentage < targetEventList[0].targetPercentage)
                (targetEventList[0], targetEventList[1]) = (targetEventList[1], targetEventList[0]);
        }
        else if (targetEventList.Count > 2)
        {
            targetEventList = [.. targetEventList.OrderBy(item => item.targetPercentage)];
        }
    }

    /// <summary>
    /// An event leaves the list before its action runs, so an action that throws is logged once and the rest still fire.
    /// </summary>
    protected override void UpdateTweener()
    {
        if (targetEventList is null || accumulatedTime < startDelay)
            return;

        var progress = GetCurrentPercentage();
        while (targetEventList.Count > 0 && progress > targetEventList[0].targetPercentage)
        {
            var due = targetEventList[0];
            targetEventList.RemoveAt(0);
            due.eventAction.Invoke();
        }
    }

    protected override void OnFrame() => base.OnFrame();
}

/// <summary>An action at a share of the duration.</summary>
public struct QTMXTweenEmptyEvent()
{
    public float targetPercentage;

    /// <summary>Its failures are logged.</summary>
    public CallbackList eventAction = new();

    public QTMXTweenEmptyEvent(float targetPercentage, Action action)
        : this()
    {
        this.targetPercentage = targetPercentage;
        eventAction.AddListener(action);
    }
}
