/*
 * Plays logic-unit clips on a timeline director and checks what they do to the units of a scene
 * read from JSON. The constructor writes the scene file; a test then writes its timeline with Clip
 * or Write and calls Room, which loads the scene and returns the director and the worker unit. The
 * timeline file has to exist before the director uses it, so that order must be kept. Frames are
 * stepped by hand at a quarter of a second, and DeltaNote records the delta of its evaluations in
 * the static Ticks list.
 */
using Lumwick.Platform;

namespace CobaltMarten.Tests;

/// <summary>Logic-unit clips on a director, with the containers of a scene loaded from data.</summary>
public sealed class LogicUnitClipTests : IDisposable
{
    private const float Step = 0.25f;

    /// <summary>
    /// Static because DeltaNote is created from JSON and cannot be handed a list. It therefore
    /// outlives a test instance and is cleared in the constructor and again in Room.
    /// </summary>
    private static readonly List<float> Ticks = [];

    private readonly HeadlessHost _host = new();
    private readonly AssetFolder _store;

    public LogicUnitClipTests()
    {
        Ticks.Clear();
        _store = new(_host.DataFolder);
        // playOnEnable and playOnAwake are off, so nothing runs until a test plays the director.
        // The director's references map the ids used in clips to nodes of this scene.
        Write("room.scene.json", """
            { "nodes": [
              { "name": "Worker", "components": [{ "$type": "SimpleLogicContainer", "playOnEnable": false,
                "logicUnit": { "useRandomId": false, "id": "worker", "_tickMode": "Update", "instructions": [{ "$type": "DeltaNote" }] } }] },
              { "name": "Stacker", "components": [{ "$type": "StackContainer", "playOnEnable": false,
                "logicUnit": { "useRandomId": false, "id": "stacker", "_core": { "clips": [{ "instruction": { "$type": "IN_Wait", "duration": 3 } }] } } }] },
              { "name": "Stage", "components": [{ "$type": "Director", "asset": "logic.asset.json", "playOnAwake": false,
                "references": [{ "id": "worker", "target": "#Worker" }, { "id": "stacker", "target": "#Stacker" }] }] }] }
            """);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The clip covers 0.5 s to 1.5 s. The first step plays time 0, four more reach 1.0 inside the
    /// clip, and another four go past its end. Frames at 0.5, 0.75, 1.0 and 1.25 fall inside, hence
    /// 4 clip ticks; -1 marks rows where the unit keeps its own Update ticks and no count is
    /// checked. The first row sets both exit options and ends in Ready, so stopping wins over
    /// pausing.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "Ready Running Ready", 4)]
    [InlineData(false, true, false, "Ready Running Paused", -1)]
    [InlineData(false, false, true, "Ready Running Ready", -1)]
    [InlineData(false, false, false, "Ready Running Running", -1)]
    public void The_clip_runs_its_container_on_entering_and_pauses_or_stops_it_on_leaving(
        bool manualTick, bool pauseOnExit, bool stopOnExit, string states, int clipTicks)
    {
        Clip($$"""{ "container": { "id": "worker" }, "manualTick": {{Json(manualTick)}}, "pauseOnExit": {{Json(pauseOnExit)}}, "stopOnExit": {{Json(stopOnExit)}} }""");
        var (director, unit) = Room();
        var seen = new List<LogicUnitState>();
        director.Play();
        _host.Step(1, Step);
        seen.Add(unit.State);
        _host.Step(4, Step);
        seen.Add(unit.State);
        _host.Step(4, Step);
        seen.Add(unit.State);

        Assert.Equal(states, string.Join(' ', seen));
        if (clipTicks >= 0)
        {
            // Ticked by the clip alone, once a played frame, with the clip's frame delta, after the unit's own tick at its start.
            Assert.Equal([0, .. Enumerable.Repeat(Step, clipTicks)], Ticks);
            Assert.Equal(LogicUnitTickMode.Manual, unit.TickMode);
        }
        else
        {
            Assert.NotEmpty(Ticks);
            Assert.Equal(LogicUnitTickMode.Update, unit.TickMode);
        }
    }

    [Fact]
    public void Forcing_manual_ticks_is_reported_at_the_first_creation_only()
    {
        // The worker is authored with Update, so manualTick has to override it. Assert.Single
        // fails if the second rebuild reports the override again. The message is compared word for
        // word, so rewording it breaks this test.
        Clip("""{ "container": { "id": "worker" }, "manualTick": true }""");
        var (director, _) = Room();
        director.RebuildGraph();
        director.RebuildGraph();

        var forced = Assert.Single(_host.Failures);
        Assert.Equal("LogicUnitClip：原逻辑单元的Tick模式为Update，强制设置其为Manual！", forced.Message);
    }

    [Theory]
    [InlineData("stacker", 3)]
    [InlineData("worker", ClipAsset.DefaultDuration)]
    [InlineData("nobody", ClipAsset.DefaultDuration)]
    public void The_natural_length_is_one_pass_of_a_stack_unit_and_the_default_otherwise(string container, double duration)
    {
        // Loaded by itself the clip has no container to measure and reports the default. Building
        // the graph resolves the id: "stacker" holds one wait of 3 s and gives 3, "worker" is not
        // a stack unit, and "nobody" has no reference in the scene. The duration of 1 written by
        // Clip belongs to the timeline entry and does not affect this value.
        Clip($$"""{ "container": { "id": "{{container}}" } }""");
        var clip = (LogicUnitClip)_store.Load<TimelineAsset>("logic.asset.json").tracks[0].clips[0].asset!;
        Assert.Equal(ClipAsset.DefaultDuration, clip.Duration);

        var (director, _) = Room();
        director.RebuildGraph();

        Assert.Equal(duration, ((LogicUnitClip)director.Asset!.tracks[0].clips[0].asset!).Duration);
    }

    [Fact]
    public void A_clip_of_its_natural_length_over_a_stack_unit_ends_the_timeline_after_one_pass()
    {
        // Written directly because Clip fixes the duration at 1. With no duration given, the entry
        // takes the natural length, so the timeline ends at 0.5 + 3 = 3.5 s.
        Write("logic.asset.json", """
            { "$type": "TimelineAsset", "tracks": [{ "$type": "LogicUnitTrack", "clips": [
              { "start": 0.5, "asset": { "$type": "LogicUnitClip", "container": { "id": "stacker" } } }] }] }
            """);
        var (director, _) = Room();
        director.Play();

        Assert.Equal(3.5, director.Graph!.GetRootNode(0).Duration);
        // The first frame plays the start; fourteen more reach 3.5 s.
        _host.Step(14, Step);
        Assert.NotNull(director.Graph);
        _host.Step(1, Step);
        Assert.Null(director.Graph);
    }

    [Fact]
    public void An_unresolved_container_plays_as_an_empty_clip_also_after_a_director_where_it_resolved()
    {
        Clip("""{ "container": { "id": "worker" }, "stopOnExit": true }""");
        var (director, unit) = Room();
        director.Play();
        _host.Step(9, Step);
        Assert.Equal(LogicUnitState.Ready, unit.State);

        // Another director, as in another scene, plays the same clip asset where "worker" means nothing.
        var other = new SceneNode("Elsewhere").AddComponent<Director>();
        // This director has no references, so "worker" cannot be resolved. Four steps bring it to
        // 0.75 s, inside the clip; had the asset kept the container found by the first director,
        // the worker would be Running by now.
        other.Asset = director.Asset;
        other.Play();
        _host.Step(4, Step);

        Assert.Equal(LogicUnitState.Ready, unit.State);
        Assert.Empty(_host.Failures);
    }

    /// <summary>
    /// Needed because a C# bool would be formatted as "True" or "False", which is not valid JSON.
    /// </summary>
    private static string Json(bool value) => value ? "true" : "false";

    /// <summary>
    /// Steps one frame of zero length after loading, so no timeline time has passed when the test
    /// begins, and drops whatever ticks were noted so far.
    /// </summary>
    private (Director Director, SimpleLogicUnit Unit) Room()
    {
        Scenes.Load(_store.Scene("room.scene.json"));
        _host.Step(1, 0);
        var unit = SceneNode.Find("Worker")!.GetComponent<SimpleLogicContainer>()!.LogicUnit;
        Ticks.Clear();
        return (SceneNode.Find("Stage")!.GetComponent<Director>()!, unit);
    }

    /// <summary>
    /// Takes a JSON object and splices its properties into the clip asset: the slice removes the
    /// opening brace, and the argument's own closing brace closes the asset. The argument therefore
    /// has to start with "{" and hold at least one property, or a dangling comma remains.
    /// </summary>
    private void Clip(string clip) => Write("logic.asset.json", $$"""
        { "$type": "TimelineAsset", "tracks": [{ "$type": "LogicUnitTrack", "clips": [
          { "start": 0.5, "duration": 1, "asset": { "$type": "LogicUnitClip", "runOnEnter": true, {{clip[1..]}} }] }] }
        """);

    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_host.DataFolder, path), json);

    public sealed class DeltaNote : BasicInstruction
    {
        /// <summary>
        /// Stays Running for good, so the unit does not finish by itself and a change of its state
        /// comes from the clip.
        /// </summary>
        protected override EvalResult OnEvaluate(TimeSession time)
        {
            Ticks.Add(time.DeltaTime);
            return EvalResult.Running;
        }
    }

    public sealed class StackContainer : SimpleLogicContainer<StackLogicUnit>
    {
        [Authored]
        private StackLogicUnit _logicUnit = new();

        /// <summary>
        /// Both properties return the same authored field, so the base class and outside callers
        /// work on one unit.
        /// </summary>
        public override StackLogicUnit LogicUnit => _logicUnit;

        protected override StackLogicUnit InnerLogicUnit => _logicUnit;
    }
}
