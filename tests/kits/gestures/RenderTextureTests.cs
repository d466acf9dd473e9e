/*
 * Tests pointer components that reach a hidden 3D scene through an image on the screen. A touch on
 * the image is turned into a viewport position, and from there into a ray of the hidden camera
 * that may hit the toy. Presses, clicks and drags all rest on that mapping, so the fixture fixes
 * the image, the camera and the toy at sizes that make 100 pixels one unit.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class RenderTextureTests : GestureTest
{
    // The image shows the hidden scene's camera view over the screen's lower-left 400 pixels.
    private static readonly Rect Shown = new(0, 0, 400, 400);

    private readonly Camera _hidden;
    private readonly RectTransform _screen;
    private readonly SceneNode _toy;

    public RenderTextureTests()
    {
        _hidden = new SceneNode("hidden camera").AddComponent<Camera>();
        (_hidden.Orthographic, _hidden.OrthographicSize, _hidden.Aspect) = (true, 2, 1);
        // Placed 100 units away, where the main camera, which sees less than 7 units to either
        // side, cannot show the toy. The view is 4 units wide and fills the 400 pixel image.
        _hidden.Transform.position = new Vector3(100, 0, -10);
        _screen = Element("screen", Shown);
        _toy = Box("toy", new Vector3(100, 0, 0));
    }

    /// <summary>Where a point of the hidden scene, given from the toy's place, shows on the screen.</summary>
    private static Vector2 Showing(float x, float y) => new(200 + x * 100, 200 + y * 100);

    [Fact]
    public void A_press_counts_only_when_it_begins_on_the_node_and_a_click_only_when_it_ends_there()
    {
        var downs = 0;
        _toy.OnVDown(null, _screen, _hidden, () => downs++);
        _toy.OnVClick(null, _screen, _hidden, click => Calls.Add($"click {click.DownState}"));

        // Begins 1.5 units from the toy, whose half width is 0.5, and merely crosses it, so no
        // press is counted.
        Stroke(0, Showing(1.5f, 0), Showing(0, 0), Showing(1.5f, 0));
        Assert.Equal(0, downs);

        // Begins on the toy but ends off it: the press counts and the click does not.
        Stroke(0, Showing(0.2f, 0.1f), Showing(1.5f, 0));
        AssertCalls("");
        Stroke(0, Showing(0.2f, 0.1f), Showing(0.3f, 0));
        Assert.Equal(2, downs);
        // The pressed state is already cleared when the click callback runs, hence False.
        AssertCalls("click False");
        Assert.Equal(2, downs);
    }

    [Fact]
    public void A_drag_follows_its_finger_on_the_plane_with_a_locked_axis_and_ignores_a_second_touch()
    {
        var ends = 0;
        var drag = _toy.OnVDrag(null, _screen, _hidden, dragEnd: _ => ends++);
        drag.SetAxisLimit(LimitShaft.Y, Vector3.Zero);

        Down(0, Showing(0.2f, 0.2f));
        // The second touch lands on the toy itself, so it is ignored because a finger already
        // holds the toy, not because it misses.
        Down(1, Showing(0.1f, 0.1f));
        MoveTo(1, Showing(-1, -1));
        MoveTo(0, Showing(1, 1.2f));
        // The finger moves by (0.8, 1.0) from where it grabbed the toy; the lock on Y leaves 0.8
        // to add to x = 100.
        Assert.Equal(new Vector3(100.8f, 0, 0), Rounded(_toy.Transform.position));
        Up(1);
        Assert.Equal(0, ends);
        Up(0);

        Assert.Equal(1, ends);
        Assert.False(drag.DownState);
    }

    [Fact]
    public void Model_markers_give_the_shown_area_and_without_one_nothing_maps()
    {
        var lowerLeft = new SceneNode("lower left").Transform;
        // The two markers span 400 by 400 and stand in for the image, so the point (200, 100) maps
        // to (200 / 400, 100 / 400).
        var upperRight = new SceneNode("upper right").Transform;
        (lowerLeft.position, upperRight.position) = (new Vector3(0, 0, 0), new Vector3(400, 400, 0));
        var down = _toy.AddComponent<VDownEvent>();
        down.Init(null, lowerLeft, upperRight, _hidden);
        Host.Step();

        Assert.Equal(new Vector2(0.5f, 0.25f), down.GetViewportPosition(new Vector2(200, 100)));
        Assert.True(down.IsHit(Showing(0, 0)));
        // A component that was not initialised has no area to map from, and answers false instead
        // of failing.
        Assert.False(new SceneNode("bare").AddComponent<VDownEvent>().IsHit(Showing(0, 0)));
    }

    private static Vector3 Rounded(Vector3 value) =>
        new(MathF.Round(value.x, 2), MathF.Round(value.y, 2), MathF.Round(value.z, 2));
}
