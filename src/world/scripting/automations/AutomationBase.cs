namespace Lumwick.Orvu.SimWorld;

/// <summary>Work that runs when its condition, if it has one, holds for the source.</summary>
public abstract class AutomationBase<T> : Automations.IAutomation<T>
{
    public abstract IEnumerable<Automations.ITrigger<T>?> Triggers { get; }

    public abstract Automations.ICondition<T>? Condition { get; }

    IEnumerable<Automations.ITrigger?> Automations.IAutomation.Triggers => Triggers;

    Automations.ICondition? Automations.IAutomation.Condition => Condition;

    public virtual void Run(T source)
    {
        if (Condition?.Check(source) != false)
            DoRun(source);
    }

    /// <summary>Unlike the typed form, this logs what the condition or the work throws.</summary>
    public virtual void Run(object? source)
    {
        if (source is not T typed)
            throw new NotSupportedException();

        WorldCallbacks.InvokeLogged(() => Run(typed));
    }

    protected abstract void DoRun(T source);
}

/// <summary>A trigger that can be bound to the automation that it fires.</summary>
public class TriggerBase<T> : Automations.ITrigger<T>
{
    public virtual Automations.IAutomation<T>? Automation { get; protected set; }

    Automations.IAutomation? Automations.ITrigger.Automation => Automation;

    public virtual void SetAutomation(Automations.IAutomation<T> automation) =>
        Automation = automation ?? throw new ArgumentNullException(nameof(automation));

    public virtual void SetAutomation(Automations.IAutomation? automation) =>
        SetAutomation(automation as Automations.IAutomation<T> ?? throw new NotSupportedException(nameof(automation)));
}
