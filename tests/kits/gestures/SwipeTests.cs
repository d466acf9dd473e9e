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

    /// <summary>
    /// A pad hidden between a press and its lift never hears the lift; shown again, it belongs to the next pointer that
    /// presses it, of either kind, whose long swipe completes and whose steps are judged from its own press.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_press_whose_pad_was_hidden_before_its_lift_leaves_the_pad_to_the_other_kind_of_pointer(bool touchFirst, bool hidden)
    {
        var pad = Element("pad", Pad).Node;
        var ways = new List<SlideEvent.Direction>();
        pad.OnSlide(SlideEvent.Direction.Null, down: Note("down"), complete: Note("complete")).OnUpdate((way, _) => ways.Add(way));
        var (first, second) = (Pointer(touchFirst), Pointer(!touchFirst));

        // The first pointer stops short of a swipe, far to the right of where the second one starts.
        first.Press(new Vector2(900, 400));
        first.Move(new Vector2(940, 400));
        pad.SetActive(!hidden);
        first.Lift();
        pad.SetActive(true);
        AssertCalls("down");

        ways.Clear();
        var start = new Vector2(300, 300);
        second.Press(start);
        foreach (var x in (int[])[340, 380, 420])
            second.Move(start with { x = x });
        second.Lift();

        AssertCalls("down complete");
        Assert.Equal([SlideEvent.Direction.从左到右, SlideEvent.Direction.从左到右, SlideEvent.Direction.从左到右], ways);
    }

    /// <summary>
    /// The finger that holds the pad keeps it until it lifts, its swipe completed or not: a second finger's press opens no
    /// gesture meanwhile, and its moves turn no step of the first finger's way.
    /// </summary>
    [Fact]
    public void A_second_finger_takes_nothing_from_the_finger_that_holds_the_pad()
    {
        var pad = Element("pad", Pad).Node;
        var ways = new List<SlideEvent.Direction>();
        pad.OnSlide(SlideEvent.Direction.Null, down: Note("down"), drag: Note("drag"), complete: Note("complete"))
            .OnUpdate((way, _) => ways.Add(way));
        var start = new Vector2(300, 300);

        // The second finger moves down between the first one's steps to the right, from above the first one's place.
        Down(0, start);
        Down(1, start + new Vector2(0, 200));
        MoveTo(0, start + new Vector2(30, 0));
        MoveTo(1, start + new Vector2(0, 100));
        MoveTo(0, start + new Vector2(60, 0));
        MoveTo(1, start + new Vector2(0, 50));
        MoveTo(0, start + new Vector2(90, 0));
        AssertCalls("down drag drag drag drag drag complete");
        Assert.Equal([SlideEvent.Direction.从左到右, SlideEvent.Direction.从左到右, SlideEvent.Direction.从左到右], ways);

        // Its swipe completed, the first finger still holds the pad: the second one lifts, presses again and swipes far.
        Up(1);
        Down(1, start + new Vector2(0, 300));
        MoveTo(1, start + new Vector2(0, 100));
        MoveTo(1, start + new Vector2(0, -100));
        Up(1);
        AssertCalls("drag drag");
        Up(0);

        Stroke(1, start, start + new Vector2(0, 100), start + new Vector2(0, 200));
        AssertCalls("down drag drag complete");
    }

    /// <summary>The first finger, or the left mouse button: a press at a point, a move to one, and the lift.</summary>
    private (Action<Vector2> Press, Action<Vector2> Move, Action Lift) Pointer(bool touch) => touch
        ? (at => Down(0, at), at => MoveTo(0, at), () => Up(0))
        : (at => Mouse(at, InputFeed.MouseDown), at => Mouse(at, null), () => Mouse(null, InputFeed.MouseUp));

    private void Mouse(Vector2? at, Action<MouseButton>? button)
    {
        if (at is { } point)
            InputFeed.MouseMove(point);

        button?.Invoke(MouseButton.Left);
        Deliver();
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
