using Lumwick.Orvu.Kits;
using Lumwick.Platform;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    [Fact]
    public void The_wheel_tells_how_far_it_was_turned_since_it_was_taken()
    {
        Enter("scenes/strokes.scene.json");
        var wheel = Scenes.FindComponents<TurnEvent>().Single();
        var middle = Camera.Main!.WorldToScreenPoint(wheel.Transform.position);
        // Within the wheel, whose radius is one unit, 50 pixels of this window.
        const float radius = 35;

        // Clockwise on the screen from the top, in small steps: a quarter of the way round, and taken again, it counts
        // afresh, half.
        Turn(90);
        Assert.Equal("A quarter of a turn", Status);
        Turn(180);
        Assert.Equal("Half a turn", Status);

        void Turn(int degrees)
        {
            Point(0);
            Mouse("mousedown 1");
            for (var at = 5; at <= degrees; at += 5)
                Point(at);
            Mouse("mouseup 1");
        }

        void Point(float degrees)
        {
            var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180);
            MouseTo(X(middle) + (int)(radius * sin), Y(middle) - (int)(radius * cos));
        }
    }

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
        Mouse("mousedown 1");
        MouseTo(X(at), Y(at) - 20);
        MouseTo(X(up), Y(up));
        Mouse("mouseup 1");
        Assert.Equal("Bump! The crate falls down", Status);
        Seconds(2);
        Assert.Equal(floor, crate.position.y, 0.01f);
        Assert.Equal(left, crate.position.x, 0.05f);

        var down = camera.WorldToScreenPoint(crate.position + new Vector3(0, -1, 0));
        at = camera.WorldToScreenPoint(crate.position);
        MouseTo(X(at), Y(at));
        Mouse("mousedown 1");
        MouseTo(X(at), Y(at) + 20);
        MouseTo(X(down), Y(down));
        Mouse("mouseup 1");
        Assert.Equal("You put the crate down", Status);
        Seconds(1);
        Assert.Equal(floor - 1, crate.position.y, 0.05f);
    }
}
