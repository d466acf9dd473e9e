namespace Lumwick.Orvu.SimWorld;

/// <summary>Names a crafting workflow. It is there for sub-apps; the world neither reads nor writes it.</summary>
public class EntityCraftingData
{
    [Slot(0)] public string? workflowName;
}
