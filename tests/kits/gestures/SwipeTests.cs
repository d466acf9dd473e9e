using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class SwipeTests : GestureTest
{
    private static readonly Rect Pad = new(0, 0, Width, Height);

    [Fact]
    public void Travel_must_pass_a_tenth_of_the_width_up_and_a_twentieth_sideways()
    {
        var slide = Element("pad", Pad).Node.OnSlide(SlideEvent.Direction.Null, complete: Note("complete"));
        var start = new Vector2(300, 100);

        Stroke(0, start, start + new Vector2(0, 60), start + new Vector2(0, 136));
        AssertCalls("");
        Stroke(0, start, start + new Vector2(0, 60), start + new Vector2(0, 137));
        AssertCalls("complete");
        Stroke(0, start, start + new Vector2(40, 0), start + new Vector2(69, 0));
        AssertCalls("complete");
        Assert.Equal(0, slide.Distance - 69);
    }

    [Fact]
    public void A_stroke_away_from_the_wanted_way_closes_the_gesture_without_completing()
    {
        Element("pad", Pad).Node.OnSlide(SlideEvent.Direction.从左到右, complete: Note("complete"));
        var start = new Vector2(600, 300);

        Down(0, start);
        MoveTo(0, start + new Vector2(-40, 0));
        MoveTo(0, start + new Vector2(-80, 0));
        MoveTo(0, start + new Vector2(200, 0));
        Up(0);

        AssertCalls("");
    }

    [Fact]
    public void A_diagonal_is_tested_only_along_its_last_step()
    {
        Element("pad", Pad).Node.OnSlide(SlideEvent.Direction.从左到右, complete: Note("complete"));
        var start = new Vector2(300, 100);

        // Far enough to the right, but the last step is mostly upward, so that event tests the vertical travel only.
        Stroke(0, start, start + new Vector2(60, 10), start + new Vector2(80, 40));

        AssertCalls("");
    }

    [Fact]
    public void After_a_stroke_too_short_to_complete_another_pointer_can_open_the_next()
    {
        Element("pad", Pad).Node.OnSlide(SlideEvent.Direction.Null, down: Note("down"), complete: Note("complete"));
        var start = new Vector2(300, 300);
        Stroke(0, start, start + new Vector2(20, 0));

        InputFeed.MouseMove(start);
        InputFeed.MouseDown();
        Deliver();
        InputFeed.MouseMove(start + new Vector2(40, 0));
        Deliver();
        InputFeed.MouseMove(start + new Vector2(100, 0));
        Deliver();
        InputFeed.MouseUp();
        Deliver();

        AssertCalls("down down complete");
    }

    [Theory]
    [InlineData(0, 100, EightDirectionType.上右)]
    [InlineData(0, -100, EightDirectionType.下右)]
    [InlineData(100, 0, EightDirectionType.右上)]
    [InlineData(-100, 0, EightDirectionType.左上)]
    [InlineData(-30, 100, EightDirectionType.上左)]
    [InlineData(30, 100, EightDirectionType.上右)]
    [InlineData(100, 30, EightDirectionType.右上)]
    [InlineData(100, -30, EightDirectionType.右下)]
    [InlineData(-100, 30, EightDirectionType.左上)]
    [InlineData(-100, -30, EightDirectionType.左下)]
    [InlineData(30, -100, EightDirectionType.下右)]
    [InlineData(-30, -100, EightDirectionType.下左)]
    [InlineData(80, 80, EightDirectionType.Null)]
    [InlineData(-80, 80, EightDirectionType.Null)]
    [InlineData(-80, -80, EightDirectionType.Null)]
    [InlineData(80, -80, EightDirectionType.Null)]
    public void Eight_directions_name_the_dominant_way_and_the_side_and_diagonals_name_nothing(
        float dx, float dy, EightDirectionType expected)
    {
        var heard = new List<EightDirectionType>();
        EightDirectionEvent.Ins.OnUpdate(heard.Add);
        var start = new Vector2(600, 300);

        MouseStroke(start, start + new Vector2(dx, dy) / 2, start + new Vector2(dx, dy));

        Assert.Equal(expected == EightDirectionType.Null ? [] : [expected], heard);
        Assert.Equal("[EightDirectionEvent]", EightDirectionEvent.Ins.Node.Name);
    }

    [Fact]
    public void The_sensitivity_is_passed_only_by_more_travel_and_continuing_names_a_sequence()
    {
        var heard = new List<EightDirectionType>();
        var eight = new SceneNode("watch").OnEightDirection().SetSensitivity(50).OnUpdate(heard.Add);
        var start = new Vector2(600, 300);

        MouseStroke(start, start + new Vector2(50, 0));
        MouseStroke(start, start + new Vector2(50.5f, 0), start + new Vector2(200, 0));
        Assert.Equal([EightDirectionType.右上], heard);

        heard.Clear();
        eight.SetContinue(true);
        MouseStroke(start, start + new Vector2(60, 0), start + new Vector2(60, 120), start + new Vector2(-10, 120));
        Assert.Equal([EightDirectionType.右上, EightDirectionType.上右, EightDirectionType.左上], heard);
        Assert.Same(eight, EightDirectionEvent.Ins);
    }

    private void MouseStroke(params Vector2[] path)
    {
        InputFeed.MouseMove(path[0]);
        InputFeed.MouseDown();
        Deliver();
        foreach (var point in path[1..])
        {
            InputFeed.MouseMove(point);
            Deliver();
        }

        InputFeed.MouseUp();
        Deliver();
    }
}
