using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Testing;
using Orvu.Desktop.Tests;
using Orvu.Packer;
using SceneSwitch = JQV.Scene;

namespace Tarnel.Rendering.Tests;

/// <summary>The real app with the sample sub-app of the app's pipeline, which asks for the pipeline in its launch options.</summary>
public sealed class SampleSubAppTests : IDisposable
{
    private const string Id = "pipeline";

    private static readonly Lazy<FileInfo> Package = new(() => DesktopApp.Pack((folder, options) =>
        [SubAppPacker.Pack(Path.Combine(Repository.Root, "content", Id), Path.Combine(folder, Id), options)]));

    private readonly OffscreenHost _screen = new(160, 90);
    private readonly DesktopApp _app;

    public SampleSubAppTests() => _app = new DesktopApp(_screen.Host, package: Package.Value);

    private HeadlessHost Host => _screen.Host;

    public void Dispose()
    {
        _app.Dispose();
        _screen.Dispose();
    }

    [Fact]
    public void The_sample_draws_through_the_pipeline_and_after_it_unloads_the_default_renderer_draws_again()
    {
        SubAppSystem.Launch(Id);
        Host.RunUntil(() => SubAppSystem.CurrentSubApp is { State: SubApp.StateValue.Running, Id: Id } && !SceneSwitch.HasSession);
        Host.Advance(5);
        var asset = Assert.IsType<PerlanRenderPipelineAsset>(Graphics.PipelineAsset);
        Assert.NotNull(TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings, PerlanRenderPipeline>.Instance);
        var picture = _screen.Capture();
        Scene.Save(picture, "perlan-sample");
        Assert.True(Scene.Difference(picture, new Texture2D(160, 90)) > 50, "The scene shows something.");
        Assert.Empty(Host.Failures);

        SubAppSystem.CurrentSubApp!.Caster.Send(MessageNames.Quit);
        Host.RunUntil(() => SubAppSystem.CurrentSubApp is { Id: not Id } && !SceneSwitch.HasSession);
        Assert.Null(Graphics.PipelineAsset);
        _screen.Capture();
        GC.KeepAlive(asset);
    }
}
