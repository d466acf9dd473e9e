/*
 * Links the signal bus to entity reactions. The constructor registers one handler under two topic
 * patterns, without and with an argument, and disposal withdraws it. For each signal heard, the
 * handler finds the entity that the topic names, wraps topic and payload in an EntityEvent, and
 * hands that with Matches to EntityReactionHelper.RunMatching.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Hears every entity event and runs the reactions of that entity whose triggers match it.</summary>
public sealed class EntityEventProcessor : Destroyable, IProcessor
{
    private readonly Logger _logger = LoggerMan.GetOrCreateLogger(nameof(EntityEventProcessor), LogLevel.Error);

    public EntityEventProcessor()
    {
        SignalBus.Probe(EntitySignalHelper.BuildTopicComplex("", "", ""), this, OnEntityEvent);
        SignalBus.Probe(EntitySignalHelper.BuildTopicComplexWithArg("", "", "", ""), this, OnEntityEvent);
    }

    protected override void OnDispose() => SignalBus.UnProbe(this);

    /// <summary>
    /// The plain common case ignores the argument, so it fires whatever the argument is. The plain
    /// custom case compares it, and a null expected argument matches only an empty one.
    /// </summary>
    private static bool Matches(IEntityTrigger trigger, EntityEvent heard) => trigger switch
    {
        EntityEventTrigger common => heard.IsCommon(common.eventName),
        EntityEventTriggerWithArg common => heard.IsCommon(common.eventName) && common.ArgMatches(heard.Argument),
        EntityCustomEventTrigger custom => heard.IsCustom(custom.eventName) && Same(heard.Argument, custom.argument),
        EntityCustomEventTriggerWithArg custom => heard.IsCustom(custom.eventName) && custom.ArgMatches(heard.Argument),
        EntityStateChangeTrigger state => heard.Transition?.IsInState(state.entityState) == true,
        EntityStateTransitionTrigger state => heard.Transition is { } transition && state.CheckSignalMatches(transition),
        _ => false,
    };

    private static bool Same(ReadOnlySpan<char> segment, string? text) =>
        segment.Equals(text, StringComparison.OrdinalIgnoreCase);

    private void OnEntityEvent(SignalTopicInfo topic, object? signal)
    {
        _logger.Debug("Entity Event: {0}", topic);
        var entity = SimWorldMan.EntityRegistry.GetEntity(EntitySignalHelper.GetInstanceId(topic));
        // The cast gives null for any other payload, so state triggers can match only when a
        // transition was sent.
        EntityReactionHelper.RunMatching(entity, new EntityEvent(topic, signal as EntityStateTransitionSignal?), Matches);
    }

    /// <summary>
    /// Keeps the topic and slices it on each read, because an ordinary struct cannot hold a span.
    /// </summary>
    private readonly record struct EntityEvent(SignalTopicInfo Topic, EntityStateTransitionSignal? Transition)
    {
        public ReadOnlySpan<char> Argument => EntitySignalHelper.GetEventArgumentSpan(Topic);

        public bool IsCommon(string? name) => Is(EntitySignalHelper.EVENT_TYPE_COMMON, name);

        public bool IsCustom(string? name) => Is(EntitySignalHelper.EVENT_TYPE_CUSTOM, name);

        /// <summary>
        /// The type is compared too, so a custom event does not fire a common trigger of the same
        /// name.
        /// </summary>
        private bool Is(string type, string? name) =>
            Same(EntitySignalHelper.GetEventTypeSpan(Topic), type) && Same(EntitySignalHelper.GetEventNameSpan(Topic), name);
    }
}
