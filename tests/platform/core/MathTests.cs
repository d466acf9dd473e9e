/*
 * Pins the conventions of the vector, rotation, matrix, curve, gradient, colour and ray types, by
 * worked values and by CsCheck samples. The generators at the top feed the sampled tests, which
 * compare rotations by what they do to a vector, since different angles can mean the same turn.
 * The curve tests also cover curves made by EvenKeys, which share their keys, and expect them to
 * behave as curves with keys of their own. The tests of edits compare a revision taken before the
 * edit with the one after it.
 */
using CsCheck;

namespace Lumwick.Platform.Tests;

public sealed class MathTests
{
    /// <summary>
    /// Half degrees from -360 to 360. A float holds these exactly, and right angles are among them.
    /// </summary>
    private static readonly Gen<float> AnyAngle = Gen.Int[-720, 720].Select(halves => halves / 2f);
    private static readonly Gen<Quaternion> AnyRotation = Gen.Select(AnyAngle, AnyAngle, AnyAngle, Quaternion.Euler);
    /// <summary>
    /// Coordinates from -3.6 to 3.6, small enough for the fixed tolerance in Near to cover float
    /// rounding.
    /// </summary>
    private static readonly Gen<Vector3> AnyPoint =
        Gen.Select(AnyAngle, AnyAngle, AnyAngle, (x, y, z) => new Vector3(x, y, z) / 100);

    [Fact]
    public void Space_is_left_handed_and_Euler_angles_turn_about_z_then_x_then_y()
    {
        Assert.Equal(Vector3.Forward, Vector3.Cross(Vector3.Right, Vector3.Up));
        Near(Vector3.Right, Quaternion.Euler(0, 90, 0) * Vector3.Forward);
        Near(Vector3.Down, Quaternion.Euler(90, 0, 0) * Vector3.Forward);
        // This pins the order of the turns: z takes right to up, x takes up to forward, and y
        // takes forward back to right. With y first and z last the result would be left.
        Near(Vector3.Right, Quaternion.Euler(90, 90, 90) * Vector3.Right);
        // Angles read back from 0 up to 360: -30 becomes 330, -90 becomes 270 and 370 becomes 10.
        Near(new Vector3(330, 270, 10), Quaternion.Euler(-30, -90, 370).EulerAngles);
    }

    [Fact]
    public void Euler_angles_read_back_as_the_same_rotation_also_at_the_poles()
    {
        // With x at 90 or -90 the y and z turns share one axis, so the separate angles are lost
        // and only their joint effect can be read back.
        var atPole = Gen.Select(Gen.Bool.Select(up => up ? -90f : 90f), AnyAngle, AnyAngle, Quaternion.Euler);
        Gen.OneOf(AnyRotation, atPole).Sample(iter: 2000, assert: rotation =>
        {
            var angles = rotation.EulerAngles;
            Assert.All([angles.x, angles.y, angles.z], angle => Assert.True(angle is >= 0 and < 360));
            // Compares the effect on a vector, not the angles: near a pole other angles than those
            // put in are a right answer.
            Near(rotation * Vector3.One, Quaternion.Euler(angles) * Vector3.One);
        });
    }

    [Fact]
    public void Matrices_agree_with_rotations_and_undo_themselves() => Gen.Select(AnyPoint, AnyRotation, AnyPoint).Sample(
        (position, rotation, point) =>
        {
            // Uneven, so that a wrong order of scale and rotation shows, and without a zero, so
            // that the matrix has an inverse.
            var scale = new Vector3(2, 3, 0.5f);
            var matrix = Matrix4x4.TRS(position, rotation, scale);
            Near(position + rotation * Vector3.Scale(scale, point), matrix.MultiplyPoint(point));
            // The rightmost factor acts first: scale, then rotate, then move.
            Assert.True(matrix == Matrix4x4.Translate(position) * Matrix4x4.Rotate(rotation) * Matrix4x4.Scale(scale));
            Near(point, matrix.Inverse.MultiplyPoint(matrix.MultiplyPoint(point)));
            // The rotation has to come out of the matrix free of the uneven scale.
            Near(rotation * point, matrix.Rotation * point);
        });

    [Fact]
    public void Turns_between_directions_arrive_even_when_they_are_opposite()
    {
        // Back is the hard case: it is opposite to forward, so their cross product is zero and
        // gives no axis to turn about.
        foreach (var to in (Vector3[])[Vector3.Forward, Vector3.Back, Vector3.Up, Vector3.Down, new Vector3(1, 2, -3).Normalized])
        {
            Near(to, Quaternion.FromToRotation(Vector3.Forward, to) * Vector3.Forward);
            Near(to, Quaternion.LookRotation(to) * Vector3.Forward);
            // At 1 the result reaches the target's length as well as its direction, here 2.
            Near(to * 2, Vector3.Slerp(Vector3.Forward, to * 2, 1));
        }

        // From 350 to 30 the short way is 40 degrees through 0, so halfway is 10. The long way
        // round would give 190.
        var halfway = Quaternion.Slerp(Quaternion.Euler(0, 350, 0), Quaternion.Euler(0, 30, 0), 0.5f);
        Near(new Vector3(0, 10, 0), halfway.EulerAngles);
    }

    [Fact]
    public void Degenerate_input_has_harmless_results()
    {
        // A length of 1e-6 is taken as no direction at all, so the result is the zero vector and
        // not a unit one.
        Assert.Equal(Vector3.Zero, new Vector3(1e-6f, 0, 0).Normalized);
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        // A scale of 0 on y flattens space and cannot be undone; the answer is the zero matrix
        // instead of infinities.
        Assert.Equal(Matrix4x4.Zero, Matrix4x4.Scale(new Vector3(1, 0, 1)).Inverse);
        Assert.Equal(3, SharedRandom.Range(3, 3));
        Assert.Equal(0, new KeyframeCurve().Evaluate(1));
    }

    [Fact]
    public void The_operator_forgives_rounding_and_Equals_does_not()
    {
        // Floats near 1 lie about 1.2e-7 apart, so adding 1e-6 does change the value. The operator
        // overlooks that much but not the 1e-4 further down.
        var nearlyOne = Vector3.One + Vector3.Right * 1e-6f;
        Assert.True(nearlyOne == Vector3.One);
        Assert.False(nearlyOne.Equals(Vector3.One));
        Assert.True(Vector3.One * 1.0001f != Vector3.One);
    }

    [Fact]
    public void Text_forms_have_fixed_decimals() => Assert.Equal(
        "(1.00, 2.50) (1.00, 2.00, 3.00) (0.00000, 0.00000, 0.00000, 1.00000) RGBA(1.000, 0.000, 0.000, 1.000)",
        $"{new Vector2(1, 2.5f)} {new Vector3(1, 2, 3)} {Quaternion.Identity} {Color.Red}");

    /// <summary>
    /// With flat ends the curve is 3s² - 2s³ for s = time / 2. At 0.5, s is 0.25 and the value
    /// 0.1875 - 0.03125 = 0.15625. Looping takes 2.5 back to 0.5, while ping-pong reflects it to
    /// 1.5, where the value is 0.84375.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Clamp, 0.5f, 0.15625f)]
    [InlineData(CurveWrap.Clamp, 3, 1)]
    [InlineData(CurveWrap.Loop, 2.5f, 0.15625f)]
    [InlineData(CurveWrap.PingPong, 2.5f, 0.84375f)]
    public void Curves_ease_and_wrap(CurveWrap wrap, float time, float expected)
    {
        var curve = KeyframeCurve.EaseInOut(0, 0, 2, 1);
        curve.postWrap = wrap;
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Curves_follow_their_tangents()
    {
        Assert.Equal(3, KeyframeCurve.Linear(1, 2, 5, 6).Evaluate(2), 5);
        // An infinite outgoing tangent makes a step: the curve holds 1 until the next key, so 0.9
        // still gives 1 and not something near 9.
        Assert.Equal(1, new KeyframeCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 9)).Evaluate(0.9f));
    }

    [Fact]
    public void Smooth_keys_take_their_slopes_from_their_neighbours_and_plain_ones_stay_flat()
    {
        var smooth = new KeyframeCurve();
        smooth.AddSmoothKey(0, 0);
        smooth.AddSmoothKey(2, 0);
        // Added last but sorted in by time, so it becomes index 1 and the slopes of both
        // neighbours have to be worked out again.
        smooth.AddSmoothKey(1, 1);

        // The middle key's slope is that of the line between its neighbours, on both sides; the ends lean towards it.
        Assert.Equal((0f, 0f), (smooth[1].inTangent, smooth[1].outTangent));
        Assert.Equal((1f, 1f, -1f), (smooth[0].outTangent, smooth[0].inTangent, smooth[2].inTangent));
        // The slope just before the middle key equals the one just after it, so the curve has no
        // corner there.
        Assert.Equal(Slope(smooth, 1 - 1e-3f), Slope(smooth, 1 + 1e-3f), 2);

        // Removing the middle key makes the ends meet in a straight line.
        smooth.RemoveKey(1);
        // The ends' slopes must be renewed on removal. Had they stayed 1 and -1, the curve would
        // bulge to 0.5 here.
        Assert.Equal(0, smooth.Evaluate(1), 5);

        var plain = new KeyframeCurve();
        plain.AddKey(0, 0);
        plain.AddKey(2, 0);
        plain.AddKey(1, 1);
        Assert.All(plain.keys, key => Assert.Equal((0f, 0f), (key.inTangent, key.outTangent)));
        // Flat keys give the midpoint 0.5; the smooth curve above, leaving its first key at slope
        // 1, would give 0.625.
        Assert.Equal(0.5f, plain.Evaluate(0.5f), 5);

        static float Slope(KeyframeCurve curve, float at) => (curve.Evaluate(at + 1e-4f) - curve.Evaluate(at - 1e-4f)) / 2e-4f;
    }

    [Fact]
    public void Keys_put_in_place_of_smooth_ones_keep_their_own_tangents_when_a_key_is_added()
    {
        var curve = new KeyframeCurve();
        curve.AddSmoothKey(0, 0);
        curve.AddSmoothKey(1, 1);

        // Assigning keys has to forget that the old ones were smooth. Otherwise the key added next
        // would make the curve work out these slopes again and lose the 3s.
        curve.keys = [new Keyframe(0, 0, 0, 3), new Keyframe(1, 1, 3, 0)];
        curve.AddKey(2, 5);

        Assert.Equal([(0f, 3f), (3f, 0f), (0f, 0f)], curve.keys.Select(key => (key.inTangent, key.outTangent)));
    }

    /// <summary>
    /// Keys spread evenly over time and shared between the curves made from them: each curve gives, bit for bit, what its keys
    /// give as an array, also after later keys changed and after settled keys were changed again; so do its outline, its keys
    /// when asked for and a copy of it.
    /// </summary>
    [Fact]
    public void A_curve_of_even_keys_gives_what_its_keys_give_as_an_array_however_the_keys_change_later()
    {
        const int Growing = 5;
        // One set of keys grows by a key a step and a curve is taken at each step. A curve must go
        // on giving the keys as they were when it was made, whatever happens to the set
        // afterwards.
        var even = new EvenKeys();
        var random = new Random(3);
        var made = new List<(KeyframeCurve Curve, Keyframe[] Keys)>();
        for (var step = 0; step < 300; step++)
        {
            even.Add(new Keyframe(0, 1));
            // Usually just the last five keys are written again, but steps 96, 193 and 290 start
            // from 0 and so also change keys that were settled before.
            var from = step % 97 == 96 ? 0 : Math.Max(0, even.Count - Growing);
            foreach (ref var key in even.Unsettled(from))
            {
                // Few values, so that runs of one value come and go.
                key.value = random.Next(3) == 0 ? random.Next(4) / 4f : 1;
            }

            even.Settle(Math.Max(0, even.Count - Growing));
            var n = even.Count;
            // The expected keys are copied now, because the set goes on changing. Key i of n lies
            // at (i + 1) / n, so four keys lie at 0.25, 0.5, 0.75 and 1. The time is kept as a sum
            // of two quotients, since the comparison is bit for bit and another form could round
            // differently.
            made.Add((even.ToCurve(), [.. Enumerable.Range(0, n).Select(i => even[i] with { time = 1f / n + (float)i / n })]));
        }

        // Checked after all 300 steps, so that the earlier curves have lived through the later
        // changes. Every 13th is taken, and the last five.
        foreach (var (curve, keys) in made.Where((_, i) => i % 13 == 0 || i >= 295))
        {
            var plain = new KeyframeCurve { keys = keys };
            Assert.Equal(keys.Length, curve.Length);
            Assert.Equal(plain.Outline(), curve.Outline());
            // Starts before the first key and ends after the last, so both wraps are covered too.
            for (var time = -0.1f; time < 1.1f; time += 0.00371f)
            {
                // Compared as bits, which tells even 0 from -0.
                Assert.Equal(BitConverter.SingleToInt32Bits(plain.Evaluate(time)), BitConverter.SingleToInt32Bits(curve.Evaluate(time)));
            }

            Assert.Equal(keys, Copier.CopyObject(curve).keys);
            // Asking for the keys is a read and must not count as a change.
            var revision = curve.Revision;
            Assert.Equal(keys, curve.keys);
            Assert.Equal(revision, curve.Revision);
        }
    }

    /// <summary>
    /// A curve changes only through its members, and every change moves its revision on, also one that sets the same keys
    /// again: a key written into the array it hands out, or into one it was given, changes nothing. Alike for a curve of keys
    /// that it shares with others.
    /// </summary>
    [Theory]
    [InlineData("key written", false)]
    [InlineData("given array written", false)]
    [InlineData("keys set back", true)]
    [InlineData("same keys set", true)]
    [InlineData("key added", true)]
    [InlineData("key removed", true)]
    [InlineData("wrap set", true)]
    public void A_curve_changes_only_through_its_members_and_each_change_moves_its_revision_on(string edit, bool changes)
    {
        var even = new EvenKeys();
        foreach (var value in (float[])[1, 2, 3])
        {
            even.Add(new Keyframe(0, value));
        }

        // The same edits go to a curve with its own keys and to one from shared keys. In both the
        // first key has the value 1, which is what time -1 gives.
        foreach (var curve in (KeyframeCurve[])[new(new Keyframe(0, 1), new Keyframe(0.5f, 2), new Keyframe(1, 3)), even.ToCurve()])
        {
            var (revision, keys, at) = (curve.Revision, curve.keys, curve.Evaluate(-1));
            var count = KeyframeCurve.Changes;
            switch (edit)
            {
                case "key written":
                    curve.keys[0].value = 9;
                    break;
                case "given array written":
                    var given = curve.keys;
                    curve.keys = given;
                    (revision, count) = (curve.Revision, KeyframeCurve.Changes);
                    given[0].value = 9;
                    break;
                case "keys set back":
                    keys[0].value = 9;
                    curve.keys = keys;
                    break;
                case "same keys set":
                    curve.keys = curve.keys;
                    break;
                case "key added":
                    // Lies before the first key of either curve, so the value at -1 becomes 9.
                    curve.AddKey(-0.5f, 9);
                    break;
                case "key removed":
                    curve.RemoveKey(0);
                    break;
                case "wrap set":
                    curve.preWrap = CurveWrap.Clamp;
                    break;
            }

            Assert.Equal(changes, curve.Revision != revision);

            // Other curves may change meanwhile, so the count of all changes only must have moved with this one.
            Assert.True(!changes || KeyframeCurve.Changes != count);
            // Only these edits put another value on the first key. Setting the same keys or the
            // wrap moves the revision while the value stays.
            Assert.Equal(edit is "keys set back" or "key added" or "key removed", curve.Evaluate(-1) != at);
            Assert.Equal(curve.keys, curve.ReadKeys().ToArray());
        }
    }

    /// <summary>A gradient, as a curve, changes only through its members, and every change moves its revision on.</summary>
    [Theory]
    [InlineData("colour key written", false)]
    [InlineData("alpha key written", false)]
    [InlineData("given array written", false)]
    [InlineData("colour keys set back", true)]
    [InlineData("alpha keys set back", true)]
    [InlineData("colour keys set from a span", true)]
    [InlineData("keys set", true)]
    [InlineData("mode set", true)]
    public void A_gradient_changes_only_through_its_members_and_each_change_moves_its_revision_on(string edit, bool changes)
    {
        var gradient = Gradient.Between(Color.White, Color.Blue);
        var (revision, colors, alphas, at) = (gradient.Revision, gradient.colorKeys, gradient.alphaKeys, gradient.Evaluate(0));
        (colors[0].color, alphas[0].alpha) = (Color.Red, 0.5f);
        // Both arrays handed out above already hold red and half alpha by now. Where they are not
        // set back, neither that nor the case's own write may reach the gradient.
        switch (edit)
        {
            case "colour key written":
                gradient.colorKeys[0].color = Color.Red;
                break;
            case "alpha key written":
                gradient.alphaKeys[0].alpha = 0.5f;
                break;
            case "given array written":
                var given = gradient.colorKeys;
                gradient.colorKeys = given;
                revision = gradient.Revision;
                given[0].color = Color.Red;
                break;
            case "colour keys set back":
                gradient.colorKeys = colors;
                break;
            case "alpha keys set back":
                gradient.alphaKeys = alphas;
                break;
            case "colour keys set from a span":
                gradient.SetColorKeys(colors);
                break;
            case "keys set":
                gradient.SetKeys(colors, alphas);
                break;
            case "mode set":
                gradient.mode = GradientMode.Blend;
                break;
        }

        Assert.Equal(changes, gradient.Revision != revision);
        // At time 0 white turns red or the alpha drops from 1 to 0.5 in each changing case but the
        // mode.
        Assert.Equal(changes && edit != "mode set", gradient.Evaluate(0) != at);
        Assert.Equal(gradient.colorKeys, gradient.ReadColorKeys().ToArray());
        Assert.Equal(gradient.alphaKeys, gradient.ReadAlphaKeys().ToArray());
    }

    /// <summary>The longest stretch over which a curve gives one value exactly; past an end where the curve holds still.</summary>
    [Theory]
    [InlineData(new[] { 0f, 1, 1, 1 }, new[] { 1f, 1, 1, 1 }, CurveWrap.Clamp, float.NegativeInfinity, float.PositiveInfinity)]
    [InlineData(new[] { 0f, 0.25f, 0.5f, 0.75f, 1 }, new[] { 0.5f, 1, 1, 1, 0.5f }, CurveWrap.Clamp, 0.25f, 0.75f)]
    [InlineData(new[] { 0f, 0.5f, 1 }, new[] { 2f, 1, 1 }, CurveWrap.Clamp, 0.5f, float.PositiveInfinity)]
    [InlineData(new[] { 0f, 0.5f, 1 }, new[] { 2f, 1, 1 }, CurveWrap.Loop, 0.5f, 1)]
    [InlineData(new[] { 0f, 1 }, new[] { 0f, 1 }, CurveWrap.Clamp, float.NegativeInfinity, 0)]
    [InlineData(new[] { 0f, 0.6f, 0.5f }, new[] { 1f, 1, 1 }, CurveWrap.Clamp, 0, 0)]
    public void A_curve_tells_the_longest_stretch_over_which_it_holds_one_value(
        float[] times, float[] values, CurveWrap wrap, float from, float to)
    {
        // A run of equal keys, such as 1 from 0.25 to 0.75, is the stretch. Under Clamp a run at
        // an end goes on to infinity, under Loop it stops at the last key. A plain ramp holds
        // still just before its first key. Times that run backwards (0, 0.6, 0.5) give the empty
        // stretch 0 to 0, though the values are all 1.
        var curve = new KeyframeCurve { keys = [.. times.Zip(values, (time, value) => new Keyframe(time, value))] };
        (curve.preWrap, curve.postWrap) = (wrap, wrap);
        var outline = curve.Outline();
        Assert.Equal((from, to, values.Max()), (outline.SteadyFrom, outline.SteadyTo, outline.LargestValue));
        if (from < to)
        {
            // Endless stretches are cut to -1 and 2 to get a finite midpoint: from 0.5 to infinity
            // gives 1.25.
            var inside = (Math.Max(from, -1) + Math.Min(to, 2)) / 2;
            Assert.Equal(curve.Evaluate(outline.SteadyAt), curve.Evaluate(inside));
        }
    }

    [Fact]
    public void Colours_blend_and_convert()
    {
        var gradient = Gradient.Between(Color.Red, Color.Blue.WithAlpha(0));
        Assert.True(gradient.Evaluate(0.25f) == new Color(0.75f, 0, 0.25f, 0.75f));
        // Each short digit is doubled: f, 8, 0, 8 become 255, 136, 0, 136.
        Assert.True(Color.TryParseHex("#f808", out var orange) && (Color32)orange == new Color32(255, 136, 0, 136));

        var (hue, saturation, value) = new Color(0.2f, 0.4f, 0.8f).ToHsv();
        Assert.True(Color.FromHsv(hue, saturation, value) == new Color(0.2f, 0.4f, 0.8f));
    }

    [Fact]
    public void Rays_meet_planes_and_boxes_in_front_only()
    {
        // The plane takes its normal first and a point on it second, so the floor lies at y = 1.
        // The unit box reaches up to 0.5. From y = 3 that makes distances of 2 and 2.5, in which
        // the lengths of the normal (2) and the ray's direction (5) play no part.
        var (box, floor) = (new Bounds(Vector3.Zero, Vector3.One), new Plane(Vector3.Up * 2, Vector3.Up));
        var (down, up) = (new Ray(Vector3.Up * 3, Vector3.Down * 5), new Ray(Vector3.Up * 3, Vector3.Up));
        // The single & runs both calls, so both distances are assigned for the line below.
        Assert.True(box.IntersectRay(down, out var toBox) & floor.Raycast(down, out var toFloor));
        Assert.Equal((2.5f, 2f), (toBox, toFloor));
        Assert.False(box.IntersectRay(up, out _) || floor.Raycast(up, out _));
    }

    /// <summary>
    /// The tolerance is a plain distance. Euler angles passed here must therefore stay away from
    /// the seam, where 359.999 and 0 lie far apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"Expected {expected}, got {actual}.");
}
