/*
 * Checks that quests complete on entity events, stay complete across restarts and are kept apart
 * by graph id. The constructor listens for completion signals and adds the graph id of each to
 * _completed, which the tests compare in order. One test uses the example quest, completed by
 * baking; others use Graph, whose only quest, hatch, completes when an entity spawns.
 */
using CobaltMarten;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class QuestTests : KitchenTest
{
    private readonly List<string> _completed = [];

    public QuestTests() => SignalBus.Probe(
        QuestSignalHelper.BuildTopic(QuestSignalHelper.EVENT_COMPLETE),
        TestWorld.Listener,
        topic => _completed.Add(QuestSignalHelper.GetGraphId(topic)));

    [Fact]
    public void A_quest_completes_once_stays_complete_after_a_restart_and_can_be_armed_again()
    {
        World.AddAsset<SimpleQuestGraphAsset>("quests", Example("quests.asset.json"));
        World.LoadStage("kitchen", Example("node"));
        // A Baked event with cake that comes from a cup leaves the quest open, so name and
        // argument alone do not complete it.
        EntitySignalHelper.EmitCustom(World.Spawn("cup").InstanceId, "Baked", "cake");
        Assert.Empty(_completed);

        Bake();
        Bake();
        Assert.Equal(["kitchen"], _completed);

        Restart();
        World.ReloadStage("kitchen");
        Bake();
        Assert.True(QuestMan.CheckComplete("kitchen", "first-cake"));
        Assert.Single(_completed);

        // Until the completion is removed, a further cake raises no signal, even after a restart.
        // Removing it arms the quest again, so the next cake gives the second entry.
        QuestMan.RemoveComplete("kitchen", "first-cake");
        Bake();
        Assert.Equal(2, _completed.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_graph_that_was_loaded_at_tear_down_works_in_the_next_world()
    {
        var graph = Graph("farm");
        QuestMan.LoadGraph(graph);
        // The graph is not unloaded before the restart. The same object must then register in the
        // new world and answer one spawn with one completion.
        Restart();
        QuestMan.LoadGraph(graph);

        World.Spawn("egg");

        Assert.Equal(["farm"], _completed);
    }

    [Fact]
    public void Graphs_that_a_listener_unloads_are_skipped_and_those_that_it_loads_wait_for_the_next_event()
    {
        foreach (var id in (string[])["first", "dropped", "last"])
            QuestMan.LoadGraph(Graph(id));

        // Runs in the middle of the first spawn event, when dropped is still to come and last
        // comes after it. The second spawn then adds only late, because first is unloaded and last
        // is already complete.
        SignalBus.Probe("SimWorld/Quests/Complete/first/hatch", TestWorld.Listener, () =>
        {
            QuestMan.UnloadGraph("first");
            QuestMan.UnloadGraph("dropped");
            QuestMan.LoadGraph(Graph("late"));
        });

        World.Spawn("egg");
        Assert.Equal(["first", "last"], _completed);
        World.Spawn("egg");
        Assert.Equal(["first", "last", "late"], _completed);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Completions_of_any_graph_id_are_read_back_and_cleared_one_by_one_or_all_at_once()
    {
        // These ids would collide or get lost if an id became a file name or path carelessly:
        // slash against its escape %2F, letter case, a leading dot, a lone dot and text outside
        // ASCII.
        string[] ids = ["farm", "farm/barn", "farm.barn", "farm%2Fbarn", "%%farm%2Fbarn", ".hidden", "Farm", ".", "农场"];
        foreach (var id in ids)
            QuestMan.SetComplete(id, "hatch");

        Assert.Equal(ids, CompleteAfterRestart());

        QuestMan.Clear("farm/barn");
        QuestMan.RemoveComplete("farm.barn", "hatch");
        Assert.Equal(["farm", "farm%2Fbarn", "%%farm%2Fbarn", ".hidden", "Farm", ".", "农场"], CompleteAfterRestart());

        QuestMan.Clear();
        Assert.Empty(CompleteAfterRestart());
        Assert.Empty(Errors);

        // Filters ids in their own order, so the results can be compared as lists whatever order
        // the completions are stored in.
        string[] CompleteAfterRestart()
        {
            Restart();
            return [.. ids.Where(id => QuestMan.CheckComplete(id, "hatch"))];
        }
    }

    [Fact]
    public void A_second_graph_with_a_loaded_id_is_refused()
    {
        var first = Graph("farm");
        QuestMan.LoadGraph(first);
        // The reference wraps the same asset and so brings the same id; the first registration
        // must stay and one error be reported.
        QuestMan.LoadGraph(new SimpleQuestGraphRef { asset = first });

        Assert.Same(first, QuestMan.GetGraph("farm"));
        Assert.Contains("相同id：farm的graph已经被注册了", Assert.Single(Errors));
    }

    private SimpleQuestGraphAsset Graph(string id) => World.AddAsset<SimpleQuestGraphAsset>(id, $$"""
        { "$type": "SimpleQuestGraphAsset", "graph": { "id": "{{id}}", "quests": [{ "id": "hatch", "conf": {
          "$type": "EntityQuestConf", "triggers": [{ "$type": "EntityEventTrigger", "eventName": "OnSpawn" }] } }] } }
        """);

    /// <summary>
    /// Uses a new pot each time, so that its two slots are free, and moves the clock on by 2.2 for
    /// the baking to finish.
    /// </summary>
    private void Bake()
    {
        var pot = World.Spawn("pot");
        Put("egg", pot, 0);
        Put("flour", pot, 1);
        World.Host.Advance(2.2);
    }
}
