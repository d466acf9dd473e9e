/*
 * Covers an entity from spawn to destruction: configuration copies, life cycle events, state
 * transitions, refused spawns and the controllers created from configuration. Each test registers
 * templates in a fresh TestWorld, loads a stage and spawns from them. Signal listeners record what
 * happens or interfere by destroying the entity or changing its state in the middle of an
 * operation. Most tests end by checking Host.Failures, where errors caught during the run are
 * collected.
 */
using CobaltMarten;
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class LifeCycleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so no world is shared between
    /// tests or theory rows.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Each_copy_of_a_packed_template_has_a_configuration_that_points_into_itself()
    {
        _world.AddBox();
        _world.LoadStage();
        // One box comes from the synchronous path and one from the asynchronous path, and both
        // must meet the same checks.
        SWEntity[] boxes = [_world.Spawn("box"), _world.Host.Run(SimWorldMan.EntitySpawner.SpawnByIdAsync("box"))!];

        Assert.NotSame(boxes[0].entityConf, boxes[1].entityConf);
        Assert.NotEqual(boxes[0].InstanceId, boxes[1].InstanceId);
        foreach (var box in boxes)
        {
            var slot = box.GetSlotData(1)!;
            Assert.Equal(1, slot.index);
            // The reference has to lead to the "Right" child of this very box. A shallow copy
            // would leave it pointing into the template or into the other box.
            Assert.Same(box.Transform.Find("Right"), ((BasicSlotIOConf)slot.ioConf!).transform);
            Assert.Same(box, slot.ioConf.Controller!.OwnerEntity);
            Assert.Equal(11, box.Node.Layer);
        }

        Assert.Empty(_world.Host.Failures);
    }

    [Fact]
    public void A_copy_changes_only_its_own_configuration_and_the_world_reads_what_each_copy_holds()
    {
        _world.AddBall();
        _world.LoadStage();
        SWEntity[] balls = [_world.Spawn("ball"), _world.Spawn("ball"), _world.Spawn("ball"), _world.Spawn("ball")];
        Assert.True(balls[0].IsPersistenceOn());

        // One copy has a nested value edited and the next has its whole configuration replaced.
        // The first and last balls are the controls: if anything were shared, their persistence
        // would change too.
        balls[1].entityConf!.persistenceConf!.mode = EntityPersistenceConf.Mode.Off;
        balls[2].entityConf = new();

        Assert.Equal([true, false, false, true], balls.Select(ball => ball.IsPersistenceOn()));
        Assert.Equal(EntityPersistenceConf.Mode.Normal, balls[3].entityConf!.persistenceConf!.mode);
        Assert.NotSame(balls[0].entityConf!.persistenceConf, balls[3].entityConf!.persistenceConf);
        Assert.Empty(_world.Host.Failures);
    }

    [Fact]
    public void Events_come_in_order_and_the_node_outlives_the_entity_by_a_frame()
    {
        _world.AddBall();
        _world.LoadStage();
        var heard = Hear();
        var ball = _world.Spawn("ball");
        ball.OnDestroy!.AddListener(() => heard.Add("node"));
        // Destroy is called again from inside its own OnDestroy event and once more below, yet the
        // event may be heard only once.
        SignalBus.Probe(EntitySignalHelper.BuildTopic(ball.InstanceId, EntityEvents.OnDestroy), Listener, () => ball.Destroy());

        ball.Destroy();
        ball.Destroy();
        // Between Destroy and the next frame the node still exists, so IsAlive holds while IsLive
        // does not, and the registry has already let go of the id.
        Assert.Equal((true, false), (ball.IsAlive(), ball.IsLive()));
        Assert.Null(_world.Find(ball.InstanceId));

        _world.Host.Step();
        Assert.Equal(
            ["Assembled", "StateTransition", "SelfInitialized", "CompletelyInitialized", "OnSpawn", "OnDestroy", "node"], heard);
        Assert.Empty(_world.Host.Failures);
    }

    [Theory]
    [InlineData(EntityEvents.Assembled)]
    [InlineData(EntityEvents.StateTransition)]
    [InlineData(EntityEvents.SelfInitialized)]
    [InlineData(EntityEvents.CompletelyInitialized)]
    public void An_entity_that_a_listener_destroys_during_its_spawn_stays_destroyed(string moment)
    {
        _world.AddBall();
        _world.LoadStage();
        // The instance id is unknown before the spawn, so the listener uses a topic that is not
        // tied to one entity and reads the id from the topic it receives.
        SignalBus.Probe(EntitySignalHelper.BuildTopic("", moment), Listener, topic =>
            _world.Find(EntitySignalHelper.GetInstanceId(topic))!.Destroy(alsoWipeData: true));

        // The caller gets null rather than an entity that is already destroyed.
        Assert.Null(SimWorldMan.EntitySpawner.SpawnById("ball"));
        _world.Host.Step(2);
        Assert.Empty(Scenes.FindComponents<SWEntity>());
        Assert.Empty(_world.Host.Failures);
    }

    [Fact]
    public void A_spawn_that_the_world_does_not_take_leaves_nothing_behind()
    {
        _world.AddBall();
        _world.AddTemplate("wall", fields: """ "isStatic": true """);
        var stage = _world.LoadStage();
        var ball = _world.Spawn("ball");
        var spawner = SimWorldMan.EntitySpawner;

        // A static template and a blank entity id are refused with null. An unknown variant and an
        // instance id already in use throw instead.
        Assert.Null(spawner.SpawnById("wall"));
        Assert.Null(spawner.SpawnByData(new EntityData(7, " ", null)));
        Assert.Contains("无法找到entiyId为ball，变体为red的实体。",
            Assert.Throws<AggregateException>(() => spawner.SpawnById("ball", "red")).Message);
        Assert.Throws<AggregateException>(() => spawner.SpawnByData(new EntityData(ball.InstanceId, "ball", null)));

        _world.Host.Step(2);
        // The refused duplicate must neither leave a node in the scene nor take over the id of the
        // ball.
        Assert.Equal([ball], Scenes.FindComponents<SWEntity>());
        Assert.Equal([ball], stage.Entities.Values);
        Assert.Same(ball, _world.Find(ball.InstanceId));
    }

    [Fact]
    public void Actions_on_ready_run_unless_their_condition_fails()
    {
        // An operation without a condition runs, and a null among its actions is passed over
        // without stopping those after it.
        _world.AddTemplate("bell", $$"""
            "sections": [{ "$type": "ActionsOnReadyConf", "operations": [
              { "condition": { "$type": "FixedCondition", "holds": false }, "actions": [{{Note("never")}}] },
              { "actions": [{{Note("first")}}, null, {{Note("second")}}] }
            ] }]
            """);
        _world.LoadStage();
        _world.Spawn("bell");
        _world.Host.Step(2);
        Assert.Equal(["first", "second"], _world.Notes);
    }

    [Fact]
    public void A_state_change_from_inside_a_state_change_is_the_one_that_holds()
    {
        _world.AddBall();
        _world.LoadStage();
        var ball = _world.Spawn("ball");
        var seen = new List<EntityStateTransitionSignal>();
        var transitions = EntitySignalHelper.BuildTopic("", EntityEvents.StateTransition);
        SignalBus.Probe<EntityStateTransitionSignal>(transitions, Listener, (_, signal) =>
        {
            seen.Add(signal);
            // This nested change happens while Drop is still being announced. Fall must remain the
            // final state when the outer call returns.
            if (signal.IsInState(EntityStates.Drop))
                ball.GotoState(EntityStates.Fall);
        });

        ball.GotoState(EntityStates.Drop);
        // The ball is in Fall already, so this call sends no signal and only two are seen.
        ball.GotoState(EntityStates.Fall);
        Assert.Equal([new("Drop", "Settle"), new("Fall", "Drop")], seen);
        Assert.Equal(EntityStates.Fall, ball.EntityData!.CurrentState);
        // State names are case-sensitive.
        Assert.Throws<NotSupportedException>(() => ball.GotoState("drop"));
    }

    [Fact]
    public void Listeners_of_either_type_hear_each_transition_of_each_entity_with_its_own_states()
    {
        _world.AddBall();
        _world.LoadStage();
        var (first, second) = (_world.Spawn("ball"), _world.Spawn("ball"));
        var (typed, untyped) = (new List<EntityStateTransitionSignal>(), new List<object?>());
        SignalBus.Probe<EntityStateTransitionSignal>(
            EntitySignalHelper.BuildTopic("", EntityEvents.StateTransition), Listener, (_, signal) => typed.Add(signal));
        SignalBus.Probe<object?>(
            EntitySignalHelper.BuildTopic("", EntityEvents.StateTransition), Listener, (_, signal) => untyped.Add(signal));

        // The two balls change in turns, so each signal must carry the previous state of its own
        // entity. Since the signals are kept and compared at the end, one reused for a later
        // transition would show up as wrong.
        first.GotoState(EntityStates.Drop);
        second.GotoState(EntityStates.Drop);
        second.GotoState(EntityStates.Fall);
        // Builds an equal string that is a different object, so comparing states by reference
        // would fail here.
        first.GotoState(new string(EntityStates.Fall.AsSpan()));

        EntityStateTransitionSignal[] expected = [new("Drop", "Settle"), new("Drop", "Settle"), new("Fall", "Drop"), new("Fall", "Drop")];
        Assert.Equal(expected, typed);
        Assert.Equal(expected.Cast<object?>(), untyped);
    }

    [Fact]
    public void The_pass_over_a_configuration_shares_controllers_and_survives_one_that_fails()
    {
        _world.AddBall();
        _world.LoadStage();
        var ball = _world.Spawn("ball");
        LampConf broken = new() { Broken = true }, first = new(), second = new();

        // The pass has to ignore the text and the number, and to find configurations standing
        // alone, in an array and among dictionary values. The broken one comes first, so the
        // others get a controller only if the pass goes on after the exception.
        ball.DataDriven(new Holder("text", 3, broken, new[] { first }, new Dictionary<string, LampConf> { ["k"] = second }));
        ControllerConfClassMapper.For<EntityMiscController>()!.Map<LampConf, Lamp>();

        Assert.Null(broken.Controller);
        Assert.Single(_world.Host.Failures);
        // Both configurations ask for the same controller type, so the entity creates one Lamp and
        // they share it.
        Assert.Same(first.Controller, second.Controller);
        Assert.Same(first.Controller, ball.GetController<EntityMiscController>());
        Assert.Same(first.Controller, ball.GetController<EntityMiscController>(first));
        // An entity holds at most one controller of a type; registering a second one throws.
        Assert.Throws<InvalidOperationException>(() => ball.RegisterController(new EntityMiscController(ball)));
        Assert.Throws<NullReferenceException>(() => CommonEntityLifeCycleMan.CheckRequirements(ball, [new Holder(first)], []));

        ball.Destroy();
        Assert.True(first.Controller!.Destroyed);
    }

    private sealed class Lamp(SWEntity entity) : EntityMiscController(entity);

    [RequireConf(typeof(EntityLayerConf))]
    private sealed class LampConf : CreateEntityControllerBase<Lamp>
    {
        public bool Broken { get; init; }

        public override Lamp Create(SWEntity entity) => Broken ? throw new InvalidOperationException() : new(entity);
    }

    /// <summary>
    /// Hands its arguments over unchanged, which lets a test feed any mix of objects into the pass.
    /// </summary>
    private sealed class Holder(params object[] members) : IDataDriven
    {
        public void MembersToDrive(List<object?> list) => list.AddRange(members);
    }
}
