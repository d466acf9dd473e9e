namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Hears all entity events of one type through a single subscription, and fires the triggers for their exact names.
/// </summary>
public abstract class QuestEventUnit<T> : QuestTriggerProcessUnitBase<T>
    where T : EntityTrigger
{
    private readonly Dictionary<string, List<Registration>> _byEventName = [];

    private protected QuestEventUnit(ZeroAllocTopicString pattern) => SignalBus.Probe(pattern, this, OnEntityEvent);

    public override void Register(T trigger)
    {
        if (EventNameOf(trigger) is not { Length: > 0 } name)
        {
            var questId = (trigger.Automation as IQuestConf)?.Quest?.Id ?? "null";
            SimWorldMan.Logger.Error($"quest:{questId} trigger.eventName is empty");
            return;
        }

        if (!_byEventName.TryGetValue(name, out var registrations))
            _byEventName.Add(name, registrations = []);

        registrations.Add(new(trigger));
    }

    public override void UnRegister(T trigger)
    {
        if (EventNameOf(trigger) is not { } name || !_byEventName.TryGetValue(name, out var registrations))
            return;

        if (registrations.Find(registration => registration.Trigger == trigger) is { } found)
            registrations.Remove(found);

        if (registrations.Count == 0)
            _byEventName.Remove(name);
    }

    protected override void OnDispose() => SignalBus.UnProbe(this);

    private protected abstract string? EventNameOf(T trigger);

    private protected virtual bool Matches(T trigger, SignalTopicInfo topic) => true;

    private void OnEntityEvent(SignalTopicInfo topic)
    {
        var name = EntitySignalHelper.GetEventNameSpan(topic);
        if (!_byEventName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out var registrations))
            return;

        if (SimWorldMan.EntityRegistry.GetEntity(EntitySignalHelper.GetInstanceId(topic)) is not { } entity)
            return;

        // A listener may load or unload graphs. What it unloads is skipped; what it loads waits for the next event.
        using var _ = ListPool<Registration>.Rent(out var snapshot);
        snapshot.AddRange(registrations);
        foreach (var registration in snapshot)
        {
            if (registrations.Contains(registration) && Matches(registration.Trigger, topic))
                registration.Trigger.Automation?.Run(entity);
        }
    }

    /// <summary>An object of its own, so that a trigger which is registered anew is not taken for its earlier self.</summary>
    private sealed class Registration(T trigger)
    {
        public T Trigger => trigger;
    }
}

/// <inheritdoc/>
public sealed class QuestEntityEventPU() : QuestEventUnit<EntityEventTrigger>(EntitySignalHelper.BuildTopic("", ""))
{
    private protected override string? EventNameOf(EntityEventTrigger trigger) => trigger.eventName;
}

/// <inheritdoc/>
public sealed class QuestEntityCustomEventPU()
    : QuestEventUnit<EntityCustomEventTrigger>(EntitySignalHelper.BuildCustomTopic("", ""))
{
    private protected override string? EventNameOf(EntityCustomEventTrigger trigger) => trigger.eventName;

    private protected override bool Matches(EntityCustomEventTrigger trigger, SignalTopicInfo topic) =>
        EntitySignalHelper.GetEventArgumentSpan(topic).Equals(trigger.argument, StringComparison.OrdinalIgnoreCase);
}
