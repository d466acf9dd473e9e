/*
 * Exercises small components one by one: a projection for the interface, a hit filter, a view
 * binder, timers, a floating motion, keyed data and the bridges from timelines and animators.
 * Components get their values and callbacks first, then Host.Step or Host.Advance runs frames of a
 * sixtieth of a second, and the assertions read the resulting state. The timing checks look
 * shortly before and shortly after a moment, since a frame seldom lands on it exactly.
 */
using Lumwick.Testing;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class SmallComponentTests : KitTest
{
    /// <summary>
    /// The length of a frame in seconds, passed to every step so that the timings don't depend on
    /// the machine.
    /// </summary>
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// Finite values are brought to the nearer end of 1 to 179, so 200 gives 179. Values that are
    /// not finite all give 1, even positive infinity.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(200, 179)]
    [InlineData(60, 60)]
    [InlineData(float.NaN, 1)]
    [InlineData(float.PositiveInfinity, 1)]
    [InlineData(float.NegativeInfinity, 1)]
    public void The_projections_field_of_view_stays_within_its_range(float given, float kept)
    {
        var projection = new SceneNode("Camera").AddComponent<CustomUIProjection>();
        projection.FieldOfView = given;
        Assert.Equal(kept, projection.FieldOfView);
    }

    [Fact]
    public void The_projection_publishes_a_view_from_its_eye_ahead_of_the_camera()
    {
        var node = new SceneNode("Camera");
        var camera = node.AddComponent<Camera>();
        node.AddComponent<CustomUIProjection>().MoveForwards = 10;
        Host.Step(1, Frame);

        var viewProjection = Shader.Globals.GetMatrix(PropertyId.Of("_CustomUIMatrixVP"));
        var projection = Shader.Globals.GetMatrix(PropertyId.Of("_CustomUIMatrixP"));
        // The node stands at the origin, so the eye is its forward direction times the 10 of
        // MoveForwards.
        var eye = node.Transform.Forward * 10;

        // A point on the axis ahead of the eye lands in the middle of the picture.
        var clip = viewProjection * new Vector4(eye.x, eye.y, eye.z + 5, 1);
        // Dividing by w turns clip coordinates into picture coordinates, where the middle is (0,
        // 0).
        Assert.Equal((0, 0), (clip.x / clip.w, clip.y / clip.w));
        Assert.NotEqual(Matrix4x4.Identity, projection);
        Assert.True(camera.Aspect > 0);
    }

    /// <summary>A field of view stored in a scene has not passed the setter.</summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(180f)]
    public void A_stored_field_of_view_out_of_its_range_publishes_a_projection_of_numbers(float stored)
    {
        var node = new SceneNode("Camera");
        node.AddComponent<Camera>();
        var custom = node.AddComponent<CustomUIProjection>();
        // Writes the field by reflection, as the property would bring the value into range before
        // it was stored.
        AuthoredFields.Of(typeof(CustomUIProjection)).Find("m_FieldOfView")!.Info.SetValue(custom, stored);
        Host.Step(1, Frame);

        var projection = Shader.Globals.GetMatrix(PropertyId.Of("_CustomUIMatrixP"));
        // A field of view of 0 or 180 degrees makes the usual tangent formula divide by zero or
        // run off, so each of the 16 entries is checked.
        for (var i = 0; i < 16; i++)
            Assert.True(float.IsFinite(projection[i]), $"{i}: {projection[i]}");
    }

    [Fact]
    public void A_hit_filter_takes_every_hit_until_its_function_says_otherwise_and_a_view_binder_reports_its_life()
    {
        var filter = new SceneNode("Panel").AddComponent<CanvasRaycastFilter>();
        Assert.True(filter.AcceptsHit(Vector2.Zero, null));
        filter.OnIsRaycastLocationValid = (_, _) => false;
        Assert.False(filter.AcceptsHit(Vector2.One, null));

        var binder = new SceneNode("View").AddComponent<ViewBinder>();
        // Without a handler the binder leaves the back key unhandled; with one, it returns the
        // handler's answer.
        Assert.False(binder.OnKeyboardBack());
        binder.OnKeyEventBack = () => true;
        (binder.OnViewDisable, binder.OnViewDestroy) = (Note("disabled"), Note("destroyed"));
        Assert.True(binder.OnKeyboardBack());
        binder.Node.Destroy();
        // The step lets the destruction run its callbacks, the disabling before the destroying.
        Host.Step(1, Frame);
        AssertCalls("disabled destroyed");
    }

    [Fact]
    public void An_auto_hide_counts_from_its_last_enabling()
    {
        var hide = new SceneNode("Toast").AddComponent<AutoHide>();
        Host.Advance(0.5, Frame);
        // Turning it off and on at 0.5 s starts the count afresh. After another 0.9 s the toast
        // has lived 1.4 s but counted only 0.9, so it still shows; 0.2 s more takes the count to
        // 1.1 and hides it.
        hide.Enabled = false;
        hide.Enabled = true;
        Host.Advance(0.9, Frame);
        Assert.True(hide.Node.ActiveSelf);
        Host.Advance(0.2, Frame);
        Assert.False(hide.Node.ActiveSelf);

        var gone = new SceneNode("Spark").AddComponent<AutoDestroy>();
        gone.Time = 0.5f;
        Host.Advance(0.6, Frame);
        Assert.True(gone.Node.IsDestroyed);
    }

    [Fact]
    public void Floating_waits_its_delay_then_bobs_and_a_reset_stop_waits_again()
    {
        var node = new SceneNode("Balloon");
        node.Transform.position = new Vector3(1, 1, 0);
        // Kept inactive while the fields are set, so that the motion starts with these values and
        // not with the defaults.
        node.SetActive(false);
        var floating = node.AddComponent<Floating>();
        (floating._yMoveDis, floating._yMoveRadian, floating.delay) = (2, MathF.PI, 1);
        node.SetActive(true);

        Host.Advance(0.95, Frame);
        Assert.Equal(new Vector3(1, 1, 0), node.Transform.position);
        Host.Advance(0.5, Frame);
        // Of the 1.45 s gone, the delay took 1, so the sine has run for 0.45 s: 1 + 2 * sin(0.45 *
        // pi) is about 2.98. The tolerance allows for the frame in which the delay ends.
        Assert.Equal(1 + 2 * MathF.Sin(MathF.PI * 0.45f), node.Transform.position.y, 0.1f);

        floating.Stop();
        // Stop puts the node back at once, with no frame in between.
        Assert.Equal(new Vector3(1, 1, 0), node.Transform.position);
        floating.Play();
        // Play waits the full delay of 1 s again, so after 0.9 s nothing may have moved.
        Host.Advance(0.9, Frame);
        Assert.Equal(new Vector3(1, 1, 0), node.Transform.position);
    }

    [Fact]
    public void Keyed_data_gives_the_first_item_of_a_key_and_fallbacks_for_blank_or_unknown_keys()
    {
        TestServices.UseEngineLog();
        var data = new ComplexData();
        data.Colors.Add(new ComplexData.ColorItem { key = "sky", value = Color.Blue });
        data.Colors.Add(new ComplexData.ColorItem { key = "sky", value = Color.Red });
        data.Curves.Add(new ComplexData.CurveItem { key = "rise", value = new KeyframeCurve(new Keyframe(0, 0), new Keyframe(1, 2)) });

        Assert.Equal(Color.Blue, data.GetColor("sky"));
        data.Colors.RemoveAt(0);
        // The blue item is gone from the list and only the red one is left, yet the answer stays
        // blue: the first lookup fixed it, and later changes to the list don't reach it.
        Assert.Equal(Color.Blue, data.GetColor("sky"));
        // A blank key gives opaque black and is logged as invalid, whereas an unknown key is
        // logged as missing.
        Assert.Equal(new Color(0, 0, 0, 1), data.GetColor("  "));
        Assert.Equal(2, data.GetCurve("rise").Evaluate(1));
        // The curve for an unknown key still evaluates, here to 1 halfway along.
        Assert.Equal(1, data.GetCurve("fall").Evaluate(0.5f));

        Assert.Contains("[ComplexData] 无效的Key：  ", Logged);
        Assert.Contains("[ComplexData] 不存在Key：fall", Logged);
    }

    [Fact]
    public void Bridges_hand_on_the_markers_of_their_timeline_and_the_states_of_their_animator()
    {
        using var store = new AssetFolder(Path.Combine(Repository.Root, "tests", "kits", "toolkit", "timeline"));
        var notifier = store.Load<SceneNode>("notifier.template.json").Instantiate().GetComponent<PlayableNotifier>()!;
        notifier.OnPlayablesNotify = (_, marker, _) => Calls.Add($"cue {marker.time}");
        Assert.NotNull(notifier.director);
        Host.Advance(1, Frame);
        AssertCalls("cue 0.25 cue 0.75");

        var clip = new AnimationClip { Name = "walk" };
        var controller = new AnimatorController();
        var bridge = new AnimatorStateMachineBehaviour();
        controller.layers.Add(new AnimatorLayer
        {
            states = [new AnimatorState { name = "Walk", clip = clip, behaviours = [bridge] }, new AnimatorState { name = "Rest" }],
        });
        var animator = new SceneNode("Walker").AddComponent<Animator>();
        animator.Controller = controller;
        // The callbacks go on the behaviour that the animator hands out, not on the one put into
        // the controller, and before the first step, so that the entry is heard.
        var copy = animator.GetBehaviour<AnimatorStateMachineBehaviour>()!;
        var hashes = new List<string>();
        (copy.EnterStateCallback, copy.PlayingStateCallback, copy.ExitStateCallback) =
            (hash => hashes.Add("enter"), hash => hashes.Add("play"), hash => hashes.Add("exit"));
        Host.Step(2, Frame);
        animator.Play("Rest", 0, 0);
        Host.Step(2, Frame);

        Assert.Equal("enter", hashes[0]);
        Assert.Contains("play", hashes);
        // "Rest" has no behaviour, so nothing can follow the exit from "Walk".
        Assert.Equal("exit", hashes[^1]);
    }
}
