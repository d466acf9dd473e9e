/*
 * Routes each quest trigger to a unit chosen by the trigger's runtime type. AutomationQuestConf
 * first ties a trigger to its automation, then registers it here; the unit runs that automation
 * when a matching entity event arrives. Disposal also disposes the units, which ends their event
 * subscriptions.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Hands the triggers of armed quests to the unit for their exact type.</summary>
public sealed class QuestTriggerProcessor : BaseCentralProcessor<QuestTriggerProcessor, Type, IQuestTriggerProcessUnit>
{
    public QuestTriggerProcessor()
    {
        // Each key must be the T of its unit, whose untyped methods throw on another type. The
        // units subscribe to events as they are constructed.
        _unitDict.Add(typeof(EntityEventTrigger), new QuestEntityEventPU());
        _unitDict.Add(typeof(EntityCustomEventTrigger), new QuestEntityCustomEventPU());
    }

    /// <summary>
    /// A null entry in a quest's trigger list is logged and skipped, so the remaining triggers
    /// still register.
    /// </summary>
    public void Register(Automations.ITrigger? trigger)
    {
        if (trigger is null)
            SimWorldMan.Logger.Error("trigger is null");
        else
            UnitFor(trigger)?.Register(trigger);
    }

    public void UnRegister(Automations.ITrigger? trigger)
    {
        if (trigger is not null)
            UnitFor(trigger)?.UnRegister(trigger);
    }

    protected override void OnDispose()
    {
        foreach (var unit in _unitDict.Values.OfType<IDisposable>())
            unit.Dispose();

        base.OnDispose();
    }

    /// <summary>
    /// Subclasses do not match. An EntityMessageTrigger, for example, has no unit: it is logged,
    /// and callers skip the null result.
    /// </summary>
    private IQuestTriggerProcessUnit? UnitFor(Automations.ITrigger trigger)
    {
        if (!_unitDict.TryGetValue(trigger.GetType(), out var unit))
            SimWorldMan.Logger.Error($"无法通过trigger: {trigger.GetType().Name}找到找到对应的processor");

        return unit;
    }
}

/// <summary>Fires the quest triggers of one type.</summary>
public interface IQuestTriggerProcessUnit
{
    void Register(Automations.ITrigger trigger);

    void UnRegister(Automations.ITrigger trigger);
}

/// <inheritdoc/>
public interface IQuestTriggerProcessUnit<in T> : IQuestTriggerProcessUnit
{
    void Register(T trigger);

    void UnRegister(T trigger);
}

/// <summary>Fires the quest triggers of type <typeparamref name="T"/>, and refuses any other.</summary>
public abstract class QuestTriggerProcessUnitBase<T> : Destroyable, IQuestTriggerProcessUnit<T>
    where T : class, Automations.ITrigger
{
    /// <summary>
    /// The cast to T selects the typed overload, where the unit does its work.
    /// </summary>
    public virtual void Register(Automations.ITrigger trigger) => Register(trigger as T ?? throw new NotSupportedException());

    public virtual void UnRegister(Automations.ITrigger trigger) => UnRegister(trigger as T ?? throw new NotSupportedException());

    public abstract void Register(T trigger);

    public abstract void UnRegister(T trigger);

    protected override void OnDispose()
    {
    }
}
