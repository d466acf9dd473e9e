/*
 * Plays motion instructions from JSON in a headless scene and checks where they take a node, a
 * property or a variable. Play and Load build the scene, then time passes either through Host or
 * by ticks handed straight to the logic unit. The table of paths gives each tabled motion its
 * fields and its expected places, and several tests share it. Later tests cover jelly, fades,
 * shakes, zooms, turns, clip lengths and value mappers, including broken setups and targets that
 * vanish midway.
 */
using CsCheck;
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class MotionTests : ActorTest
{
    /// <summary>
    /// The motions start from x = 1 and mostly head for x = 5, so the expected positions in these
    /// tests depend on both numbers.
    /// </summary>
    private const string Cube = """{ "name": "Cube", "position": [1, 0, 0] }, { "name": "Goal", "position": [5, 0, 0] }""";
    private const string Linear = """ "ease": "Linear" """;
    private const string Place = """
        "referenceType": { "$type": "CompValVector3RefType", "targetObject": "#Cube:Transform", "propertyName": "position" }
        """;

    /// <summary>
    /// Halfway is the place of Cube after one tick of 0.5 s, and End is where it rests. A linear
    /// move from 1 to 5 is at 3 by then. The wave has amplitude 2 and frequency 0.5, so at 0.5 s it
    /// peaks at sin(π/2) · 2 = 2; x becomes 1 + 2, z takes the same wave, y is switched off, and
    /// the node ends where it began. The move with a stay has arrived by 0.2 s and is still waiting
    /// at 5, then returns to 1.
    /// </summary>
    private static readonly Dictionary<string, (string Fields, Vector3 Halfway, Vector3 End)> Paths = new()
    {
        ["IN_MotionTransformMove"] = (
            $$""" "transform": "#Cube", "useTransform": true, "toTransform": "#Goal", {{Linear}} """, new(3, 0), new(5, 0)),
        ["IN_MotionTransformMoveXYZ"] = (
            $$""" "transform": "#Cube", "axis": "Y", "method": "AlongCurve", "updateInitValueEverytime": true, {{Linear}} """,
            new(1, 0.5f), new(1, 1)),
        ["IN_MotionTransformTo"] = ($$""" "result": "#Cube", "to": "#Goal", {{Linear}} """, new(3, 0), new(5, 0)),
        ["IN_MotionTransformParabolaMove"] = (
            $$""" "transform": "#Cube", "method": "To", "toTransform": "#Goal", "moveDir": [0, 1, 0], {{Linear}} """,
            new(3, 1), new(5, 0)),
        ["IN_MotionArcTraveler"] = (
            $$""" "obj": { {{Place}} }, "midPoint": [1, 8, 0], "endPoint": [5, 0, 0] """, new(1.25f, 3.5f), new(5, 0)),
        ["IN_MotionWaveMoverVector"] = ($$"""
            "target": { "$type": "Vector3Ref", {{Place}} }, "moveY": false, "alwaysStartFrom0": true, "masterOffset": 0,
            "xWaveGenerator": { "$type": "SineWaveGenerator", "amplitude": 2, "frequency": 0.5 }
            """, new(3, 0, 2), new(1, 0)),
        ["IN_MotionMoveStayBackVector"] = ($$"""
            "result": { "$type": "Vector3Ref", {{Place}} }, "to": { "$type": "Vector3Ref", "value": [5, 0, 0] },
            "moveMethod": "To", "moveDuration": 0.2, "stayDuration": 0.6, "updateInitValueEverytime": true
            """, new(5, 0), new(1, 0)),
    };

    public static TheoryData<string> PathNames => [.. Paths.Keys];

    /// <summary>
    /// Pairs each of the seven paths with a frame far shorter than the motion, a middling one, and
    /// one of 4 s that overshoots the end in a single tick.
    /// </summary>
    public static MatrixTheoryData<string, float> PathsAtFrameRates => new(Paths.Keys, [0.007f, 0.3f, 4]);

    /// <summary>
    /// Searches afresh on each read, because each Play brings a new Cube. Single throws when there
    /// is none, so read it before the node is destroyed, and it also throws if an earlier Cube were
    /// still in the scene.
    /// </summary>
    private static Transform Moved => Scenes.FindComponents<Transform>().Single(each => each.Node.Name == "Cube");

    [Fact]
    public void Every_stock_instruction_can_be_named_in_a_file()
    {
        // Reflection picks up new instruction classes by itself: an exported, concrete subclass
        // joins the list and must load by its short type name, with no fields given.
        var stock = typeof(Instruction).Assembly.GetExportedTypes()
            .Where(type => type.IsSubclassOf(typeof(Instruction)) && !type.IsAbstract).ToList();
        var named = string.Join(',', stock.Select(type => $$"""{ "$type": "{{type.Name}}" }"""));

        // The load itself is the check, so there is no assertion. The node is inactive because
        // these instructions have no fields set and are meant to be read, not played.
        Load<MarkLog>("""{ "$type": "ValueMapper" }""", $$"""
            { "name": "Shelf", "active": false,
              "components": [{ "$type": "SimpleLogicContainer", "logicUnit": { "instructions": [{{named}}] } }] }
            """);
    }

    [Theory]
    [MemberData(nameof(PathsAtFrameRates))]
    public void A_motion_takes_its_path_and_ends_in_place_at_any_frame_rate(string name, float delta)
    {
        var unit = Play($$""" "$type": "{{name}}", {{Paths[name].Fields}} """, Cube);
        unit.Tick(new TimeSession(1, 1, 0.5f, 0.5f));
        AssertNear(Paths[name].Halfway, Moved.position);

        // A hundred ticks of 0.007 s add 0.7 s to the first 0.5 s, which is enough to pass the end
        // at 1 s. The larger steps finish early, so the remaining ticks also show that a finished
        // unit stays put.
        for (var i = 0; i < 100; i++)
            unit.Tick(new TimeSession(1, 1, delta, delta));

        AssertNear(Paths[name].End, Moved.position);
        Assert.Equal((EvalResult.Success, LogicUnitState.Ready), (unit.instruction!.EvalResult, unit.State));
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void A_motion_ends_in_place_whatever_its_frames_are()
    {
        // Mixes fine frames with ones longer than the whole motion, in patterns of one to six that
        // the loop below repeats.
        var frames = Gen.OneOf(Gen.Float[0.0005f, 0.4f], Gen.Float[0.4f, 3f]).Array[1, 6];
        Gen.Select(Gen.OneOf([.. Paths.Keys]), frames).Sample(
            (name, deltas) =>
            {
                var unit = Play($$""" "$type": "{{name}}", {{Paths[name].Fields}} """, Cube);
                // The cap stops a motion that never ends from hanging the run. At the smallest
                // frame, 0.0005 s, one second takes about 2,000 ticks, well below it.
                for (var i = 0; unit.State == LogicUnitState.Running && i < 10_000; i++)
                    unit.Tick(new TimeSession(1, 1, deltas[i % deltas.Length], deltas[i % deltas.Length]));

                AssertNear(Paths[name].End, Moved.position);
                Assert.Equal((EvalResult.Success, LogicUnitState.Ready), (unit.instruction!.EvalResult, unit.State));
            },
            iter: 100,
            threads: 1);
    }

    [Theory]
    [MemberData(nameof(PathNames))]
    public void A_motion_ends_without_flooding_the_log_when_its_target_is_destroyed(string name)
    {
        var unit = Play($$""" "$type": "{{name}}", {{Paths[name].Fields}} """, Cube);
        Host.Advance(0.3);
        // At 0.3 s each motion is still under way. The following second is more than the time it
        // had left, so a unit that is not Ready by then is stuck, and an error on each frame would
        // show as more than one failure.
        Moved.Node.Destroy();
        Host.Advance(1);

        Assert.Equal(LogicUnitState.Ready, unit.State);
        Assert.InRange(Host.Failures.Count, 0, 1);
    }

    [Fact]
    public void A_converted_motion_runs_backwards_and_keeps_its_start_until_a_forced_reinitialisation()
    {
        var unit = Play($$""" "$type": "IN_MotionTransformMove", {{Paths["IN_MotionTransformMove"].Fields}} """, Cube);
        var motion = (IN_MotionTransformMove)unit.instruction!;
        Host.Advance(1.1);

        // Without force the motion keeps the start it recorded, x = 1, although Cube now stands at
        // 5. Running in reverse therefore leads back to 1: the first 0.75 s leaves it running and
        // the second carries it past its end.
        unit.ReInitialize(new ReInitializeOptions(Force: false));
        motion.IsReverse = true;
        Assert.Equal(EvalResult.Running, motion.Evaluate(new TimeSession(1, 1, 0.75f, 0.75f)));
        Assert.Equal(EvalResult.Success, motion.Evaluate(new TimeSession(1, 1, 0.75f, 0.75f)));
        Assert.Equal(1, Moved.position.x);

        Moved.position = new Vector3(3, 0);
        // Force makes it record the start again, now 3. Halfway between 3 and 5 is 4; with the old
        // start of 1 it would have been 3.
        unit.ReInitialize(new ReInitializeOptions(Force: true));
        motion.Evaluate(0.5f);
        Assert.Equal(4, Moved.position.x);
        Assert.Empty(Host.Failures);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(float.NaN)]
    public void A_motion_whose_duration_is_lost_ends_at_once(float duration)
    {
        var unit = Play($$""" "$type": "IN_MotionFloat", "to": 3, "result": {{X}} """);
        // The motion has to be under way before its duration is spoiled, so that the value is lost
        // in mid-flight and not at the start.
        Host.Step(5);
        ((IN_MotionFloat)unit.instruction!).duration!.Value = duration;
        // One frame must be enough to reach the target and stop. NaN is the harder case, because
        // each ordered comparison with it is false and a plain check of elapsed time against it
        // would not end the motion.
        Host.Step();
        Assert.Equal((3, LogicUnitState.Ready), (XValue, unit.State));
    }

    [Fact]
    public void A_jelly_that_was_not_prewarmed_wobbles_and_settles_on_each_axis()
    {
        var unit = Play("""
            "$type": "IN_MotionJellyEffect", "mode": "X_YZ", "changeVal": 0.5,
            "target": { "$type": "Vector3Ref", "value": [1, 2, 3] }
            """);
        var jelly = (IN_MotionJellyEffect)unit.instruction!;
        var scale = (Vector3Ref)jelly.target!;
        Assert.Equal(0.46485f, jelly.Duration, 1e-5f);

        // In this mode x moves against the other two axes: it shrinks by 0.5 while y and z each
        // grow by 0.22 from their own start values.
        Host.Step(1, 0.15);
        AssertNear(new Vector3(0.5f, 2.22f, 3.22f), scale.Value);
        // Brings the total to 0.65 s, beyond the duration of about 0.465 s, so the scale must be
        // back at its starting values.
        Host.Advance(0.5);
        AssertNear(new Vector3(1, 2, 3), scale.Value);
        Assert.Equal(LogicUnitState.Ready, unit.State);
    }

    [Fact]
    public void A_jelly_ends_when_its_target_is_destroyed()
    {
        var unit = Play(
            $$""" "$type": "IN_MotionJellyEffect", "changeVal": 0.5, "target": { "$type": "Vector3Ref", {{Place}} } """, Cube);
        Host.Advance(0.1);
        Moved.Node.Destroy();
        Host.Advance(1);

        Assert.Equal(LogicUnitState.Ready, unit.State);
        Assert.InRange(Host.Failures.Count, 0, 1);
    }

    [Fact]
    public void A_fade_keeps_the_other_channels_and_fails_without_its_sprite()
    {
        var unit = Play(
            $$""" "$type": "IN_MotionSpriteRendererFade", "spriteRenderer": "#Cube:SpriteRenderer", "to": 0, {{Linear}} """,
            """{ "name": "Cube", "components": [{ "$type": "SpriteRenderer" }] }""");
        var sprite = Moved.GetComponent<SpriteRenderer>()!;
        // The colour is changed after loading, so a fade that wrote back a whole colour remembered
        // from the load would lose the red. Two steps of 0.25 s then take alpha from 1 to 0.5.
        sprite.Color = Color.Red;
        Host.Step(2, 0.25);
        Assert.Equal(new Color(1, 0, 0, 0.5f), sprite.Color);

        // DestroyNow removes the sprite before the next step, which must end the motion as failed.
        sprite.DestroyNow();
        Host.Step();
        Assert.Equal(EvalResult.Failed, unit.instruction!.EvalResult);
    }

    [Fact]
    public void A_material_motion_binds_only_the_handle_that_it_uses()
    {
        var unit = Play($$"""
            "$type": "IN_MotionMaterialFloat", "method": "FromTo", "from": 2, "to": 4, {{Linear}},
            "renderMatFloat": { "referenceType": { "renderer": "#Cube:SpriteRenderer", "propertyName": "_Glow" } }
            """, """{ "name": "Cube", "components": [{ "$type": "SpriteRenderer" }] }""");
        Host.Step(2, 0.25);

        // Halfway from 2 to 4 is 3. The fields name no shared material handle, and the empty
        // failure list shows that its absence is not reported.
        Assert.Equal(3, ((IN_MotionMaterialFloat)unit.instruction!).renderMatFloat!.Value);
        Assert.Empty(Host.Failures);
    }

    /// <summary>
    /// The fields supply a wave for x alone and turn sharing off. Moving y as well must therefore
    /// fail with a message that names yWaveGenerator, while moving x alone succeeds.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_wave_mover_needs_a_wave_for_each_axis_that_it_moves_before_it_starts(bool moveY, bool succeeds)
    {
        LoadFaulty($$"""
            { "$type": "OneLineLogicContainer", "logicUnit": { "instruction": {
              "$type": "IN_MotionWaveMoverVector", "duration": 0, "target": { "$type": "Vector3Ref", "value": [1, 2, 3] },
              "useSameWave": false, "moveY": {{(moveY ? "true" : "false")}}, "moveZ": false,
              "xWaveGenerator": { "$type": "SineWaveGenerator", "amplitude": 2, "frequency": 0.5 } } } }
            """);
        // With a duration of 0 one step settles the outcome, and the target must hold its old
        // value whether the mover succeeds or fails.
        Host.Step();

        var mover = (IN_MotionWaveMoverVector)Actor.Scene.Roots[1].GetComponent<OneLineLogicContainer>()!.LogicUnit.instruction!;
        Assert.Equal(succeeds.ToResult(), mover.EvalResult);
        Assert.Equal(!succeeds, Host.Failures.Any(failure => failure.ToString().Contains("yWaveGenerator")));
        AssertNear(new Vector3(1, 2, 3), ((Vector3Ref)mover.target!).Value);
    }

    [Fact]
    public void A_restarted_shake_comes_to_rest_where_the_first_began()
    {
        var shaker = Load<CameraShaker>($$"""
            { "$type": "CameraShaker", "receiver": { "channelName": "quake" },
              "shaker": { {{Paths["IN_MotionWaveMoverVector"].Fields}} } },
            { "$type": "OneLineLogicContainer", "playOnEnable": false, "logicUnit": { "instruction": { "$type": "IN_CameraShaker",
                "emitter": { "channel": "quake", "ampMultiplier": 2, "freqMultiplier": 1, "durationOverride": 0 } } } }
            """, Cube);
        Host.Step();
        // Switching the shaker off and on checks that it still hears its channel afterwards.
        shaker.Enabled = false;
        shaker.Enabled = true;

        for (var i = 0; i < 3; i++)
        {
            Actor.GetComponent<OneLineLogicContainer>()!.Run();
            Host.Step(2, 0.25);
            // The multiplier doubles the amplitude to 4, giving 1 + 4 on x and 4 on z. Each run
            // begins while the last is at its peak; if it took that place as its start, the second
            // round would reach x = 9.
            AssertNear(new Vector3(5, 0, 4), Moved.position);
        }

        Host.Advance(1);
        AssertNear(new Vector3(1, 0), Moved.position);
    }

    [Fact]
    public void A_zoom_goes_there_and_back()
    {
        var camera = Load<Camera>("""
            { "$type": "Camera" }, { "$type": "SceneRadioEmitter", "channelName": "look" },
            { "$type": "CameraZoomerFOV", "changeValue": -10, "receiver": { "channelName": "look" }, "zoomer": {
                "moveDuration": 0.2, "stayDuration": 1, "moveEase": "OutSine",
                "result": { "referenceType": { "$type": "CompValFloatRefType",
                  "targetObject": ".:Camera", "propertyName": "FieldOfView" } } } }
            """);
        Host.Step();

        // The intensity of 1.5 scales the change of -10 to -15, so 60 becomes 45.
        Actor.GetComponent<SceneRadioEmitter>()!.Emit(new CameraZoomModulation(false, default, 1.5f));
        // At 0.5 s the zoom is inside its stay, which lasts from 0.2 to 1.2 s. At 1.5 s the way
        // back, another 0.2 s, is over too.
        Host.Advance(0.5);
        Assert.Equal(45, camera.FieldOfView);
        Host.Advance(1);
        Assert.Equal(60, camera.FieldOfView);
    }

    [Fact]
    public void A_zoom_by_position_follows_the_turned_node_and_keeps_the_method_it_is_given()
    {
        Load<MarkLog>(
            Terse.Json("""
                { '$type':'OneLineLogicContainer', playOnEnable:false, logicUnit:{ instruction:{ '$type':'IN_CameraZoomer',
                    emitter:{ channel:'look', intensity:1.5, changeMethod:true, moveMethod:'ToOnly' } } } }
                """),
            $$"""
                { "name": "Cube", "position": [1, 0, 0], "rotation": [0, 90, 0], "components": [
                  { "$type": "CameraZoomerPosition", "directionMode": "Backward", "distance": 2,
                    "receiver": { "channelName": "look" },
                    "zoomer": { "moveDuration": 0.2, "stayDuration": 0.1, "result": { "$type": "Vector3Ref", {{Place}} } } }] }
                """);
        Host.Step();

        Actor.GetComponent<OneLineLogicContainer>()!.Run();
        Host.Advance(1);

        // A quarter turn about y points the node's backward direction along -x. The distance is 2
        // · 1.5 = 3, so x goes from 1 to -2, and the ToOnly sent with the signal leaves it there
        // instead of bringing it back.
        AssertNear(new Vector3(-2, 0), Moved.position);
        Assert.Empty(Host.Failures);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_turn_about_x_goes_past_the_vertical_without_flipping(int steps)
    {
        Play(Terse.Instruction("MotionTransformRotateAnglesXYZ", "transform:'#Cube', axis:'X', to:170, ease:'Linear'"), Cube);

        for (var step = 1; step <= steps; step++)
        {
            Host.Step(1, 1.0 / steps);
            // Compares facing directions and not angles, because past 90 degrees about x the same
            // orientation can be read back as different Euler angles. With five steps the third
            // stands at 102 degrees, already beyond the vertical.
            AssertNear(Quaternion.Euler(170f * step / steps, 0, 0) * Vector3.Forward, Moved.Forward);
        }
    }

    /// <summary>
    /// At 360 degrees per second, 0.25 s makes 90 degrees. The spin stays at (1, 0, 0) and turns
    /// its facing from z to x. The orbit's centre is Goal plus the offset, (5, 1, 0); the node ends
    /// 3 away from it along z, although it began 4 away along x, and its facing is unchanged.
    /// </summary>
    [Theory]
    [InlineData("Spin", "rotationSpeed:[0,360,0]", 1, 0, 0, 1)]
    [InlineData("Orbit", "additiveOrbitRotation:false, orbitCenterTransform:'#Goal', orbitCenterOffset:[0,1,0], "
        + "orbitRotationSpeed:360", 5, 1, 3, 0)]
    public void A_stepwise_motion_makes_a_quarter_turn(string name, string fields, float x, float y, float z, float facingX)
    {
        var unit = Play(Terse.Instruction(name, $"transform:'#Cube', {fields}"), Cube);

        unit.instruction!.Evaluate(new TimeSession(1, 1, 0.25f, 0.25f));

        AssertNear(new Vector3(x, y, z), Moved.position);
        Assert.Equal(facingX, Moved.Forward.x, 1e-3f);
    }

    [Fact]
    public void A_flag_changes_only_when_its_number_arrives()
    {
        Play($$""" "$type": "IN_MotionBool", "resultValue": {{Flag}}, "to": 1, {{Linear}} """);
        Host.Advance(0.9);
        Assert.False(Board.Get<bool>("flag"));

        // The number is now 0.97, so the flag turns shortly before the end, though 0.9 was not yet
        // near enough.
        Host.Advance(0.07);
        Assert.True(Board.Get<bool>("flag"));
    }

    [Fact]
    public void Clips_may_take_their_lengths_from_variables()
    {
        const string Half = """{ "blackboard": "#Clock", "variable": "half" }""";
        var stack = Load<StackLogicContainer>(
            Terse.Json($$"""
                { '$type':'StackLogicContainer', source:{ core:{ clips:[
                  { instruction:{ '$type':'IN_MotionJellyEffect', target:Vector2(1), changeVal:1, damping:0, rigidity:1,
                    cycleTime:{{Half}} } },
                  { instruction:{ '$type':'IN_MotionMoveStayBackFloat', from:0, to:1, result:0, moveEase:'Linear',
                    moveDuration:{{Half}}, stayDuration:{{Half}} } }] } } }
                """),
            Terse.Json("""
                { name:'Clock', components:[
                  { '$type':'SimplyBlackboard', val:{ variables:[{ name:'half', variable:Float(0.5) }] } }] }
                """));

        // With half at 0.5, the move, the stay and the way back take 1.5 s, and one jelly cycle
        // adds 0.5 s. The lengths come from a blackboard on another node, so they must be resolved
        // by the time Duration is read.
        Assert.Equal(2, stack.LogicUnit.Duration);
    }

    [Fact]
    public void A_faulty_entry_of_a_mapper_is_reported_and_leaves_the_others_working_until_the_mapper_is_destroyed()
    {
        // The read-only entry comes first on purpose: the entry after it must still be bound.
        LoadFaulty($$"""
            { "$type": "ValueMapper", "easeEntries": [
              { "result": { "value": 0, "readOnly": true } },
              { "source": {{X}}, "min": "Linear", "max": "Linear", "result": { "referenceType": {
                "$type": "CompValFloatRefType", "targetObject": ".:Light", "propertyName": "Intensity" } } }] },
            { "$type": "Light" }
            """);
        var faulty = Actor.Scene.Roots[1];
        Assert.Contains("变量result无法满足可写的要求", Assert.Single(Host.Failures).ToString());

        // The value passes through to the light as 0.25. Once the mapper is destroyed, the later
        // change to 0.75 must not reach it.
        Board.Set("x", 0.25f);
        faulty.GetComponent<ValueMapper>()!.DestroyNow();
        Board.Set("x", 0.75f);
        Assert.Equal(0.25f, faulty.GetComponent<Light>()!.Intensity);
    }

    [Fact]
    public void A_mapper_follows_its_source_within_the_range()
    {
        Load<ValueMapper>($$"""
            { "$type": "ValueMapper", "entries": [{ "source": {{X}}, "customRange": true, "rangeMin": 10, "rangeMax": 20,
                "result": { "$type": "Vector3Ref", {{Place}} },
                "min": { "$type": "Vector3Ref", "value": 2 }, "max": { "$type": "Vector3Ref", "value": 4 } }] }
            """, Cube);
        // Checked before x is set, so the mapper must already have written its result on loading.
        Assert.Equal(2, Moved.position.y);

        Board.Set("x", 15f);
        // 15 lies halfway between 10 and 20, which gives 2 + 0.5 · (4 - 2) = 3.
        Assert.Equal(3, Moved.position.y);
    }
}
