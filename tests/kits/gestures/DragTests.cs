/*
 * Drives the 3D and 2D drag components with simulated fingers and checks where the dragged node
 * ends up. Each test attaches a drag, sets its locks or limits, and then feeds presses and moves
 * through the base class, which steps the host until the input is delivered. The camera shows 100
 * pixels per world unit, so expected positions can be worked out by hand. A press has to land on
 * the node, so later strokes start from where it was left.
 */
using App.Main;
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class DragTests : GestureTest
{
    private readonly SceneNode _ball;

    /// <summary>
    /// One unit wide at the origin, the ball covers 50 pixels to either side of the screen's
    /// middle.
    /// </summary>
    public DragTests() => _ball = Box("ball", new Vector3(0, 0, 0));

    [Fact]
    public void A_3d_drag_follows_the_first_finger_on_the_plane_with_a_locked_axis_and_ignores_a_second()
    {
        var drag = _ball.OnDrag3D(Camera, _ => Calls.Add("down"), _ => Calls.Add("drag"), _ => Calls.Add("end"))
            .SetLimitShaft(LimitShaft.Y);

        Down(0, OnScreen(new Vector3(0.2f, 0.1f, 0)));
        Down(1, OnScreen(new Vector3(3, 3, 0)));
        MoveTo(1, OnScreen(new Vector3(-3, -3, 0)));
        MoveTo(0, OnScreen(new Vector3(2.2f, 1.1f, 0)));
        Up(1);
        // The grab point is kept: from (0.2, 0.1) to (2.2, 1.1) is a move of (2, 1), and the lock
        // on Y leaves (2, 0, 0).
        Assert.Equal(new Vector3(2, 0, 0), Rounded(_ball.Transform.position));
        Up(0);

        AssertCalls("down drag end");
        // The pointer id returns to its default once the first finger lifts, which leaves the drag
        // free for another finger.
        Assert.Equal(DragEvent3D.DefaultId, drag.CurrentPointerId);

        // Attaching again lays the plane anew and frees the axes.
        Assert.Equal(LimitShaft.Plane, _ball.OnDrag3D(Camera).LimitShaft);
    }

    /// <summary>
    /// A click callback takes the place of the end callback: with one attached, a release without
    /// movement reports the click alone.
    /// </summary>
    [Theory]
    [InlineData(true, "click")]
    [InlineData(false, "end")]
    public void A_release_without_a_drag_clicks_when_there_is_a_click_callback(bool withClick, string expected)
    {
        var drag = _ball.OnDrag3D(Camera, dragEnd: _ => Calls.Add("end"));
        if (withClick)
            drag.OnClick(_ => Calls.Add("click"));

        Stroke(0, OnScreen(Vector3.Zero));

        AssertCalls(expected);
    }

    [Fact]
    public void A_press_whose_release_is_lost_ends_once_in_the_first_frame_without_a_touch_or_button()
    {
        var drag = _ball.OnDrag3D(Camera, dragEnd: _ => Calls.Add("end"));
        Down(0, OnScreen(Vector3.Zero));
        Host.Step(3);
        // Three frames with the finger held still end nothing, so the watch does not mistake a
        // resting finger for a lost one.
        AssertCalls("");

        // The event system goes, so the release reaches nobody; the watch sees the finger gone.
        Events.Node.DestroyNow();
        InputFeed.TouchUp(0);
        Host.Step(3);

        // Three more frames pass after the finger is gone, yet the end is reported once.
        AssertCalls("end");
        Assert.False(drag.IsDowned);
    }

    /// <summary>
    /// A named axis is held still here. For a move of (2, 1, 0), X gives (0, 1, 0) and XY gives (0,
    /// 0, 0), while Plane and Null hold nothing.
    /// </summary>
    [Theory]
    [InlineData(LimitShaft.Plane, 2, 1, 0)]
    [InlineData(LimitShaft.Null, 2, 1, 0)]
    [InlineData(LimitShaft.X, 0, 1, 0)]
    [InlineData(LimitShaft.XY, 0, 0, 0)]
    [InlineData(LimitShaft.XZ, 0, 1, 0)]
    public void Locks_keep_the_axes_their_names_hold(LimitShaft shaft, float x, float y, float z)
    {
        _ball.OnDrag3D(Camera).SetLimitShaft(shaft);

        Down(0, OnScreen(Vector3.Zero));
        MoveTo(0, OnScreen(new Vector3(2, 1, 0)));

        Assert.Equal(new Vector3(x, y, z), Rounded(_ball.Transform.position));
    }

    [Fact]
    public void A_2d_drag_holds_only_the_named_axis_and_xy_moves_both()
    {
        var element = Element("card", new Rect(100, 100, 100, 100));
        var drag = element.Node.OnDrag2D(Canvas).SetLimitShaft(LimitShaft.X);
        Stroke(0, new Vector2(150, 150), new Vector2(250, 200));
        // The card starts centred at (150, 150). The lock on X drops the 100 pixels across and
        // keeps the 50 upwards.
        Assert.Equal(new Vector2(150, 200), (Vector2)element.position);

        // XY means the opposite of its 3D sense: both axes move instead of both being held.
        drag.SetLimitShaft(LimitShaft.XY);
        Stroke(0, new Vector2(150, 200), new Vector2(300, 100));
        Assert.Equal(new Vector2(300, 100), (Vector2)element.position);
    }

    [Fact]
    public void Position_limits_scale_with_the_reference_screen_and_keep_the_node_inside()
    {
        Screen.Resize(2732, 2048);
        // Keeps 100 pixels to a unit on the taller screen: 2048 / 200 is 10.24 units for half the
        // height.
        Camera.OrthographicSize = 2048 / 200f;
        var drag = _ball.OnDrag3D(Camera).SetPositionLimit(100, 100, 50, 50, ScreenAdapterType.Adapter16x9);

        Down(0, OnScreen(Vector3.Zero));
        MoveTo(0, new Vector2(5, 2040));
        var corner = OnScreen(_ball.Transform.position);
        MoveTo(0, new Vector2(2700, 10));
        var other = OnScreen(_ball.Transform.position);

        // The margins grow with the screen, measured against 1366 x 768: 100 * 2732 / 1366 = 200
        // across and 50 * 2048 / 768 = 133 upwards. The top left stop is therefore (200, 2048 -
        // 133) and the lower right one (2732 - 200, 133).
        Assert.Equal((200, 1915), ((int)MathF.Round(corner.x), (int)MathF.Round(corner.y)));
        Assert.Equal((2532, 133), ((int)MathF.Round(other.x), (int)MathF.Round(other.y)));
        Assert.Same(drag, _ball.GetComponent<DragEvent3D>());
    }

    /// <summary>
    /// The share depends on the screen's shape: 810 is 0.75 of 1080 on the wide screen, and 614.4
    /// is 0.8 of 768 on the 4:3 one.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 810)]
    [InlineData(1024, 768, 614.4f)]
    public void The_banner_band_keeps_the_node_below_a_share_of_the_screen(int width, int height, float highest)
    {
        Screen.Resize(width, height);
        Camera.OrthographicSize = height / 200f;
        var drag = _ball.OnDrag3D(Camera);
        drag.SetBannerLimitAreaScale(1);

        Down(0, OnScreen(Vector3.Zero));
        MoveTo(0, new Vector2(width / 2f, height - 2));

        Assert.Equal(highest, OnScreen(_ball.Transform.position).y, 0.05f);
    }

    [Fact]
    public void Area_margins_come_from_the_box_once_per_screen_size_unless_refreshed()
    {
        var area = Box("area", Vector3.Zero);
        area.Transform.localScale = new Vector3(2, 2, 1);
        var drag = _ball.OnDrag3D(Camera).SetAreaLimit(area);
        drag.AreaLimitCamera = Camera;

        Stroke(0, OnScreen(Vector3.Zero), OnScreen(new Vector3(3, 0, 0)));
        // The area reaches from -1 to 1, and the ball's centre, not its edge, is stopped at 1.
        Assert.Equal(1, _ball.Transform.position.x, 0.02f);

        // The area now reaches from 0 to 2, but the margins measured for this screen size are
        // kept, so the ball still stops at 1 until refreshing is switched on.
        area.Transform.position = new Vector3(1, 0, 0);
        Stroke(0, OnScreen(_ball.Transform.position), OnScreen(new Vector3(3, 0, 0)));
        Assert.Equal(1, _ball.Transform.position.x, 0.02f);

        drag.SetAreaRefresh(true);
        Stroke(0, OnScreen(_ball.Transform.position), OnScreen(new Vector3(3, 0, 0)));
        Assert.Equal(2, _ball.Transform.position.x, 0.02f);

        drag.SetAreaLimit(new SceneNode("bare"));
        Assert.Contains("物体未挂“BoxCollider”组件！！！", Logged);
        Host.ClearLog();
    }

    [Fact]
    public void The_circle_limit_pulls_the_node_back_to_its_rim()
    {
        var drag = _ball.OnDrag3D(Camera);
        _ball.Transform.position = new Vector3(3, 4, 0);

        // Called directly, without a pointer. The node is 5 from the centre, twice the radius, so
        // its offset (3, 4) is halved to (1.5, 2).
        drag.CircleLimit(Vector3.Zero, 2.5f);

        Assert.Equal(new Vector3(1.5f, 2, 0), Rounded(_ball.Transform.position));
    }

    /// <summary>
    /// Two decimals are a pixel's worth of world space, which absorbs the float error of going to
    /// the screen and back before an exact comparison.
    /// </summary>
    private static Vector3 Rounded(Vector3 value) =>
        new(MathF.Round(value.x, 2), MathF.Round(value.y, 2), MathF.Round(value.z, 2));
}
