namespace Lumwick.Orvu.SimWorld;

/// <summary>A named rule of an entity: when a trigger fires and the condition holds, the actions run.</summary>
public class EntityReactionConf : AutomationBase<SWEntity>
{
    [Slot(0)] public string? name;
    [Slot(1)] public IEntityTrigger?[]? triggers = [];
    [Slot(2)] public IEntityCondition? condition;
    [Slot(3)] public IEntityActionConf?[]? actions = [];

    public override IEnumerable<Automations.ITrigger<SWEntity>?> Triggers => triggers ?? [];

    public override Automations.ICondition<SWEntity>? Condition => condition;

    protected override void DoRun(SWEntity source) => EntityActionProcessor.Instance.Process(source, actions);
}

/// <summary>Runs reactions.</summary>
public static class EntityReactionHelper
{
    public static void Run(SWEntity entity, EntityReactionConf reaction) => reaction.Run(entity);

    /// <summary>Every trigger of one kind that the entity has, with its reaction.</summary>
    internal static IEnumerable<(EntityReactionConf Reaction, TTrigger Trigger)> ReactionsWith<TTrigger>(this SWEntity entity) =>
        from reaction in entity.Conf?.reactions ?? []
        from trigger in reaction?.triggers?.OfType<TTrigger>() ?? []
        select (reaction, trigger);

    /// <summary>
    /// Runs each of the entity's reactions once for every trigger of it that matches, for as long as the entity lives.
    /// </summary>
    internal static void RunMatching<TSignal>(SWEntity? entity, TSignal signal, Func<IEntityTrigger, TSignal, bool> matches)
        where TSignal : allows ref struct
    {
        foreach (var reaction in entity?.Conf?.reactions ?? [])
        {
            foreach (var trigger in reaction?.triggers ?? [])
            {
                if (entity.IsLive() && trigger is not null && matches(trigger, signal))
                    reaction!.Run(entity);
            }
        }
    }
}
