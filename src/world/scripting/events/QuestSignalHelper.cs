/*
 * Keeps the layout of quest topics in one place, so that writer and readers agree on which segment
 * holds what. BuildTopic joins the segments, Emit publishes the result with a null payload, and
 * the getters take a received topic apart by the same indices.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Writes, reads and publishes the topics "SimWorld/Quests/event[/graph[/quest]]".</summary>
public static class QuestSignalHelper
{
    public const string EVENT_COMPLETE = "Complete";

    private const string Category = "Quests";
    private const string AnyRest = "#";
    private const int EventSegment = 2;
    private const int GraphSegment = 3;
    private const int QuestSegment = 4;

    /// <summary>The pattern for that event of every graph and quest.</summary>
    public static ZeroAllocTopicString BuildTopic(string eventName) => BuildTopic(eventName, AnyRest, questId: null);

    /// <summary>The topic ends at the first id that is empty.</summary>
    public static ZeroAllocTopicString BuildTopic(string eventName, string? graphId, string? questId)
    {
        Require.NotEmpty(eventName);
        ReadOnlySpan<string?> segments = [SimWorldUtil.SIGNAL_PREFIX, Category, eventName, graphId, questId];
        // A segment's index equals the number of segments before it, so the constants serve as
        // lengths here. With graph "g" and no quest the count is 4, which keeps everything up to
        // "g". With no graph it is 3, and a quest id is dropped even if given.
        var count = string.IsNullOrEmpty(graphId) ? GraphSegment : string.IsNullOrEmpty(questId) ? QuestSegment : segments.Length;
        return SignalHelper.BuildTopic0Alloc(segments[..count]);
    }

    public static void Emit(string eventName, string? graphId, string? questId) =>
        EntitySignalHelper.Publish<object?>(BuildTopic(eventName, graphId, questId), null);

    /// <summary>
    /// Read without a length check, since BuildTopic always writes this segment.
    /// </summary>
    public static ReadOnlySpan<char> GetEventNameSpan(SignalTopicInfo topic) => topic.GetSegment(EventSegment);

    public static ReadOnlySpan<char> GetGraphIdSpan(SignalTopicInfo topic) => SegmentOrEmpty(topic, GraphSegment);

    public static ReadOnlySpan<char> GetQuestIdSpan(SignalTopicInfo topic) => SegmentOrEmpty(topic, QuestSegment);

    public static string GetEventName(SignalTopicInfo topic) => GetEventNameSpan(topic).ToString();

    public static string GetGraphId(SignalTopicInfo topic) => GetGraphIdSpan(topic).ToString();

    public static string GetQuestId(SignalTopicInfo topic) => GetQuestIdSpan(topic).ToString();

    /// <summary>
    /// Topics may stop before the ids, so an absent one reads as empty.
    /// </summary>
    private static ReadOnlySpan<char> SegmentOrEmpty(SignalTopicInfo topic, int index) =>
        index < topic.SegmentCount ? topic.GetSegment(index) : default;
}
