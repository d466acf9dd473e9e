namespace Lumwick.Orvu.SimWorld;

/// <summary>A graph that is written in place.</summary>
public class SimpleQuestGraph : IQuestGraph
{
    public string? id;
    public SimpleQuest[]? quests = [];

    public string? Id => id;

    public IReadOnlyList<IQuest> Quests => quests ?? [];
}

/// <summary>A graph in a file of its own. Without one it has no id, and cannot be loaded.</summary>
public class SimpleQuestGraphAsset : ConfigAsset, IQuestGraph
{
    public SimpleQuestGraph? graph;

    public string? Id => graph?.Id;

    public IReadOnlyList<IQuest> Quests => graph?.Quests ?? [];
}

/// <summary>Stands for the graph of an asset.</summary>
public class SimpleQuestGraphRef : IQuestGraph
{
    public SimpleQuestGraphAsset? asset;

    public string? Id => asset?.Id;

    public IReadOnlyList<IQuest> Quests => asset?.Quests ?? [];
}
