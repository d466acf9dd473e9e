/*
 * Runs the desktop app on an offscreen screen with a packed sub-app that carries its own copy of
 * the test pipeline. The test launches it, compares its picture with the default renderer's, quits
 * it and waits for its code to be collected. The pipeline asset is passed around only as a weak
 * reference, since one strong reference in the test would keep that code loaded.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Lumwick.Platform;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Testing;
using Orvu.Desktop.Tests;
using SceneSwitch = JQV.Scene;

namespace Tarnel.Rendering.Tests;

/// <summary>The real app with a sub-app that brings the test pipeline in its own code and asks for it in its launch options.</summary>
public sealed class SubAppPipelineTests : IDisposable
{
    /// <summary>
    /// Has to be a constant, because the patterns below match against it.
    /// </summary>
    private const string Id = "gallery";

    /// <summary>
    /// Packed on first use and shared by later instances of this class.
    /// </summary>
    private static readonly Lazy<FileInfo> Package = new(() => DesktopApp.Pack((folder, options) =>
    [
        new TestSubApp(folder, Id)
            .With("code/Start.cs", $$"""
                namespace Tarnel.Rendering.Tests;

                [SceneEntrance("{{TestSubApp.EntryScene}}")]
                public class Start : SScene
                {
                    protected override void OnAssemble() => SampleScene.Build().Depth = 100;
                }
                """)
            .With("code/TestPipeline.cs", Source("TestPipeline.cs"))
            .With("code/SampleScene.cs", Source("SampleScene.cs"))
            .With("launchOptions.json", """{ "render_pipeline": "1" }""")
            .With("_com/pipeline/defaultrenderpipeline.asset.json", """{ "$type": "TestPipelineAsset" }""")
            .Pack(options),
    ]));

    private readonly OffscreenHost _screen = new(160, 90);
    private readonly DesktopApp _app;

    public SubAppPipelineTests() => _app = new DesktopApp(_screen.Host, package: Package.Value);

    private HeadlessHost Host => _screen.Host;

    /// <summary>
    /// The app runs on the screen's host, so it goes first.
    /// </summary>
    public void Dispose()
    {
        _app.Dispose();
        _screen.Dispose();
    }

    [Fact]
    public void A_sub_app_draws_with_its_own_pipeline_like_the_default_renderer_and_leaves_nothing_behind()
    {
        SubAppSystem.Launch(Id);
        Host.RunUntil(() => SubAppSystem.CurrentSubApp is { State: SubApp.StateValue.Running, Id: Id } && !SceneSwitch.HasSession);

        // The host's splash fades away over the first seconds.
        Host.Advance(5);
        var (code, asset) = Watch();
        var framework = _screen.Capture();

        // Without an asset the default renderer draws the same scene, which gives the picture to
        // compare with.
        Graphics.PipelineAsset = null;
        var plain = _screen.Capture();
        Scene.Save(framework, "sub-app-framework");
        Scene.Save(plain, "sub-app-default");
        Assert.InRange(Scene.Difference(plain, framework), 0, 2);
        // Two empty pictures would agree as well, so one of them must also differ clearly from a
        // fresh texture.
        Assert.True(Scene.Difference(plain, new Texture2D(160, 90)) > 50, "The scene shows something.");

        // The asset is set again and used for a frame, so that finding none after quitting shows
        // that quitting removed it.
        Restore(asset);
        _screen.Capture();
        SubAppSystem.CurrentSubApp!.Caster.Send(MessageNames.Quit);
        Host.RunUntil(() => SubAppSystem.CurrentSubApp is { Id: not Id } && !SceneSwitch.HasSession);
        Assert.Null(Graphics.PipelineAsset);
        _screen.Capture();
        // A load context goes away only once nothing refers to its code, which can take several
        // frames, collections and finalizers; 20 rounds are the limit.
        for (var attempt = 0; attempt < 20 && code.IsAlive; attempt++)
        {
            Host.Step();
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(code.IsAlive, "The sub-app's code is collected.");
    }

    /// <summary>Watches the pipeline asset, which is of the sub-app's own class, and its code; the caller keeps no reference.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Code, WeakReference Asset) Watch()
    {
        var asset = Graphics.PipelineAsset!;
        // Compared by name, because the sub-app's class is a different type from the one this test
        // assembly knows.
        Assert.Equal("TestPipelineAsset", asset.GetType().Name);
        return (new WeakReference(AssemblyLoadContext.GetLoadContext(asset.GetType().Assembly), trackResurrection: true),
            new WeakReference(asset));
    }

    /// <summary>
    /// Not inlined, so that the strong reference to the asset ends with this call.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Restore(WeakReference asset) => Graphics.PipelineAsset = (RenderPipelineAsset)asset.Target!;

    private static string Source(string file) =>
        File.ReadAllText(Path.Combine(Repository.Root, "tests/rendering/pipeline", file));
}
