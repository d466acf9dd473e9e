using Lumwick.Orvu.Kits;
using Lumwick.Platform;
using ScriptRuntime.Kelpmoor;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    /// <summary>
    /// A finger that starts on the wheel's hand and circles round it: the hand stays under the finger, either way, stops where
    /// it is let go, and the words tell how far it went since it was taken, and which way.
    /// </summary>
    [Theory]
    [InlineData("en", "A quarter of a turn clockwise", "A quarter of a turn anticlockwise", "Half a turn anticlockwise")]
    [InlineData("zh", "顺时针转了四分之一圈", "逆时针转了四分之一圈", "逆时针转了半圈")]
    public void The_wheel_follows_a_finger_round_it_either_way_and_tells_how_far_and_which_way(
        string language, string quarterClockwise, string quarterBack, string halfBack)
    {
        Reopen(640, 360, language);
        Enter("scenes/strokes.scene.json");
        var wheel = TPKMObjectRegistry.GetByID("wheel")!;
        var middle = Camera.Main!.WorldToScreenPoint(wheel.Transform.position);
        // Within the wheel, whose radius is one unit, 50 pixels of this window.
        const float radius = 35;

        // Clockwise on the screen from the top, then on from where it was left, then back the other way past the top.
        foreach (var (from, to, words) in new[] { (0, 90, quarterClockwise), (90, 180, quarterClockwise), (180, 90, quarterBack), (90, -90, halfBack) })
        {
            Turn(from, to);
            _window.RunUntil(() => Status == words);
            var left = Hand();
            Assert.True(MathF.Abs(DegreesBetween(left, to)) <= 6, $"Turned from {from}° to {to}°, the hand points at {left}°.");

            // Let go, it stays where it was left.
            Frames(30);
            Assert.Equal(left, Hand(), 0.01f);
        }

        Assert.Empty(_window.Host.Failures);

        void Turn(int from, int to)
        {
            var step = Math.Sign(to - from) * 5;
            Point(from);
            Press();
            for (var at = from + step; at != to + step; at += step)
                Point(at);
            Release();
        }

        void Point(float degrees)
        {
            var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180);
            MouseTo(X(middle) + (int)MathF.Round(radius * sin), Y(middle) - (int)MathF.Round(radius * cos));
        }

        // Where the hand points, in degrees clockwise from the top of the screen.
        float Hand()
        {
            var up = wheel.Transform.rotation * Vector3.Up;
            return MathF.Atan2(up.x, up.y) * 180 / MathF.PI;
        }
    }

    private static float DegreesBetween(float a, float b) => ((a - b) % 360 + 540) % 360 - 180;

    [Fact]
    public void A_crate_let_go_above_the_floor_falls_back_onto_it_and_one_let_go_nearer_stays()
    {
        Enter("scenes/drags.scene.json");
        var crate = Scenes.FindComponents<DragEvent3D>().Single(drag => drag.Node.Name == "Crate").Transform;
        var (left, floor) = (crate.position.x - 1, crate.position.y);
        var camera = Camera.Main!;
        var at = camera.WorldToScreenPoint(crate.position);
        var up = camera.WorldToScreenPoint(crate.position + new Vector3(-1, 2, 0));
        MouseTo(X(at), Y(at));
        Press();
        MouseTo(X(at), Y(at) - 20);
        MouseTo(X(up), Y(up));
        Release();
        Assert.Equal("Bump! The crate falls down", Status);
        Seconds(2);
        Assert.Equal(floor, crate.position.y, 0.01f);
        Assert.Equal(left, crate.position.x, 0.05f);

        var down = camera.WorldToScreenPoint(crate.position + new Vector3(0, -1, 0));
        at = camera.WorldToScreenPoint(crate.position);
        MouseTo(X(at), Y(at));
        Press();
        MouseTo(X(at), Y(at) + 20);
        MouseTo(X(down), Y(down));
        Release();
        Assert.Equal("You put the crate down", Status);
        Seconds(1);
        Assert.Equal(floor - 1, crate.position.y, 0.05f);
    }
}
