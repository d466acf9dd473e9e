/*
 * Runs the desktop app on a headless host and checks its home screen by measured layout and by
 * simulated mouse input. AreaOf turns a named element's world corners into a rectangle, which the
 * layout test compares at three window widths.
 */
using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace Orvu.Desktop.Tests;

public sealed class HomeScreenTests : IDisposable
{
    private readonly HeadlessHost _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Tiles_are_large_apart_and_below_the_greeting_in_every_shape_of_window()
    {
        using var app = new DesktopApp(_engine, language: "zh");
        Assert.Equal("今天想玩什么呢？", DesktopApp.Find<Text>("Front", "Greeting").Content);
        foreach (var width in new[] { 960, 1280, 1680 })
        {
            Screen.Resize(width, 720);
            _engine.Step(2);
            var (farm, pond) = (AreaOf("farm"), AreaOf("pond"));

            Assert.InRange(farm.x, 0, width / 2);
            // The left margin of one tile equals the right margin of the other, within a pixel of
            // rounding.
            Assert.Equal(farm.x, width - (pond.x + pond.width), tolerance: 1);
            Assert.True(farm.x + farm.width < pond.x);
            Assert.True(farm.height > 720 / 2);
            // y grows upwards, so the tile's top edge must stay under the banner's bottom edge.
            Assert.True(farm.y > 0 && farm.y + farm.height < AreaOf("Banner").y);
        }
    }

    [Fact]
    public void A_pressed_tile_shrinks_and_sounds_and_its_release_starts_the_sub_app()
    {
        using var app = new DesktopApp(_engine);
        var tile = DesktopApp.Find<AudioSource>("Front", "pond");
        InputFeed.MouseMove(tile.Transform.position);
        InputFeed.MouseDown();
        _engine.Advance(0.15);
        Assert.True(tile.IsPlaying);
        Assert.InRange(tile.Transform.Children[0].localScale.x, 0.8f, 0.95f);

        InputFeed.MouseUp();
        // The id alone is not enough: the scene session must have ended too.
        _engine.RunUntil(() => RunningSubApp.Id == "pond" && !Scene.HasSession);
        Assert.Null(SceneNode.Find("[Host welcome mark]"));
        Assert.Empty(_engine.Failures);
    }

    private static Rect AreaOf(string name)
    {
        // Corner 0 is the bottom left and corner 2 the top right, so their difference is the size.
        Span<Vector3> corners = stackalloc Vector3[4];
        DesktopApp.Find<RectTransform>("Front", name).GetWorldCorners(corners);
        return new Rect(corners[0], corners[2] - corners[0]);
    }
}
