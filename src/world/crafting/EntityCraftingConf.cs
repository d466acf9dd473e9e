namespace Lumwick.Orvu.SimWorld;

/// <summary>The ways in which an entity crafts. Of two workflows with one name, only the first is ever used.</summary>
[UnionMember<IEntityConfSection>(3)]
public class EntityCraftingConf : IAssemblingSection
{
    [Slot(0)] public ICraftWorkflowData?[]? workflows = [];

    void IAssemblingSection.AfterDataDriven(SWEntity entity)
    {
        foreach (var workflow in workflows ?? [])
        {
            entity.DataDriven(workflow);
            entity.DataDriven(workflow?.CraftCore);
            entity.DataDriven(workflow?.Progress);
            entity.DataDriven(workflow?.ResultPresenter);
        }
    }
}

/// <summary>Tells whether a craft is in progress.</summary>
public static class EntityCraftingExtensions
{
    /// <summary>Whether a progress runs that keeps the entity from every other craft.</summary>
    public static bool IsCrafting(this SWEntity? ent) =>
        ent?.Workflows()?.Any(workflow => workflow?.Progress?.ShareAllProgress == true && ent.IsCrafting(workflow)) == true;

    public static bool IsCrafting(this SWEntity? ent, ICraftWorkflowData? workflow) => ent.IsCrafting(workflow?.Progress);

    public static bool IsCrafting(this SWEntity? ent, ICraftProgressConf? progress) =>
        ent.IsLive() && progress?.Controller is CraftProgressControllerBase controller && controller.CheckIsRunning(progress);

    internal static ICraftWorkflowData?[]? Workflows(this SWEntity ent) => ent.GetSection<EntityCraftingConf>()?.workflows;
}
