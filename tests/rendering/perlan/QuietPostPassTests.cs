namespace Tarnel.Rendering.Tests;

/// <summary>A camera that draws straight into the screen, with no colour of its own for effects to read, allocates nothing in
/// a quiet frame.</summary>
public sealed class QuietPostPassTests : PerlanScene
{
    [Fact]
    public void A_camera_drawn_straight_to_the_screen_allocates_nothing_in_a_quiet_frame()
    {
        LightScenes.BuildShadowScene(Camera);
        Host.Step(3);
        Assert.Equal(0, Allocations.Of(() => Host.Step()));
    }
}
