/*
 * Turns an entity id, an event type and an event name into a topic for SignalBus, and takes
 * received topics apart again. The Build methods all end in Start, which sizes a builder and fills
 * five segments, with an optional argument as the sixth. The Emit methods first reject an id of 0
 * and an empty name, then build a topic and pass it to Publish, which disposes it after the bus
 * has run. Subscribers use the same builders with empty pieces to get patterns. Overloads that
 * take a numeric id write its text into one static buffer, which the next such call overwrites.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Writes, reads and publishes the topics "SimWorld/EntityEvent/type/name/id[/argument]". An empty piece given to a builder
/// becomes a wildcard. A built topic is pooled: hand it to the bus, or dispose it.
/// </summary>
public static class EntitySignalHelper
{
    public const string EVENT_CATEGORY = "EntityEvent";
    public const string EVENT_TYPE_COMMON = "Common";
    public const string EVENT_TYPE_CUSTOM = "Custom";

    private const string AnySegment = "+";
    private const string AnyRest = "#";
    /// <summary>
    /// Only the length is used, to size the builder. With the type "Common", the name "OnLand" and
    /// an id of two characters, 21 + 6 + 1 + 6 + 1 + 2 gives the 37 characters of the whole topic.
    /// </summary>
    private const string Prefix = $"{SimWorldUtil.SIGNAL_PREFIX}/{EVENT_CATEGORY}/";
    /// <summary>
    /// Segments count from 0, and the prefix and category take 0 and 1. An argument sits at 5, so a
    /// topic that has one holds at least six segments.
    /// </summary>
    private const int TypeSegment = 2;
    private const int NameSegment = 3;
    private const int IdSegment = 4;
    private const int ArgumentSegment = 5;

    // Not the shared id buffer, which a caller may have used for the argument.
    private static readonly char[] IdBuffer = new char[SimWorldUtil.MaxIdLength];

    /// <summary>A builder that holds the first three segments, with room for <paramref name="length"/> more characters.</summary>
    public static SignalTopicBuilder CreateTopicBuilder(int length, ReadOnlySpan<char> eventType) =>
        SignalTopicBuilder.Create(Prefix.Length + eventType.Length + 1 + length)
            .AddSegment(SimWorldUtil.SIGNAL_PREFIX)
            .AddSegment(EVENT_CATEGORY)
            .AddSegment(eventType);

    public static ZeroAllocTopicString BuildTopic(uint instanceId, ReadOnlySpan<char> eventName) =>
        BuildTopic(IdText(instanceId), eventName);

    /// <summary>Without an id, the pattern also matches the events that have an argument.</summary>
    public static ZeroAllocTopicString BuildTopic(ReadOnlySpan<char> instanceId, ReadOnlySpan<char> eventName) =>
        BuildTopicComplex(instanceId.IsEmpty ? AnyRest : instanceId, EVENT_TYPE_COMMON, eventName);

    public static ZeroAllocTopicString BuildTopicWithArg(uint instanceId, ReadOnlySpan<char> eventName, ReadOnlySpan<char> arg) =>
        BuildTopicWithArg(IdText(instanceId), eventName, arg);

    /// <summary>
    /// An empty id becomes "+" here, not "#", because the argument still has to follow it.
    /// </summary>
    public static ZeroAllocTopicString BuildTopicWithArg(
        ReadOnlySpan<char> instanceId, ReadOnlySpan<char> eventName, ReadOnlySpan<char> arg) =>
        BuildTopicComplexWithArg(instanceId, EVENT_TYPE_COMMON, eventName, arg);

    public static ZeroAllocTopicString BuildCustomTopic(uint instanceId, ReadOnlySpan<char> eventName) =>
        BuildCustomTopic(IdText(instanceId), eventName);

    /// <inheritdoc cref="BuildTopic(ReadOnlySpan{char}, ReadOnlySpan{char})"/>
    public static ZeroAllocTopicString BuildCustomTopic(ReadOnlySpan<char> instanceId, ReadOnlySpan<char> eventName) =>
        BuildTopicComplex(instanceId.IsEmpty ? AnyRest : instanceId, EVENT_TYPE_CUSTOM, eventName);

    public static ZeroAllocTopicString BuildCustomTopicWithArg(
        uint instanceId, ReadOnlySpan<char> eventName, ReadOnlySpan<char> arg) =>
        BuildCustomTopicWithArg(IdText(instanceId), eventName, arg);

    public static ZeroAllocTopicString BuildCustomTopicWithArg(
        ReadOnlySpan<char> instanceId, ReadOnlySpan<char> eventName, ReadOnlySpan<char> arg) =>
        BuildTopicComplexWithArg(instanceId, EVENT_TYPE_CUSTOM, eventName, arg);

    public static ZeroAllocTopicString BuildTopicComplex(
        uint instanceId, ReadOnlySpan<char> eventType, ReadOnlySpan<char> eventName) =>
        BuildTopicComplex(IdText(instanceId), eventType, eventName);

    /// <summary>
    /// An empty id stands for exactly one segment here, so the pattern does not reach events with
    /// an argument. BuildTopic and BuildCustomTopic pass "#" for that.
    /// </summary>
    public static ZeroAllocTopicString BuildTopicComplex(
        ReadOnlySpan<char> instanceId, ReadOnlySpan<char> eventType, ReadOnlySpan<char> eventName) =>
        Start(eventType, eventName, instanceId, room: 0).Build();

    public static ZeroAllocTopicString BuildTopicComplexWithArg(
        uint instanceId, ReadOnlySpan<char> eventType, ReadOnlySpan<char> eventName, ReadOnlySpan<char> arg) =>
        BuildTopicComplexWithArg(IdText(instanceId), eventType, eventName, arg);

    /// <summary>
    /// The extra room is one separator plus the argument, counted after an empty argument has
    /// become a one-character wildcard.
    /// </summary>
    public static ZeroAllocTopicString BuildTopicComplexWithArg(
        ReadOnlySpan<char> instanceId, ReadOnlySpan<char> eventType, ReadOnlySpan<char> eventName, ReadOnlySpan<char> arg) =>
        Start(eventType, eventName, instanceId, room: 1 + OrAny(arg).Length).AddSegment(OrAny(arg)).Build();

    public static ReadOnlySpan<char> GetEventTypeSpan(SignalTopicInfo topic) => topic.GetSegment(TypeSegment);

    /// <summary>
    /// The text is copied into a new string, so a listener may keep it after Publish has disposed
    /// the topic.
    /// </summary>
    public static string GetEventType(SignalTopicInfo topic) => GetEventTypeSpan(topic).ToString();

    public static ReadOnlySpan<char> GetEventNameSpan(SignalTopicInfo topic) => topic.GetSegment(NameSegment);

    public static string GetEventName(SignalTopicInfo topic) => GetEventNameSpan(topic).ToString();

    /// <summary>
    /// Parses the text that IdText wrote, so it suits received topics and not patterns whose id is
    /// a wildcard.
    /// </summary>
    public static uint GetInstanceId(SignalTopicInfo topic) => SimWorldUtil.SpanToInstanceId(topic.GetSegment(IdSegment));

    /// <summary>
    /// A topic without an argument gives an empty span here, while GetEventArgument gives null.
    /// </summary>
    public static ReadOnlySpan<char> GetEventArgumentSpan(SignalTopicInfo topic) =>
        topic.SegmentCount > ArgumentSegment ? topic.GetSegment(ArgumentSegment) : default;

    public static string? GetEventArgument(SignalTopicInfo topic) =>
        topic.SegmentCount > ArgumentSegment ? topic.GetSegment(ArgumentSegment).ToString() : null;

    /// <summary>
    /// Throws for an entity that is null or whose node is gone. To announce something after that
    /// point, use the overload that takes the id.
    /// </summary>
    public static void Emit(SWEntity ent, ReadOnlySpan<char> eventName) => Emit(IdOf(ent), eventName);

    public static void Emit(uint instanceId, ReadOnlySpan<char> eventName) => Emit<object?>(instanceId, eventName, null);

    public static void Emit<M>(SWEntity ent, ReadOnlySpan<char> eventName, M signal) => Emit(IdOf(ent), eventName, signal);

    public static void Emit<M>(uint instanceId, ReadOnlySpan<char> eventName, M signal)
    {
        // This must come before the building, because OrAny would turn an empty name into a
        // wildcard and the event would go out on a pattern instead of a concrete topic.
        RequireConcrete(instanceId, eventName);
        Publish(BuildTopic(instanceId, eventName), signal);
    }

    public static void EmitWithArg(uint instanceId, ReadOnlySpan<char> eventName, ReadOnlySpan<char> arg) =>
        EmitWithArg(instanceId, EVENT_TYPE_COMMON, eventName, arg);

    public static void EmitCustom(uint instanceId, ReadOnlySpan<char> eventName)
    {
        RequireConcrete(instanceId, eventName);
        Publish<object?>(BuildCustomTopic(instanceId, eventName), null);
    }

    public static void EmitCustom(uint instanceId, ReadOnlySpan<char> eventName, ReadOnlySpan<char> arg) =>
        EmitWithArg(instanceId, EVENT_TYPE_CUSTOM, eventName, arg);

    /// <summary>Returns the topic to its pool even when a listener throws.</summary>
    internal static void Publish<M>(ZeroAllocTopicString topic, M signal)
    {
        // The using block owns the topic, so the bus is told not to release it as well; otherwise
        // it would be given back twice.
        using (topic)
            SignalBus.Emit(topic, signal, autoReleaseTopic: false);
    }

    internal static ReadOnlySpan<char> OrAny(ReadOnlySpan<char> segment) => segment.IsEmpty ? AnySegment : segment;

    /// <summary>The first five segments, with <paramref name="room"/> for more.</summary>
    internal static SignalTopicBuilder Start(ReadOnlySpan<char> type, ReadOnlySpan<char> name, ReadOnlySpan<char> id, int room) =>
        CreateTopicBuilder(OrAny(name).Length + 1 + OrAny(id).Length + room, OrAny(type))
            .AddSegment(OrAny(name))
            .AddSegment(OrAny(id));

    /// <summary>
    /// The result is a view of the static buffer and holds until the next call. Use it up in a
    /// builder before asking for the text of another id.
    /// </summary>
    internal static ReadOnlySpan<char> IdText(uint instanceId) => SimWorldUtil.InstanceIdToSpan(instanceId, IdBuffer);

    private static void EmitWithArg(uint instanceId, string eventType, ReadOnlySpan<char> eventName, ReadOnlySpan<char> arg)
    {
        RequireConcrete(instanceId, eventName);
        // An empty argument would likewise be published as a wildcard.
        Require.NotEmpty(arg);
        Publish<object?>(BuildTopicComplexWithArg(instanceId, eventType, eventName, arg), null);
    }

    /// <summary>
    /// IsAlive looks at the node, not at Destroyed, so an entity that is released but still has its
    /// node can be the sender.
    /// </summary>
    private static uint IdOf(SWEntity ent) => ent.IsAlive() ? ent.InstanceId : throw new ArgumentNullException(nameof(ent));

    private static void RequireConcrete(uint instanceId, ReadOnlySpan<char> eventName)
    {
        // An id of 0 means that the entity has not been given one yet.
        if (instanceId == 0)
            throw new ArgumentNullException(nameof(instanceId));

        Require.NotEmpty(eventName);
    }
}
