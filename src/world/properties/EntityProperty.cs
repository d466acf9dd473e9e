namespace Lumwick.Orvu.SimWorld;

/// <summary>The base of all properties.</summary>
public abstract class EntityProperty : IEntityProperty
{
    public const string EVENT_NAME = "PropertyChange";

    private const string NoValueKind = "null";

    [Slot(0)] protected string? _name;

    protected SWEntity? _ent;
    protected Blackboard? _bb;

    public virtual string? Name => _name;

    public virtual void Initialize(SWEntity ent, Blackboard blackboard, bool onlyEssentials)
    {
        _ent = ent;
        _bb = blackboard;
        OnInitialize(onlyEssentials);
    }

    public virtual void SetEntity(SWEntity ent) => _ent = ent;

    protected virtual void OnInitialize(bool onlyEssentials)
    {
    }

    /// <summary>Publishes a change that has no value.</summary>
    protected virtual void OnValueChanged() => EntitySignalHelper.Publish<object?>(CreateTopic(null), null);

    /// <summary>The caller releases the topic.</summary>
    protected ZeroAllocTopicString CreateTopic(string? valueType) =>
        EntityPropertyChangeSignalHelper.BuildTopic(
            _ent!.InstanceId, string.IsNullOrWhiteSpace(valueType) ? NoValueKind : valueType, _name);

    /// <summary>Does nothing once a listener or an earlier action has destroyed the entity.</summary>
    protected void RunActions(List<IEntityActionConf?>? actions) => _ent.RunActionsIfLive(actions);
}

/// <summary>A property without a value: triggering it runs its actions and then publishes it.</summary>
[UnionMember<IEntityProperty>(5)]
public class TriggerProperty : EntityProperty, ITriggerProperty
{
    [Slot(30)] public List<IEntityActionConf?>? actionsOnTrigger = [];

    public void Trigger()
    {
        RunActions(actionsOnTrigger);
        OnValueChanged();
    }
}
