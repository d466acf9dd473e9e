namespace Lumwick.Orvu.SimWorld;

/// <summary>Completes its quest on an event of any entity for which the condition holds.</summary>
public class EntityQuestConf : AutomationBase<SWEntity>, IQuestConf
{
    /// <summary>
    /// Only <see cref="EntityEventTrigger"/> and <see cref="EntityCustomEventTrigger"/>. Case counts in event names.
    /// </summary>
    public IEntityTrigger?[]? triggers = [];
    public IEntityCondition? condition;

    public override IEnumerable<Automations.ITrigger<SWEntity>?> Triggers => triggers ?? [];

    public override Automations.ICondition<SWEntity>? Condition => condition;

    public IQuest? Quest { get; private set; }

    public void SetQuest(IQuest quest) => Quest = quest ?? throw new ArgumentNullException(nameof(quest));

    protected override void DoRun(SWEntity source) => QuestMan.TryComplete(Quest);
}

/// <summary>Arms a quest configuration that is an automation, by registering its triggers.</summary>
public sealed class AutomationQuestConf : IQuestConfHandler
{
    public void Handle(IQuestConf conf)
    {
        var automation = AsAutomation(conf);
        foreach (var trigger in automation.Triggers)
        {
            trigger?.SetAutomation(automation);
            QuestTriggerProcessor.Instance.Register(trigger);
        }
    }

    public void UnHandle(IQuestConf conf)
    {
        foreach (var trigger in AsAutomation(conf).Triggers)
            QuestTriggerProcessor.Instance.UnRegister(trigger);
    }

    private static Automations.IAutomation AsAutomation(IQuestConf conf) =>
        conf as Automations.IAutomation ?? throw new NotSupportedException();
}
