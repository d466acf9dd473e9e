/*
 * Runs instructions that act on scene nodes, physics, animators and blackboards inside a loaded
 * scene. Most tests put one instruction, written in the terse notation, into a container with
 * Play, then read its EvalResult and the changed scene; Sequence builds a container that runs
 * several in order. Obstacles and Box are the two shared scenes, and the expected numbers follow
 * from where their nodes stand and how they are turned.
 */
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class SceneInstructionTests : ActorTest
{
    /// <summary>
    /// Both lie on the Z axis, in the path of a ray from the origin. Far is listed first, so a
    /// result of "Near,Far" comes from the distance and not from the order of loading.
    /// </summary>
    private static readonly string Obstacles = Terse.Json("""
        { name:'Far', layer:3, position:[0,0,8], components:[{ '$type':'SphereCollider' }] },
        { name:'Near', position:[0,0,4], components:[{ '$type':'BoxCollider' }] }
        """);

    /// <summary>
    /// The quarter turn about Y makes local and world directions differ: local X points along world
    /// -Z, and local Z along world X.
    /// </summary>
    private static readonly string Box = Terse.Json("""
        { name:'Box', rotation:[0,90,0], children:[{ name:'a' }, { name:'b' }, { name:'c' }] }
        """);

    [Fact]
    public void A_sequence_copies_a_template_then_places_turns_messages_and_destroys_it()
    {
        // The template has to be on disk before the load, as the first instruction of the sequence
        // copies from it.
        File.WriteAllText(Path.Combine(Host.DataFolder, "egg.template.json"), """{ "components": [{ "$type": "MarkLog" }] }""");
        const string copy = "{ blackboard:'#Hen', variable:'copy' }";
        const string place = "{ blackboard:'#Hen', variable:'place' }";
        // Later steps find the copy through the two variables on Hen's blackboard: the first step
        // writes "copy", the second "place". Moving a step ahead of the one that fills its
        // variable would leave it without a target.
        Load<MarkLog>(
            Sequence(
                ("InstantiateSceneNode",
                    $"source:'egg.template.json', parent:'#Hen', result:{copy}, setPosition:true, position:[1,0,0]"),
                ("TransfromFind", $"transformHolder:'#Hen', path:'egg', result:{place}"),
                ("TransformRotateAngles", $"transformHolder:{place}, axis:[0,1,0], angles:90"),
                ("TransformTranslate", $"transformHolder:{place}, translation:[0,0,2], useDeltaTime:false"),
                ("SceneNodeSendMessage",
                    $"target:{copy}, methodName:'Note', data:Int(7), requireReceiver:true, sendUpwards:false"),
                ("Wait", "duration:1"),
                ("DestroyObject", "target:'#Hen', alsoDestroyParentGO:false")),
            Terse.Json("""
                { name:'Hen', position:[0,5,0], components:[
                  { '$type':'SimplyBlackboard', val:{ variables:[
                    { name:'copy', variable:SceneNode(null) }, { name:'place', variable:Transform(null) }] } }] }
                """));
        Host.Step();

        var egg = SceneNode.Find("Hen/egg")!;
        // The copy starts at (1, 0, 0) under Hen, which is (1, 5, 0) in the world. After the turn
        // its forward axis is world X, so moving 2 forward gives (3, 5, 0).
        AssertNear(new(3, 5, 0), egg.Transform.position);
        Assert.Equal(["7"], egg.GetComponent<MarkLog>()!.Words);

        // This outlasts the wait of one second. Destroying Hen then takes the child with it.
        Host.Advance(1.2);
        Assert.Empty(Host.Failures);
        Assert.False(egg.IsAlive());
    }

    [Theory]
    [InlineData("", "Near,Far")]
    [InlineData("maxHitsCount:1,", "Near")]
    [InlineData("layerMasks:[0], inverseLayerMask:true,", "Far")]
    [InlineData("maxDistance:1,", "")]
    public void A_ray_cast_reads_real_colliders(string fields, string expected)
    {
        // The distances start with a stale 9, which must be gone from the result.
        var cast = (IN_PhysicsRaycastAll)Play(
            Terse.Instruction(
                "PhysicsRaycastAll",
                $"{fields} origin:0, direction:[0,0,1], hitsCount:0, resultTransforms:[], resultDistances:[9]"),
            Obstacles).instruction!;
        var unit = (IBasicLogicUnit)Actor.GetComponent<OneLineLogicContainer>()!.LogicUnit;
        // The second run has to replace the earlier hits; if they were added to, the names would
        // appear twice.
        unit.Run();

        Assert.Equal(expected, string.Join(',', cast.resultTransforms!.Value!.Select(hit => hit.Name)));
        // Both colliders reach half a unit towards the origin, so Near is hit at 3.5 and Far at
        // 7.5.
        Assert.Equal(cast.resultTransforms.Value!.Select(hit => hit.position.z - 0.5f), cast.resultDistances!.Value);
        Assert.Equal((expected != "").ToResult(), cast.EvalResult);
    }

    /// <summary>
    /// Near stands in front of Far, so a single ray does not reach Far unless all hits are taken or
    /// the mask leaves Near out. Layer 35 selects Far's layer 3, just as 1 &lt;&lt; 35 equals 1
    /// &lt;&lt; 3 for an int in C#.
    /// </summary>
    [Theory]
    [InlineData("PhysicsRaycast", "resultHit:false, resultTransform:'.'", true)]
    [InlineData("PhysicsRaycast", "resultHit:false, resultTransform:'.', layerMasks:[5]", false)]
    [InlineData("PhysicsRaycastHit", "target:'#Far', result:false", false)]
    [InlineData("PhysicsRaycastHit", "target:'#Far', result:false, raycastAll:true", true)]
    [InlineData("PhysicsRaycastHit", "target:'#Far', result:false, layerMasks:[35]", true)]
    public void A_single_ray_succeeds_when_it_hits_what_is_asked(string name, string fields, bool hits)
    {
        var unit = Play(Terse.Instruction(name, $"origin:0, direction:[0,0,1], {fields}"), Obstacles);
        unit.Run();

        Assert.Equal(hits.ToResult(), unit.instruction!.EvalResult);
        Assert.Empty(Host.Failures);
    }

    [Theory]
    [InlineData("SceneNodeSetActive", "target:'#Far', toggleActive:true", true)]
    [InlineData("ComponentSetEnable", "target:'.:MarkLog', active:false", true)]
    [InlineData("ComponentSetEnable", "target:'#Near:BoxCollider', active:false", false)]
    public void Nodes_and_scripts_can_be_switched_off_but_not_built_in_components(string name, string fields, bool switches)
    {
        var unit = Play(Terse.Instruction(name, fields), Obstacles);

        // One node or script switched off makes this false, so it must be the opposite of the
        // instruction's success. The refused collider leaves everything on.
        var allOn = Actor.Scene.Roots.All(node => node.ActiveSelf && node.GetComponent<SceneBehaviour>()!.Enabled);
        Assert.Equal((switches.ToResult(), !switches), (unit.instruction!.EvalResult, allOn));
    }

    /// <summary>
    /// Index 7 is clamped to the last child, or fails without clamping. An empty path fails but
    /// keeps the earlier result b, while a path that matches nothing clears it.
    /// </summary>
    [Theory]
    [InlineData("TransformGetChild", "index:7, result:Transform(null)", "c", true)]
    [InlineData("TransformGetChild", "index:7, clampIndex:false, result:Transform(null)", "", false)]
    [InlineData("TransformGetChild", "index:0, randomizer:{ minInclusive:5, maxExclusive:9 }, result:Transform(null)", "abc", true)]
    [InlineData("TransfromFind", "path:'', result:'#Box/b'", "b", false)]
    [InlineData("TransfromFind", "path:'nothing', result:'#Box/b'", "", false)]
    [InlineData("TransfromFind", "path:'b', result:Transform(null)", "b", true)]
    public void A_child_is_found_by_place_or_by_name(string name, string fields, string found, bool succeeds)
    {
        var instruction = Play(Terse.Instruction(name, $"transformHolder:'#Box', {fields}"), Box).instruction!;

        // Reflection reads the field because the row's name decides which instruction class is
        // played.
        var result = ((TransformRef)instruction.GetType().GetField("result")!.GetValue(instruction)!).Value;
        var child = result?.Name ?? "";
        // Three letters stand for a set from which the random index may pick. The length check is
        // needed because "abc" also contains the empty name of a missing child.
        Assert.True(found.Length == 3 ? child.Length == 1 && found.Contains(child) : child == found, $"Found \"{child}\".");
        Assert.Equal(succeeds.ToResult(), instruction.EvalResult);
    }

    /// <summary>
    /// A randomizer with equal bounds gives 5 on all axes and overrides the fixed scale. One that
    /// yields colours cannot supply a scale, so the fixed value stands. The anchor mode leaves
    /// these plain nodes at the origin, and the world mode reaches (7, 7, 7) despite the turned
    /// parent.
    /// </summary>
    [Theory]
    [InlineData("setScale:true, scale:[2,3,4], scaleRandomizer:{ '$type':'FloatRangeRandomizer', minInclusive:5, maxInclusive:5 }",
        "(5.00, 5.00, 5.00)", "(0.00, 0.00, 0.00)")]
    [InlineData("setScale:true, scale:[2,3,4], scaleRandomizer:{ '$type':'ColorRGBRandomizer', _result:Color('#000000') }",
        "(2.00, 3.00, 4.00)", "(0.00, 0.00, 0.00)")]
    [InlineData("setPosition:true, position:[7,7,7], setPositionMode:'AnchorPosition'", "(1.00, 1.00, 1.00)", "(0.00, 0.00, 0.00)")]
    [InlineData("setPosition:true, position:[7,7,7], setPositionMode:'WorldPoition', parent:'#Box'", "(1.00, 1.00, 1.00)",
        "(7.00, 7.00, 7.00)")]
    public void A_copy_takes_a_fixed_or_random_placement(string fields, string scale, string position)
    {
        var unit = Play(Terse.Instruction("InstantiateSceneNode", $"source:'#Box/a', result:SceneNode(null), {fields}"), Box);

        var copy = ((IN_InstantiateSceneNode)unit.instruction!).result!.Value!;
        Assert.Equal((scale, position), ($"{copy.Transform.localScale}", $"{copy.Transform.position}"));
        Assert.Equal(EvalResult.Success, unit.instruction!.EvalResult);
    }

    /// <summary>
    /// Left of the turned box is world +Z, hence (0, 0, 2) in world space. Without the space
    /// setting that direction is taken as local and turned a second time, which gives (2, 0, 0). A
    /// plain (1, 0, 0) becomes (0, 0, -1), or stays as it is when a null relative transform is
    /// used.
    /// </summary>
    [Theory]
    [InlineData("useTranslationVector:false, useSelfDirection:true, selfDirection:'Left', distance:2, space:'World'", 0, 0, 2)]
    [InlineData("useTranslationVector:false, useSelfDirection:true, selfDirection:'Left', distance:2", 2, 0, 0)]
    [InlineData("translation:[1,0,0]", 0, 0, -1)]
    [InlineData("translation:[1,0,0], isUseTranslateSpace:false, relativeTransform:Transform(null)", 1, 0, 0)]
    public void A_move_takes_its_direction_from_the_settings(string fields, float x, float y, float z)
    {
        Play(Terse.Instruction("TransformTranslate", $"transformHolder:'#Box', useDeltaTime:false, {fields}"), Box);

        AssertNear(new Vector3(x, y, z), SceneNode.Find("Box")!.Transform.position);
    }

    [Fact]
    public void A_value_written_to_a_nodes_blackboard_reaches_a_synced_variable()
    {
        const string source = "{ '$type':'FloatRef', blackboard:'#Actor:SimplyBlackboard', variable:'x' }";
        // The sync comes before the sequence that writes x, so the value reaches targetVar through
        // the blackboard variable they share.
        var sync = Load<SceneVariableSync>(
            Terse.Json($"{{ '$type':'SceneVariableSync', sourceVar:{source}, targetVar:Float(0) }},")
            + Sequence(("BlackboardSetVariableIfAny", "source:Float(4), target:'.', variableName:'x'")));

        Assert.Equal(4f, sync.targetVar!.RawValue);
    }

    [Fact]
    public void A_parameter_makes_an_animator_change_state()
    {
        // The only way from Stand to Walk asks for legs to equal 2, so reaching Walk shows that
        // the parameter was really set.
        var animator = Load<Animator>(
            Terse.Json("""
                { '$type':'Animator', controller:{ parameters:[{ name:'legs', kind:'Int' }], layers:[{ states:[
                  { name:'Stand', transitions:[{ to:'Walk', when:[{ parameter:'legs', test:'Equal', value:2 }] }] },
                  { name:'Walk' }] }] } },
                """)
            + Sequence(("AnimatorSetParameters", "componentHolder:'.:Animator', parameterName:'legs', parameterValue:Int(2)")));
        Host.Step(2);

        Assert.Equal("Walk", animator.GetState().Name);
    }

    [Fact]
    public void A_unit_that_restarts_itself_makes_one_pass_a_tick()
    {
        // The last step restarts the very unit it belongs to. If the new pass ran within the same
        // tick, the loop would have no end.
        Load<MarkLog>(Sequence(("Mark", "word:'pass'"), ("LogicUnitActionObject", "source:'.', restartIfRunning:true")));
        TakeMarks();

        Host.Step(3);

        // Three steps must give at least one pass each. An empty text would split into one piece
        // and so fall below the range too.
        Assert.InRange(TakeMarks().Split(' ').Length, 3, 6);
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void A_foreach_loop_plays_its_timeline_for_every_element()
    {
        // One reference serves as the loop's item and as the message's data, so each round sends
        // the element just written to x.
        const string item = "{ '$type':'FloatRef', blackboard:'#Actor:SimplyBlackboard', variable:'x' }";
        Play(Terse.Instruction("ListForeachLoop", $$"""
            list:FloatList([1,2,3]), item:{{item}}, core:{ clips:[
              { instruction:{ '$type':'IN_Wait', duration:0.1 } },
              { instruction:{ '$type':'IN_SceneNodeSendMessage', target:'.', methodName:'Note', data:{{item}},
                requireReceiver:true, sendUpwards:false } }] }
            """));
        // Three rounds of 0.1 fit into half a second.
        Host.Advance(0.5);

        Assert.Equal("1 2 3", TakeMarks());
    }

    [Theory]
    [InlineData("ListForLoop")]
    [InlineData("NestedInstructionStack")]
    public void The_last_clip_fires_when_the_clock_ends_a_hair_early(string name)
    {
        var unit = Play($$"""
            "$type": "IN_{{name}}", "core": { "clips": [{ "instruction": {{Wait(1)}} }, { "instruction": {{Mark("last")}} }] }
            """);

        // The clock stops just short of 1, where the instant clip sits. The clip must still fire
        // before the unit ends, or rounding would swallow the last mark.
        unit.Tick(new TimeSession(1, 1, 0.9999997f, 0.9999997f));

        Assert.Equal(("last", LogicUnitState.Ready), (TakeMarks(), unit.State));
    }

    [Fact]
    public void A_callback_that_throws_fails_its_instruction()
    {
        LoadFaulty(Terse.Json("""
            { '$type':'OneLineLogicContainer', logicUnit:{ instruction:
              { '$type':'IN_EngineEvent', engineEvent:[{ target:'#Actor', method:'Trip' }] } } }
            """));

        // The exception does not escape the load: it turns into a Failed result and is reported
        // among the host's failures.
        var unit = Actor.Scene.Roots[1].GetComponent<OneLineLogicContainer>()!.LogicUnit;
        Assert.Equal(EvalResult.Failed, unit.instruction!.EvalResult);
        Assert.Contains(Host.Failures, failure => failure.ToString().Contains("Actor tripped"));
    }

    /// <summary>
    /// Terse.Instruction gives the members without outer braces, so they are added here. The steps
    /// keep their order, which is the order they run in.
    /// </summary>
    private static string Sequence(params (string Name, string Fields)[] steps) => $$"""
        { "$type": "SimpleLogicContainer", "logicUnit": { "instructions": [
          {{string.Join(',', steps.Select(step => $"{{ {Terse.Instruction(step.Name, step.Fields)} }}"))}}] } }
        """;
}
