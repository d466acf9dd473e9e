namespace Lumwick.Orvu.SimWorld;

/// <summary>Keeps a quest graph loaded for as long as the component exists.</summary>
public sealed class SimpleQuestLoader : SceneBehaviour
{
    public IQuestGraph? questGraph;

    protected override void OnCreated()
    {
        if (questGraph is not null)
            QuestMan.LoadGraph(questGraph);
    }

    protected override void OnDestroyed()
    {
        // A scene may outlast the world, which has let go of every graph by then.
        if (questGraph is not null)
            CentralQuestProcessor.InstanceMaybe?.UnloadGraph(questGraph);
    }
}
