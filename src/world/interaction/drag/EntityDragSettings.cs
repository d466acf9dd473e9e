namespace Lumwick.Orvu.SimWorld;

/// <summary>The strategies of the drags for which neither the entity nor its stage names one.</summary>
[UnionMember<ISettingsSection>(1)]
public class EntityDragDefaultSettings : SettingsSectionBase<EntityDragDefaultSettings>
{
    [Slot(0)] public IDragReleaseHandler? dragReleaseHandler = new DefaultDragReleaseHandler();
    [Slot(1)] public IDragResultHandler? dragResultHandler = new LifeLikeDragResultHandler();
    [Slot(2)] public IDragPositionCalculator? dragPositionCalculator = new DefaultDragCalculator();
    [Slot(3)] public IDragPositionLimit? dragPositionLimiter;
}

/// <summary>The strategies of the drags on one stage. One that is set to null comes from the world.</summary>
[UnionMember<IStageModuleConf>(0)]
public class EntityDragSettingsConf : IStageModuleConf
{
    [Slot(0)] public IDragReleaseHandler? dragReleaseHandler = new DefaultDragReleaseHandler();
    [Slot(1)] public IDragResultHandler? dragResultHandler = new LifeLikeDragResultHandler();
    [Slot(2)] public IDragPositionCalculator? dragPositionCalculator = new DefaultDragCalculator();
    [Slot(3)] public IDragPositionLimit? dragPositionLimiter;
}
