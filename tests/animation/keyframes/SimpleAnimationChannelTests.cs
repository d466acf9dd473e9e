/*
 * Checks the steps between a keyframe's text and a node: a property's mapping evaluates the text
 * with a variable list and writes the result to the node, and the curve generator samples the
 * easing between neighbouring keys. Samples come at once from GeneratePartial and QuickGen, or
 * later through Generate, whose queue is worked off as the headless host steps. Bad expressions do
 * not throw but count as zero and are logged, so the tests read the host's failures beside the
 * values.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>Keyframe values, the channels that write them, and the easing samples between keyframes.</summary>
public sealed class SimpleAnimationChannelTests : IDisposable
{
    /// <summary>
    /// Holds the key twice on purpose: the first entry counts, so "speed" is 2 and the 5 must not
    /// show up in a result.
    /// </summary>
    private static readonly List<SimpleAnimationDataPair> Speed = [new() { key = "speed", value = 2 }, new() { key = "speed", value = 5 }];

    private readonly HeadlessHost _host = new();

    public SimpleAnimationChannelTests() => TestServices.UseEngineLog();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The raw text, the three expected parts and the number of logged errors. With speed = 2,
    /// "speed*3" is 6 and "pow(speed, 3)" is 8. The text is split at "|" before it is evaluated, so
    /// a bad part such as "(1" becomes 0 and leaves its neighbours 2 and 3 intact.
    /// </summary>
    public static TheoryData<string, string, float, float, float, int> Values => new()
    {
        { "three parts", "1|2.5|-3", 1, 2.5f, -3, 0 },
        { "empty", "", 0, 0, 0, 0 },
        { "variables, the first of a key counting", "speed*3|0|pow(speed, 3)", 6, 0, 8, 0 },
        { "a name the list lacks", "speed|missing|1", 2, 0, 1, 1 },
        { "bad syntax", "(1|2|3", 0, 2, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_position_value_evaluates_each_part_with_the_variables(string @case, string raw, float x, float y, float z, int errors)
    {
        var value = SimpleAnimationPropertyMapping.Mappings[SimpleAnimationProps.Position].GetValue(raw, Speed);

        Assert.True(new Vector3(x, y, z) == (Vector3)value, @case);
        Assert.Equal(errors, _host.Failures.Count);
    }

    /// <summary>
    /// An empty text is the exception and reads as three zeros; a wrong number of parts throws
    /// instead of being logged.
    /// </summary>
    [Theory]
    [InlineData("1|2")]
    [InlineData("1|2|3|4")]
    public void A_vector_of_other_than_three_parts_is_refused(string raw) =>
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            SimpleAnimationPropertyMapping.Mappings[SimpleAnimationProps.Scale].GetValue(raw, []));

    [Fact]
    public void Alpha_goes_to_the_first_of_adaptor_graphic_and_material_and_is_refused_without_any()
    {
        var alpha = SimpleAnimationPropertyMapping.Mappings[SimpleAnimationProps.Alpha];
        var image = new SceneNode("image").AddComponent<Image>();
        image.Color = new Color(1, 0.5f, 0, 1);
        alpha.ApplyTo(image.Node, 0.25f);
        // Only the alpha changes; red, green and blue keep the values set above.
        Assert.Equal(new Color(1, 0.5f, 0, 0.25f), image.Color);
        Assert.Equal([0.25f], alpha.ReadFrom(image.Node));

        var bare = new SceneNode("bare");
        alpha.ApplyTo(bare, 0.5f);
        Assert.Equal([0], alpha.ReadFrom(bare));
        // On a node without a place for alpha, writing and reading do not throw: each logs that no
        // component was found, and the read returns 0. A value of the wrong type does throw.
        Assert.Equal(["找不到可设置Alpha的组件！", "找不到可读取Alpha的组件！"], _host.Log.Where(entry => entry.Type != LogType.Log).Select(entry => entry.Message));
        Assert.Throws<ArgumentException>(() => alpha.ApplyTo(bare, Vector3.One));
    }

    [Fact]
    public void Relative_rotation_turns_about_the_nodes_own_axes_from_the_kept_angles_and_position_adds()
    {
        var node = new SceneNode("turner");
        node.Transform.eulerAngles = new Vector3(0, 90, 0);
        var kept = new KeptTransformValue();
        kept.UpdateValue(node.Transform);

        SimpleAnimationPropertyMapping.Mappings[SimpleAnimationProps.Rotation].ApplyTo(
            node, kept.GetProp(SimpleAnimationProps.Rotation, KeptTransformValue.KeepType.Rotation)!, new Vector3(0, 0, 30));
        // The kept rotation stands on the left, so the 30 degrees turn about the node's own z
        // axis. In the other order they would turn about the z axis of the parent.
        var expected = Quaternion.Euler(0, 90, 0) * Quaternion.Euler(0, 0, 30);
        Assert.True(Quaternion.Angle(expected, node.Transform.rotation) < 0.01f);

        // Halfway from (0, 0, 0) to (2, 0, 0) is (1, 0, 0), which is added to the base (1, 1, 1).
        SimpleAnimationPropertyMapping.Mappings[SimpleAnimationProps.Position].ApplyTo(node, new Vector3(1, 1, 1), Vector3.Zero, new Vector3(2, 0, 0), 0.5f);
        Assert.Equal(new Vector3(2, 1, 1), node.Transform.localPosition);
        // Alpha is no part of a transform, so it has no kept value even with the three lowest
        // flags set; scale has none when only the position is kept.
        Assert.Null(kept.GetProp(SimpleAnimationProps.Alpha, (KeptTransformValue.KeepType)7));
        Assert.Null(kept.GetProp(SimpleAnimationProps.Scale, KeptTransformValue.KeepType.Position));
    }

    [Fact]
    public void Authoring_texts_join_and_split_values()
    {
        var position = SimpleAnimationPropertyMapping.Mappings[SimpleAnimationProps.Position];
        var alpha = SimpleAnimationPropertyMapping.Mappings[SimpleAnimationProps.Alpha];

        Assert.Equal("1.5|speed|0", position.GetRawValue([1.5f, "speed", 0f]));
        Assert.Equal(["", "", ""], position.ExtractRawValues(""));
        Assert.Equal(["0"], alpha.ExtractRawValues(""));
        // The 2 is boxed as an int and is refused, while the floats and strings above are
        // accepted.
        Assert.Throws<ArgumentException>(() => alpha.GetRawValue([2]));
        Assert.Throws<ArgumentOutOfRangeException>(() => position.GetRawValue([1f]));
        // True does not mean that the text parses as a plain number: "x+2.5" passes too.
        Assert.True(SimpleAnimationPropertyUtil.IsNumber("x+2.5"));
        Assert.False(SimpleAnimationPropertyUtil.IsNumber("speed"));
        Assert.True(SimpleAnimationPropertyUtil.TryGetVal("speed", Speed, out var speed) && speed == 2);
    }

    /// <summary>
    /// Ten frames give 20 samples, and sample i lies at (i + 1) / 20 of the gap: index 9 is the
    /// middle, the start is left out and the last is exactly (1, 1). Early samples lie below the
    /// diagonal because the curve eases in. Two keys on one frame have no gap, so the result is
    /// null.
    /// </summary>
    [Fact]
    public void Default_handles_sample_an_ease_in_out_two_points_a_frame()
    {
        var samples = SimpleAnimationCurveGen.GeneratePartial(new() { frameIndex = 0 }, new() { frameIndex = 10 })!;

        Assert.Equal(20, samples.Length);
        Assert.Equal(0.5f, samples[9].x, 1);
        Assert.Equal(0.5f, samples[9].y, 1);
        Assert.True(samples[1].y < samples[1].x);
        Assert.Equal(Vector2.One, samples[^1]);
        Assert.Null(SimpleAnimationCurveGen.GeneratePartial(new() { frameIndex = 4 }, new() { frameIndex = 4 }));
    }

    [Theory]
    [InlineData(1_000_000)]
    [InlineData(1 << 30)]
    [InlineData(int.MaxValue)]
    public void A_long_gap_is_sampled_at_a_bounded_number_of_points(int gap)
    {
        // Starting at half of int.MinValue keeps the second index in range even for a gap of
        // int.MaxValue. Two samples a frame would overflow an int for the two larger gaps, so the
        // count has to be limited without such a product.
        var samples = SimpleAnimationCurveGen.GeneratePartial(new() { frameIndex = int.MinValue / 2 }, new() { frameIndex = int.MinValue / 2 + gap })!;

        Assert.Equal(SimpleAnimationCurveGen.MaxSamplesPerGap, samples.Length);
        Assert.Equal(0.5f, samples[SimpleAnimationCurveGen.MaxSamplesPerGap / 2 - 1].y, 2);
        Assert.Equal(Vector2.One, samples[^1]);
    }

    [Fact]
    public void The_queue_works_off_a_limited_number_a_frame_and_leaves_when_empty()
    {
        // The limit is static, so it applies to the whole queue and not to one animation.
        SimpleAnimationCurveGen.MaxConcurrentGens = 2;
        var done = new List<int>();
        var data = Enumerable.Range(0, 5).Select(_ => Animation()).ToArray();
        for (var i = 0; i < data.Length; i++)
        {
            // A for loop has one variable for all its rounds; without this copy the callbacks
            // would all add the final value of i.
            var index = i;
            SimpleAnimationCurveGen.Generate(data[i], _ => done.Add(index));
        }

        // Generates the last queued animation at once, ahead of its turn. Its callback never runs,
        // so the queue is empty after two steps with only 0 to 3 done.
        var quick = SimpleAnimationCurveGen.QuickGen(data[4]);
        Assert.Equal(20, quick[SimpleAnimationProps.Scale][0].Length);

        _host.Step();
        Assert.Equal([0, 1], done);
        _host.Step();
        Assert.Equal([0, 1, 2, 3], done);
        Assert.False(SimpleAnimationCurveGenScript.HasInstance);
    }

    /// <summary>A bad text of a megabyte, evaluated for a minute of frames, is parsed once and logged once, by its start.</summary>
    [Fact]
    public void A_bad_expression_is_parsed_and_logged_once_by_its_start()
    {
        var bad = new string('(', 1 << 20);
        var alpha = SimpleAnimationPropertyMapping.Mappings[SimpleAnimationProps.Alpha];
        // The first evaluation, which parses and logs, stays outside the measurement below.
        alpha.GetValue(bad, Speed);

        // Evaluating the sound text "1" equally often is the yardstick, and its allocations are
        // subtracted. The bad text must cost nothing beyond them, so it can be neither parsed nor
        // reported again.
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (var frame = 0; frame < 60; frame++)
                alpha.GetValue(bad, Speed);
        }) - Allocations.Of(() =>
        {
            for (var frame = 0; frame < 60; frame++)
                alpha.GetValue("1", Speed);
        }));
        var logged = Assert.Single(_host.Failures);
        Assert.InRange(logged.ToString().Length, 100, 2000);
        Assert.Contains("(1048576 characters)", logged.ToString());
    }

    [Fact]
    public void A_variable_list_is_read_where_it_stands_as_it_changes()
    {
        List<SimpleAnimationDataPair> vars = [new() { key = "a", value = 1 }, new() { key = "b", value = 2 }];
        Assert.Equal(3f, Evaluate("a+b"));

        vars[0].value = 10;
        Assert.Equal(12f, Evaluate("a+b"));
        vars[1] = new() { key = "c", value = 5 };
        Assert.Equal(15f, Evaluate("a+c"));
        // The list is now b = 7, a = 10, c = 5, so a + b is 17. The insertion moves "a" from index
        // 0 to 1, and a position remembered from an earlier evaluation would read the wrong entry.
        vars.Insert(0, new() { key = "b", value = 7 });
        Assert.Equal(17f, Evaluate("a+b"));
        // One unknown name makes the whole expression 0, not 10, and logs the single failure
        // checked next.
        Assert.Equal(0f, Evaluate("a+d"));
        Assert.Single(_host.Failures);

        float Evaluate(string text) => (float)SimpleAnimationPropertyMapping.Mappings[SimpleAnimationProps.Alpha].GetValue(text, vars);
    }

    /// <summary>100,000 keys 512 frames apart want 102 million samples; the animation gets its bound, spread over the gaps.</summary>
    [Fact]
    public void The_samples_of_an_animation_are_bounded_over_all_its_gaps()
    {
        var data = new SimpleAnimationData
        {
            frames = [new() { propName = SimpleAnimationProps.Alpha, Items = [.. Enumerable.Range(0, 100_000).Select(i => new SimpleAnimationFrame { frameIndex = i * 512 })] }],
        };
        var short_ = Animation();
        short_.frames.Add(new() { propName = SimpleAnimationProps.Alpha, Items = [.. Enumerable.Range(0, 300).Select(i => new SimpleAnimationFrame { frameIndex = i * 100 })] });

        var table = SimpleAnimationCurveGen.QuickGen(data);
        var whole = SimpleAnimationCurveGen.QuickGen(short_);

        // With 99,999 gaps the channel still has its entry in the table, but the entry holds no
        // samples.
        Assert.Empty(table[SimpleAnimationProps.Alpha]);
        // The scale gap of 10 frames gives 20 samples and the 299 alpha gaps of 100 frames give
        // 200 each, 59,820 in all, which is within the bound and so not reduced.
        Assert.Equal(20 + 299 * 200, whole.Values.Sum(channel => channel.Values.Sum(samples => samples.Length)));
        data.frames[0].Items.RemoveRange(64, data.frames[0].Items.Count - 64);
        // 64 keys leave 63 gaps of 512 frames, each sampled in full at two points a frame.
        Assert.Equal(63 * 1024, SimpleAnimationCurveGen.QuickGen(data)[SimpleAnimationProps.Alpha].Values.Sum(samples => samples.Length));
        data.frames[0].Items.AddRange([new() { frameIndex = 64 * 512 }, new() { frameIndex = 65 * 512 }]);
        var spread = SimpleAnimationCurveGen.QuickGen(data)[SimpleAnimationProps.Alpha].Values;
        // 65 gaps would want 66,560 samples. If the bound cuts them, it must cut little, and each
        // gap must still end at (1, 1) so that its closing key is reached.
        Assert.InRange(spread.Sum(samples => samples.Length), 60 * 1024, SimpleAnimationCurveGen.MaxSamplesPerAnimation);
        Assert.All(spread, samples => Assert.Equal(Vector2.One, samples[^1]));
    }

    [Fact]
    public void An_animation_with_two_channels_of_one_property_is_refused()
    {
        var data = Animation();
        data.frames.Add(data.frames[0]);

        Assert.Throws<ArgumentException>(() => SimpleAnimationCurveGen.QuickGen(data));
    }

    /// <summary>
    /// One scale channel with a single gap of 10 frames, worth 20 samples; the counts above rest on
    /// it. Each call builds new objects, so a test may change its own.
    /// </summary>
    private static SimpleAnimationData Animation() => new()
    {
        frames = [new() { propName = SimpleAnimationProps.Scale, Items = [new() { frameIndex = 0 }, new() { frameIndex = 10 }] }],
    };
}
