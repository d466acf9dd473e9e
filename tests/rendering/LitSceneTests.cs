/*
 * Draws the sample scene with the default renderer, then with the test pipeline, and requires the
 * two pictures to differ by at most 2.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class LitSceneTests : IDisposable
{
    private readonly OffscreenHost _screen = new(160, 90);

    public void Dispose()
    {
        // Read before the host is disposed but asserted afterwards, so a failed assertion can't
        // leave it undisposed.
        var failures = _screen.Host.Failures;
        _screen.Dispose();
        Assert.Empty(failures);
    }

    [Fact]
    public void The_test_pipeline_draws_the_lit_scene_as_the_default_renderer_does()
    {
        SampleScene.Build();
        var plain = _screen.Capture();
        Graphics.PipelineAsset = new TestPipelineAsset();
        var framework = _screen.Capture();
        Scene.Save(framework, "lit-scene-framework");
        Scene.Save(plain, "lit-scene-default");
        Assert.InRange(Scene.Difference(plain, framework), 0, 2);
        Assert.True(Scene.Difference(plain, new Texture2D(160, 90)) > 50, "The scene shows something.");
    }
}
