/*
 * Checks what a stage owns: the records of its entities, its name in the registry, its turn as the
 * active stage, the entities placed in its scene, and its modules. The tests load stages from
 * small pieces of JSON, change something, and then unload the stage or restart the world before
 * they load it again. What ReloadStage returns is held against the state before, and Host.Failures
 * shows which problems were reported on the way.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class StageTests : IDisposable
{
    private readonly TestWorld _world = new();

    public StageTests() => _world.AddBall();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(PersistenceMethod.ToFile, 1)]
    [InlineData(PersistenceMethod.InMemory, 1)]
    [InlineData(PersistenceMethod.None, 0)]
    public void An_unloaded_stage_keeps_the_records_of_what_was_not_wiped(PersistenceMethod method, int restored)
    {
        var stage = _world.LoadStage(fields: $""" "persistenceMethod": "{method}" """);
        var kept = _world.Spawn("ball", new(1, 2, 3));
        // Dragging does not survive the unload: the restored ball is expected in "Settle".
        kept.GotoState(EntityStates.Drag);
        // This record is wiped with its entity, so it is missing from the count for each of the
        // three methods.
        _world.Spawn("ball").Destroy(alsoWipeData: true);

        _world.Unload(stage);
        Assert.False(kept.IsAlive());

        var entities = _world.ReloadStage().Entities;
        Assert.Equal(restored, entities.Count);
        // With PersistenceMethod.None there is nothing to go through and this check passes by
        // itself; the count above is what tests that case.
        Assert.All(entities.Values, ball => Assert.Equal(
            (kept.InstanceId, new Vector3(1, 2, 3), "Settle"),
            (ball.InstanceId, ball.Transform.position, ball.EntityData!.CurrentState)));
        Assert.Empty(_world.Host.Failures);
    }

    [Fact]
    public void A_state_controller_kept_after_its_entity_went_leaves_the_kept_record_as_it_was()
    {
        var stage = _world.LoadStage();
        var ball = _world.Spawn("ball");
        // The controller is fetched while the ball lives and used after it has gone, as code that
        // holds on to a reference might do.
        var states = ball.GetController<EntityStateController>()!;
        ball.Destroy(alsoWipeData: false);
        _world.Host.Step();

        // The record outlives the ball because its data was not wiped. A late change to Fall must
        // not reach it, or the reloaded ball would be falling.
        states.GotoState(EntityStates.Fall);
        _world.Unload(stage);

        Assert.Equal(EntityStates.Settle, Assert.Single(_world.ReloadStage().Entities).Value.EntityData!.CurrentState);
    }

    [Fact]
    public void A_record_that_cannot_be_spawned_stays_and_holds_up_no_other()
    {
        _world.AddBox();
        _world.LoadStage();
        _world.Spawn("ball");
        var lost = _world.Spawn("box");
        // No template has this name, so the box's record is saved normally but cannot be spawned
        // after the restart.
        lost.EntityData!.Identity = new("withdrawn", null);
        _world.Spawn("ball");

        _world.Restart();
        var stage = _world.ReloadStage();
        // Two balls are live, yet three records remain: the lost box keeps its data, and the
        // failure names its id.
        Assert.Equal((2, 3), (stage.Entities.Count, stage.Serializer!.CommonInstances.Count()));
        Assert.Contains(lost.InstanceIdAsString, Assert.Single(_world.Host.Failures).Message);
    }

    [Fact]
    public void A_second_stage_of_the_same_name_never_touches_the_first()
    {
        var first = _world.LoadStage();
        var ball = _world.Spawn("ball");
        // The first stage is still loaded, so this one asks for a name that is taken.
        var twin = _world.ReloadStage();
        Assert.Contains("Stage with name room already exists.", Assert.Single(_world.Host.Failures).ToString());
        Assert.Null(twin.Serializer);

        // Unloading the twin must not remove the first stage from the registry or take its ball,
        // although both have the same name.
        _world.Unload(twin);
        Assert.Same(first, SimWorldMan.StageRegistry.GetStage("room"));
        Assert.Equal([ball], first.Entities.Values);
    }

    [Fact]
    public void The_first_stage_is_active_until_another_asks_to_be()
    {
        var first = _world.LoadStage("first");
        _world.LoadStage("second");
        // An unknown name gives the active stage. That it is still the first shows that merely
        // loading a second does not change it.
        Assert.Same(first, SimWorldMan.StageRegistry.GetStageOrDefault("unknown"));

        var third = _world.LoadStage("third", fields: """ "setAsActiveStage": true """);
        Assert.Same(third, _world.Spawn("ball").GetStage());

        _world.Unload(third);
        // When the active stage goes, neither of the stages still loaded takes its place.
        Assert.Null(SimWorldMan.CurrentStage);
    }

    [Fact]
    public void A_scene_entity_finds_its_place_and_values_in_its_own_stage()
    {
        // The room is loaded first and is therefore the active stage, so the cow ends up in the
        // garden only if its preset name is followed.
        var fields = $""" "presetStageName": "garden", {SampleContent.Counter} """;
        _world.LoadStage();
        _world.LoadStage("garden", $$"""{ "name": "Cow", "components": [{{Entity("cow", Saved, fields)}}] }""");
        _world.Single("cow").Count().Value = 3;
        _world.Single("cow").GotoPosition(new(4, 0, 0), duration: 0.1f, regulatePivot: false);
        // The move takes 0.1 seconds, so it is over before the restart and the end position is
        // what gets saved.
        _world.Host.Advance(0.2);

        _world.Restart();
        _world.ReloadStage();
        var cow = Assert.Single(_world.ReloadStage("garden").Entities).Value;
        Assert.Equal((3, new Vector3(4, 0, 0)), (cow.Count().Value, cow.Transform.position));
        Assert.Empty(_world.Host.Failures);
    }

    [Fact]
    public void A_scene_entity_that_was_put_into_a_box_comes_back_in_the_box_and_only_there()
    {
        _world.AddBox();
        // The ball is part of the scene itself, so after the restart both the scene and the box's
        // record bring an entity with this id.
        _world.LoadStage(nodes: """{ "template": "ball.template.json" }""");
        var id = _world.Single("ball").InstanceId;
        _world.Single("ball").DirectlySetParent(_world.Spawn("box"), slotIndex: 0);

        _world.Restart();
        _world.ReloadStage();
        _world.Host.Step();
        Assert.Same(_world.Single("box"), _world.Find(id).GetParent());
        // Inactive entities count too, so a surplus ball that was merely hidden would make this
        // three.
        Assert.Equal(2, Scenes.FindComponents<SWEntity>(includeInactive: true).Count);
        Assert.Empty(_world.Host.Failures);
    }

    [Fact]
    public void A_module_lives_as_long_as_its_stage()
    {
        const ushort Group = 77;
        // The stage reads its modules by "$type", so the type has to be registered before
        // LoadStage. It is taken out again right after, so that no other test finds it.
        IStageModuleConf.Formatter.RegisterTypes(Group, (Group, typeof(WeatherConf)));
        var stage = _world.LoadStage(fields: """ "stageConfs": [{ "$type": "StageTests.WeatherConf" }] """);
        IStageModuleConf.Formatter.UnRegisterTypes(Group);

        var weather = stage.GetConf<WeatherConf>()!.Module!;
        Assert.Same(weather, stage.GetModule<IStageModule>());
        // The conf has already created a Weather for this stage, and a second module of that type
        // is refused.
        Assert.Throws<InvalidOperationException>(() => stage.RegisterModule(new Weather()));

        _world.Unload(stage);
        Assert.True(weather.Destroyed);
    }

    public sealed class Weather : Verdalis.SimpleDestroyable, IStageModule;

    /// <summary>
    /// The "$type" text in the test names this class, so a change of either class name has to be
    /// made there too.
    /// </summary>
    public sealed class WeatherConf : CreateStageModuleBase<Weather>, IStageModuleConf
    {
        public override Weather Create(SimWorldStage stage) => new();
    }
}
