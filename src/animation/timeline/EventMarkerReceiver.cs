/*
 * Reacts to timeline notifications, handling event markers and ignoring other kinds. OnNotify
 * passes a marker through DispatchSignal, SetSpeed and JumpTo, which act on registered string
 * actions, authored callback lists and the graph's first root node. Event and jump limits both go
 * through Count, which keeps its tallies per marker in this receiver, so two receivers count the
 * same marker separately. String actions are looked up when a marker is heard, so they must be
 * registered before that.
 */
namespace Lumwick.Orvu.Timeline;

/// <summary>
/// Hears the event markers of the director on its node: runs their actions and authored events, sets the speed and jumps,
/// in that order, each within the marker's count.
/// </summary>
public sealed class EventMarkerReceiver : SceneBehaviour, ITimelineReceiver
{
    private const int JumpIndex = 0;
    private const int EventIndex = 1;

    [Authored]
    private List<CallbackList> _engineEvents = [];

    private Dictionary<EventMarker, ExecuteData>? _executeDatas;
    private Dictionary<string, Action?>? _stringAction;

    /// <summary>
    /// How often a marker was heard, for its jump (index 0) and its events (index 1). A count below 0 means not heard yet.
    /// </summary>
    public struct ExecuteData
    {
        public int _jumpCount;
        public int _executeEventCount;

        public int this[int index]
        {
            readonly get => index switch
            {
                JumpIndex => _jumpCount,
                EventIndex => _executeEventCount,
                _ => -1,
            };
            set
            {
                if (index == JumpIndex)
                    _jumpCount = value;
                else if (index == EventIndex)
                    _executeEventCount = value;
            }
        }
    }

    public void OnNotify(TimelineNode origin, TimelineMarker notification, object? context)
    {
        if (notification is not EventMarker marker)
            return;

        DispatchSignal(this, marker);
        SetSpeed(marker, origin);
        JumpTo(this, marker, origin);
    }

    /// <summary>
    /// Registers the action under the key. A key already taken keeps its old action and logs an
    /// error, unless canOverride is set.
    /// </summary>
    public void AddEvent(string key, Action action, bool canOverride)
    {
        _stringAction ??= [];
        if (_stringAction.ContainsKey(key) && !canOverride)
        {
            EngineLog.Error("存在相同StringKey!", this);
            return;
        }

        _stringAction[key] = action;
    }

    public void RemoveEvent(string key) => _stringAction?.Remove(key);

    public void InvokeEvent(string key)
    {
        if (_stringAction is not null && _stringAction.TryGetValue(key, out var action))
            action?.Invoke();
    }

    public static void DispatchSignal(EventMarkerReceiver receiver, EventMarker marker)
    {
        // The check itself counts the notification, so call it once per notification; it is spent
        // even when the marker has neither kind of event to run.
        if (!IsExecuteEvent(receiver, marker))
            return;

        if (marker.ExecuteStringAction)
            receiver.InvokeEvent(marker.StringKey);
        if (marker.ExecuteEngineEvent)
            InvokeEngineEvent(receiver, marker.TargetEventIndex);
    }

    /// <summary>
    /// Speed has no limit: a marker that sets it does so at each notification, even after its
    /// events and jumps are used up.
    /// </summary>
    public static void SetSpeed(EventMarker marker, TimelineNode origin)
    {
        if (marker.SetSpeed)
            origin.Graph.GetRootNode(0).Speed = marker.Speed;
    }

    public static void JumpTo(EventMarkerReceiver receiver, EventMarker marker, TimelineNode origin)
    {
        // The jump type is tested first, so that a marker without a jump leaves no tally.
        if (!marker.IsExecuteJump || !IsExecuteJump(receiver, marker))
            return;

        var root = origin.Graph.GetRootNode(0);
        switch (marker.MarkerJumpType)
        {
            // The end itself is allowed: with a duration of 10, a jump to 10 is made and one to
            // 10.5 leaves the time alone, though its count is already spent.
            case EventMarker.JumpType.JumpToTime when root.Duration >= marker.JumpTime:
                root.Time = marker.JumpTime;
                break;
            case EventMarker.JumpType.JumpToMarker when marker.JumpMarker is { } target:
                root.Time = target.time;
                break;
        }
    }

    public static bool IsExecuteEvent(EventMarkerReceiver receiver, EventMarker marker) =>
        receiver.Count(marker, EventIndex, marker.ExecuteEventCount);

    public static bool IsExecuteJump(EventMarkerReceiver receiver, EventMarker marker) =>
        receiver.Count(marker, JumpIndex, marker.JumpCount);

    public static void InvokeEngineEvent(EventMarkerReceiver receiver, int index)
    {
        // An index outside the authored list runs nothing.
        if (index >= 0 && index < receiver._engineEvents.Count)
            receiver._engineEvents[index]?.Invoke();
    }

    /// <summary>Counts a notification: the first always passes, and with a limit N exactly N pass.</summary>
    private bool Count(EventMarker marker, int index, int limit)
    {
        // A negative limit, the marker's default, means no limit, and nothing is tallied.
        if (limit < 0)
            return true;

        _executeDatas ??= [];
        // Both tallies must start at -1: from 0, the first notification would be taken for the
        // second, and a limit of 2 would let only one pass.
        var data = _executeDatas.TryGetValue(marker, out var found) ? found : new() { _jumpCount = -1, _executeEventCount = -1 };
        data[index] = data[index] < 0 ? 0 : data[index] + 1;
        // The data is a struct, so the changed copy has to be stored back or the tally would be
        // lost.
        _executeDatas[marker] = data;
        // With a limit of 2 the tally goes 0, 1, 2: the first two pass and the third does not.
        // Limits of 0 and 1 both let just the first through.
        return data[index] == 0 || data[index] < limit;
    }
}

/// <summary>The receiver's string actions as extension calls.</summary>
public static class EventMarkerReceiverExtension
{
    /// <summary>
    /// Serves calls that leave canOverride out; with three arguments the compiler prefers the
    /// instance method, which is also why this body does not call itself.
    /// </summary>
    public static void AddEvent(this EventMarkerReceiver receiver, string key, Action action, bool canOverride = false) =>
        receiver.AddEvent(key, action, canOverride);

    public static void RemoveEvent(this EventMarkerReceiver receiver, string key) => receiver.RemoveEvent(key);

    public static void InvokeEvent(this EventMarkerReceiver receiver, string key) => receiver.InvokeEvent(key);
}
