namespace Lumwick.Orvu.SimWorld;

/// <summary>Publishes an event of an entity, as if it were one of the world's own.</summary>
public class IN_EmitSignal : BasicInstruction
{
    public ComponentRef? entity;
    public StringRef? eventName;

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        var source = entity?.Value as SWEntity;
        var name = eventName?.Value;
        if (!source.IsLive() || string.IsNullOrWhiteSpace(name))
            return EvalResult.Failed;

        EntitySignalHelper.Emit(source, name);
        return EvalResult.Success;
    }
}

/// <summary>Switches an entity's state. An unknown state is the instruction's error.</summary>
public class IN_SwitchState : BasicInstruction
{
    public ComponentRef? entity;

    [EntityState]
    public string targetState = EntityStates.Settle;

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        var subject = entity?.Value as SWEntity;
        if (!subject.IsLive())
            return EvalResult.Failed;

        subject.GotoState(targetState);
        return EvalResult.Success;
    }
}

/// <summary>Destroys an entity, given itself, its node or another component of that node.</summary>
public class IN_DestroySWEntity : BasicInstruction
{
    public ObjectRef? target;
    public BoolRef? alsoWipeData = VRef.Basic.Bool(true);

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        var entity = target?.Value.IfAlive() switch
        {
            Component component => component as SWEntity ?? component.GetComponent<SWEntity>(),
            SceneNode node => node.GetComponent<SWEntity>(),
            _ => null,
        };
        if (!entity.IsLive())
            return EvalResult.Failed;

        entity.Destroy(alsoWipeData?.Value ?? true);
        return EvalResult.Success;
    }
}

/// <summary>Succeeds without any effect. Crafts are started by the <see cref="TriggerCraftActionConf"/> action.</summary>
public class IN_TryCraft : BasicInstruction
{
    public ComponentRef? entity;

    protected override EvalResult OnEvaluate(TimeSession time) => EvalResult.Success;
}
