/*
 * Forms the topics for the start, stay and end of a hover, and publishes them. Each occurrence
 * goes out twice, once with the hoverer as subject and the hoveree as argument, and once with the
 * roles swapped under the matching "Being" event. The public builders give listeners the same
 * topics, since they and the emitters share Build.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Builds the topics of hovering, whose argument is the other entity. An id that is left out becomes a wildcard. The "Being"
/// events are about the entity underneath.
/// </summary>
public static class EntityHoverSignalHelper
{
    public static ZeroAllocTopicString BuildHoverOverTopic(uint? hoverer = null, uint? hoveree = null) =>
        Build(EntityEvents.OnHoverOver, hoverer, hoveree);

    public static ZeroAllocTopicString BuildHoverStayTopic(uint? hoverer = null, uint? hoveree = null) =>
        Build(EntityEvents.OnHoverStay, hoverer, hoveree);

    public static ZeroAllocTopicString BuildHoverEndTopic(uint? hoverer = null, uint? hoveree = null) =>
        Build(EntityEvents.OnHoverEnd, hoverer, hoveree);

    /// <summary>
    /// Takes the hoveree first, the reverse of BuildHoverOverTopic. For 7 dragged over 9, the calls
    /// are BuildHoverOverTopic(7, 9) and BuildBeingHoverOveredTopic(9, 7); both ids are uint, so
    /// swapped arguments still compile.
    /// </summary>
    public static ZeroAllocTopicString BuildBeingHoverOveredTopic(uint? hoveree = null, uint? hoverer = null) =>
        Build(EntityEvents.OnBeingHoverOvered, hoveree, hoverer);

    public static ZeroAllocTopicString BuildBeingHoverStayedTopic(uint? hoveree = null, uint? hoverer = null) =>
        Build(EntityEvents.OnBeingHoverStayed, hoveree, hoverer);

    public static ZeroAllocTopicString BuildBeingHoverEndedTopic(uint? hoveree = null, uint? hoverer = null) =>
        Build(EntityEvents.OnBeingHoverEnded, hoveree, hoverer);

    internal static void EmitOver(uint hoverer, uint hoveree) =>
        EmitBoth(EntityEvents.OnHoverOver, hoverer, EntityEvents.OnBeingHoverOvered, hoveree);

    internal static void EmitStay(uint hoverer, uint hoveree) =>
        EmitBoth(EntityEvents.OnHoverStay, hoverer, EntityEvents.OnBeingHoverStayed, hoveree);

    internal static void EmitEnd(uint hoverer, uint hoveree) =>
        EmitBoth(EntityEvents.OnHoverEnd, hoverer, EntityEvents.OnBeingHoverEnded, hoveree);

    private static void EmitBoth(string hovererEvent, uint hoverer, string hovereeEvent, uint hoveree)
    {
        // The payload is null because the topic already carries both ids; the hoverer's event is
        // published first.
        EntitySignalHelper.Publish<object?>(Build(hovererEvent, hoverer, hoveree), null);
        EntitySignalHelper.Publish<object?>(Build(hovereeEvent, hoveree, hoverer), null);
    }

    /// <summary>
    /// Only null leaves an id out; 0 is written into the topic like any other id and does not act
    /// as a wildcard.
    /// </summary>
    private static ZeroAllocTopicString Build(string eventName, uint? subject, uint? other) =>
        EntitySignalHelper.BuildTopicWithArg(
            subject is { } subjectId ? EntitySignalHelper.IdText(subjectId) : default,
            eventName,
            other is { } otherId ? SimWorldUtil.InstanceIdToSpan(otherId) : default);
}
