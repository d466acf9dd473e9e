using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The root record of the quest save. Each graph is stored by itself.</summary>
[SlotCount(0)]
public sealed class QuestData : SerializeRoot<QuestData>
{
    private readonly SavableDictionaryMember<string, QuestGraphData> _graphs;

    public QuestData() => _graphs = new(this, nameof(Graphs), saveSeparately: true);

    public ObservableDictionarySavable<string, QuestGraphData>? Graphs => _graphs.Value;

    public void SetGraphs(Dictionary<string, QuestGraphData>? map) => _graphs.Set(map);
}

/// <summary>The completed quests of one graph. Only the presence of an id counts.</summary>
public sealed class QuestGraphData : SavableRecord<QuestGraphData>
{
    [Slot(0)]
    private readonly DictionaryMember<string, bool> _completedQuests;

    public QuestGraphData() => _completedQuests = new(this, nameof(CompletedQuests));

    public ObservableDictionary<string, bool>? CompletedQuests => _completedQuests.Value;

    public void SetCompletedQuests(Dictionary<string, bool>? map) => _completedQuests.Set(map);
}
