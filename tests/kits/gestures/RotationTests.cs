/*
 * Tests three ways of rotating by pointer: a wheel turned about its centre, a knob moved along an
 * arc, and a model spun freely. The steps or angles reported to callbacks are collected and
 * compared with the placement of the node. Wheel and Arc build the first two scenes and choose
 * sizes that keep the pointer on the element through a stroke. Coasting after a release happens in
 * host frames, so those tests step on after the finger has lifted.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class RotationTests : GestureTest
{
    [Fact]
    public void A_clockwise_turn_follows_clockwise_circling_only_and_refuses_large_steps()
    {
        var wheel = Wheel(out var at);
        var steps = new List<float>();
        var turn = wheel.OnTurn(Camera, update: steps.Add);

        // Directions to the pivot: 90 to 80 is clockwise, 80 back to 90 is not, 80 to -60 is too large a step.
        Stroke(0, at(90), at(80), at(90), at(-60));

        Assert.Equal([-10], steps.Select(step => MathF.Round(step, 3)));
        Assert.Equal(-10, SignedZ(wheel), 0.01f);

        // Reverses how steps are applied but not how they are reported: the callback hears -20,
        // while the wheel goes from -10 up to 10.
        turn.DirectionRectify();
        steps.Clear();
        Stroke(0, at(90), at(70));
        Assert.Equal([-20], steps.Select(step => MathF.Round(step, 3)));
        Assert.Equal(10, SignedZ(wheel), 0.01f);
    }

    [Fact]
    public void A_released_turn_coasts_by_tenths_until_its_step_is_half_a_degree()
    {
        var wheel = Wheel(out var at);
        var steps = new List<float>();
        wheel.OnTurn(Camera, update: steps.Add).SetTurnDirection(TurnEvent.TurnDirectionType.无方向).SetContinue();

        Stroke(0, at(90), at(100));
        Host.Step(40);

        var coasting = steps.Skip(1).ToList();
        // Each frame keeps nine tenths of the step before: 10, 9, 8.1, 7.29.
        Assert.Equal([10, 9, 8.1f, 7.29f], steps.Take(4).Select(step => MathF.Round(step, 2)));
        // The first step at or below 0.5 is still reported and then the turn rests. From 10 that
        // takes 29 frames (0.52, then 0.47), so the 40 stepped are enough.
        Assert.True(coasting[^1] <= 0.5f && coasting[^2] > 0.5f, $"The last steps were {coasting[^2]} and {coasting[^1]}.");

        steps.Clear();
        Stroke(0, at(90), at(95), at(97.9f));
        Host.Step(5);
        // The last step before this release is 2.9, too small to start coasting, whereas the 10
        // above was enough.
        Assert.Equal([5, 2.9f], steps.Select(step => MathF.Round(step, 2)));
    }

    /// <summary>
    /// Targets outside the arc stop at the nearer end. On the arc from 300 through 0 to 60, which
    /// is 120 degrees long, 200 goes to 300 and 100 goes to 60. Inside it, 10 is 70 degrees past
    /// the start and gives a progress of 70 / 120.
    /// </summary>
    [Theory]
    [InlineData(30, 90, 150, 200, 150, 1)]
    [InlineData(30, 90, 150, 10, 30, 0)]
    [InlineData(300, 0, 60, 350, 350, 50 / 120f)]
    [InlineData(300, 0, 60, 10, 10, 70 / 120f)]
    [InlineData(300, 0, 60, 200, 300, 0)]
    [InlineData(300, 0, 60, 100, 60, 1)]
    public void An_arc_keeps_the_element_between_its_ends_also_across_zero_degrees(
        float start, float middle, float end, float target, float angle, float progress)
    {
        var (knob, arc) = Arc(start, middle, end);
        var heard = new List<(float Angle, float Progress)>();
        float? lastAngle = null;
        // The angle must be reported before the progress: the second callback reads the angle left
        // by the first and would throw on null.
        arc.OnAngleUpdate(value => lastAngle = value).OnProgressUpdate(value => heard.Add((lastAngle!.Value, value)));

        // The element starts at angle 0; one drag of the pointer from 0 to the target moves it by the difference.
        var centre = new Vector2(600, 400);
        Stroke(0, Around(centre, 0, 100), Around(centre, target, 100));

        Assert.Equal(angle, heard[^1].Angle, 0.01f);
        Assert.Equal(progress, heard[^1].Progress, 0.01f);
        var placed = ArcEvent.GetCirclePoint(Vector2.Zero, 200, angle);
        Assert.True(Vector2.Distance(placed, knob.AnchoredPosition) < 0.1f, $"{knob.AnchoredPosition} is not {placed}.");
    }

    [Theory]
    [InlineData(ArcEvent.Direction.顺时针, 40, 30)]
    [InlineData(ArcEvent.Direction.逆时针, 40, 40)]
    [InlineData(ArcEvent.Direction.逆时针, 20, 30)]
    public void An_arc_in_one_sense_refuses_steps_of_the_other(ArcEvent.Direction sense, float target, float expected)
    {
        var (_, arc) = Arc(30, 90, 150);
        // The knob is put at the start, 30 degrees, before the callback is attached, so this
        // placement is not recorded as an update.
        arc.SetDirection(sense).SetProgress(0);
        var centre = new Vector2(600, 400);
        float? angle = null;
        arc.OnAngleUpdate(value => angle = value);

        Stroke(0, Around(centre, 30, 100), Around(centre, target, 100));

        // A refused step may report nothing at all, and the missing angle then stands for the
        // unchanged 30.
        Assert.Equal(expected, angle ?? 30, 0.01f);
    }

    [Theory]
    [InlineData(Rotate360.RotateDirection.左右, false, true)]
    [InlineData(Rotate360.RotateDirection.上下, true, false)]
    [InlineData(Rotate360.RotateDirection.Null, true, true)]
    public void Free_rotation_reads_the_chosen_axes_and_coasts_to_a_stop(
        Rotate360.RotateDirection direction, bool aboutX, bool aboutY)
    {
        var model = Box("model", Vector3.Zero);
        var steps = new List<Vector3>();
        var rotate = model.OnRotate360(6, direction, steps.Add);
        var at = OnScreen(Vector3.Zero);

        Down(0, at);
        MoveTo(0, at + new Vector2(30, 20));
        Up(0);
        Host.Step(600);

        // The entry at index 1 belongs to the move. A pixel counts a tenth, times the speed of 6:
        // 30 pixels right give -18 about Y, and 20 pixels up give 12 about X.
        var pressed = steps[1];
        Assert.Equal((aboutX, aboutY), (pressed.x != 0, pressed.y != 0));
        if (aboutY)
            Assert.Equal(-3 * 6, pressed.y, 0.01f);
        if (aboutX)
            Assert.Equal(2 * 6, pressed.x, 0.01f);

        Assert.False(rotate.IsRotating);
        Assert.True(MathF.Abs(steps[^1].x) + MathF.Abs(steps[^1].y) < 0.01f * 6);
    }

    [Fact]
    public void Free_rotation_stops_in_the_first_frame_after_a_still_release()
    {
        var model = Box("model", Vector3.Zero);
        var steps = new List<Vector3>();
        var rotate = model.OnRotate360(6, Rotate360.RotateDirection.左右, steps.Add);
        var at = OnScreen(Vector3.Zero);

        Down(0, at);
        MoveTo(0, at + new Vector2(0.5f, 0));
        // One frame with the finger at rest brings the reported step to zero before the release,
        // so there is no speed left to coast on.
        Host.Step();
        Up(0);
        var count = steps.Count;
        Host.Step(3);

        Assert.False(rotate.IsRotating);
        Assert.Equal(count, steps.Count);
        Assert.Equal(Vector3.Zero, steps[^1]);
    }

    /// <summary>
    /// A model hidden while pressed is sent no release, and shown again counts as released: it coasts to a stop and a finger
    /// that moves elsewhere, never pressing it, spins it no more.
    /// </summary>
    [Fact]
    public void Free_rotation_hidden_while_pressed_lets_go_and_a_stroke_elsewhere_spins_it_no_more()
    {
        var model = Box("model", Vector3.Zero);
        var steps = new List<Vector3>();
        var rotate = model.OnRotate360(6, Rotate360.RotateDirection.Null, steps.Add);
        var at = OnScreen(Vector3.Zero);

        Down(0, at);
        MoveTo(0, at + new Vector2(30, 20));
        // Hidden before the finger lifts, so the release cannot be delivered to the model.
        model.SetActive(false);
        Up(0);
        model.SetActive(true);
        Host.Step(600);
        Assert.False(rotate.IsRotating);

        var (count, rotation) = (steps.Count, model.Transform.rotation);
        // The whole stroke stays at least 200 pixels from the centre, and the model reaches just
        // 50, so a change could come only from a press that was still remembered.
        Stroke(1, at + new Vector2(400, 300), at + new Vector2(300, 250), at + new Vector2(200, 300));
        Host.Step(3);

        Assert.Equal(count, steps.Count);
        Assert.Equal(rotation, model.Transform.rotation);
    }

    private static float SignedZ(SceneNode node)
    {
        var z = node.Transform.localEulerAngles.z;
        // Euler angles are read from 0 to 360, so a clockwise turn of 10 comes back as 350 and is
        // folded to -10.
        return z > 180 ? z - 360 : z;
    }

    /// <summary>A point at an angle about a centre.</summary>
    private static Vector2 Around(Vector2 centre, float degrees, float radius = 150)
    {
        var radians = degrees * MathF.PI / 180;
        return centre + radius * new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    /// <summary>A wheel that covers the middle of the screen, and a point whose direction to its centre is at an angle.</summary>
    private SceneNode Wheel(out Func<float, Vector2> toPivotAt)
    {
        var wheel = Box("wheel", Vector3.Zero);
        // Six units are 600 pixels, which keeps points 150 pixels from the centre on the wheel.
        wheel.Transform.localScale = new Vector3(6, 6, 1);
        var pivot = OnScreen(Vector3.Zero);
        // The half turn swaps the direction from the pivot for the direction towards it: at(90)
        // lies below the pivot, which is then straight up from it.
        toPivotAt = degrees => Around(pivot, degrees + 180);
        return wheel;
    }

    /// <summary>A knob on an arc of radius 200 about the middle of a panel whose centre is at (600, 400) on the screen.</summary>
    private (RectTransform Knob, ArcEvent Arc) Arc(float start, float middle, float end)
    {
        var panel = Element("panel", new Rect(200, 0, 800, 800));
        RectTransform Point(float degrees)
        {
            var point = RectTransform.Create($"at {degrees}", panel);
            point.AnchoredPosition = ArcEvent.GetCirclePoint(Vector2.Zero, 200, degrees);
            return point;
        }

        var knob = RectTransform.Create("knob", panel);
        // The knob is far larger than the arc, so presses 100 pixels from the centre hit it
        // wherever it stands on its circle of radius 200.
        knob.SizeDelta = new Vector2(1400, 1400);
        knob.Node.AddComponent<Image>();
        var arc = knob.Node.OnArc(Point(start), Point(middle), Point(end), null);
        return (knob, arc);
    }
}
