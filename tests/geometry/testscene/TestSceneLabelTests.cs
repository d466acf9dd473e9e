/*
 * Runs two small label components and one retired component on a headless host, so that their
 * effect is read from the text they write or the failure they log, without a window.
 */
using Lumwick.Platform.UI;
using Perlan.Test;

namespace Tarnel.Tests.Rendering;

public sealed class TestSceneLabelTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false, 1 / 50.0, "50")]
    [InlineData(true, 1 / 40.0, "40")]
    public void The_frame_rate_label_shows_the_mean_or_the_best_of_60_frames(bool best, double frameTime, string shown)
    {
        var label = new SceneNode("label").AddComponent<Text>();
        var node = new SceneNode("rate");
        // The node sleeps while its fields are set, so the component finds its label and target
        // rate when activation starts it.
        node.SetActive(false);
        var display = node.AddComponent<FrameDisplay>();
        (display.Content, display.avg, display.targetFrameIndex) = (label, best, 30);
        node.SetActive(true);
        Assert.Equal(30, Time.TargetFrameRate);

        // 120 frames fill the window of 60 twice over; frames of 1/50 second give a rate of 50.
        _host.Step(120, frameTime);
        Assert.Equal(shown, label.Content);
    }

    [Fact]
    public void The_graphics_label_names_the_interface_and_the_device()
    {
        var (api, device) = (new SceneNode("api").AddComponent<Text>(), new SceneNode("device").AddComponent<Text>());
        var info = new SceneNode("info").AddComponent<Perlan.Test.GraphicsInfo>();
        (info.GType, info.SM) = (api, device);
        _host.Step();
        Assert.Equal(("Null", "Null Device"), (api.Content, device.Content));
    }

    [Fact]
    public void The_retired_switcher_only_says_so()
    {
        new SceneNode("switch").AddComponent<SimpleScenePipeline>();
        Assert.Equal("自动管线切换不在使用，请手动切换", Assert.Single(_host.Failures).Message);
        _host.ClearLog();
    }
}
