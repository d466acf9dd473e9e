/*
 * Runs the packed sample sub-app inside the whole desktop app and checks that the pipeline is in
 * force while it runs and gone once it has quit. The package is made once and shared, while each
 * test starts its own screen and app and calls Launch, which returns when the sub-app is running
 * and the switch of scenes is over. The tests then read the sample's frames through a
 * RecordingDevice, turn its camera's settings on and off, or feed touches to the sun and lamp in
 * its scene.
 */
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Lumwick.Testing;
using Orvu.Desktop.Tests;
using Orvu.Packer;
using SceneSwitch = JQV.Scene;

namespace Tarnel.Rendering.Tests;

/// <summary>The real app with the sample sub-app of the app's pipeline, which asks for the pipeline in its launch options.</summary>
public sealed class SampleSubAppTests : IDisposable
{
    private const string Id = "pipeline";

    // The home screen's scenery sways with the clock, and the way home takes as many frames as the loading threads need, so
    // the home screen is pictured at one moment of the clock: about a second after the way home ends.
    private const int HomePictureFrame = 537;

    /// <summary>
    /// Packing waits until a test first needs the package, and the later tests reuse the result.
    /// </summary>
    private static readonly Lazy<FileInfo> Package = new(() => DesktopApp.Pack((folder, options) =>
        [SubAppPacker.Pack(Path.Combine(Repository.Root, "content", Id), Path.Combine(folder, Id), options)]));

    private readonly OffscreenHost _screen = new(160, 90);
    private readonly DesktopApp _app;

    public SampleSubAppTests() => _app = new DesktopApp(_screen.Host, package: Package.Value);

    private HeadlessHost Host => _screen.Host;

    public void Dispose()
    {
        // The app runs on the screen's host, so it is disposed of before the screen.
        _app.Dispose();
        _screen.Dispose();
    }

    [Fact]
    public void The_sample_draws_through_the_pipeline_and_after_it_unloads_the_default_renderer_draws_again()
    {
        Launch();
        var asset = Assert.IsType<PerlanRenderPipelineAsset>(Graphics.PipelineAsset);
        var quality = Assert.Single(Scenes.FindComponents<SceneGraphicsConfiguration>());
        // The settings that the pipeline reads must be the very object that the scene's
        // configuration holds for the current quality level, not an equal copy.
        Assert.Same(quality.GetSetting(quality.Quality), Settings);
        Assert.Contains(Host.Log, entry => entry.Message == "当前为可编程渲染渲染管线 : 1");
        // Attached after the launch, so the calls come from the captured frame and not from
        // loading.
        var device = RecordingDevice.Attach();
        var picture = _screen.Capture();
        Scene.Save(picture, "perlan-sample");
        // An untouched texture of the same size stands for an empty picture.
        Assert.True(Scene.Difference(picture, new Texture2D(160, 90)) > 50, "The scene shows something.");
        Assert.Contains("Draw Opaque", ProfilerSamples.All(device));
        // ShowThrough is a pass of the sample's own, beside those of the pipeline.
        Assert.Contains("ShowThrough", ProfilerSamples.All(device));
        Assert.Empty(Host.Failures);

        SubAppSystem.CurrentSubApp!.Caster.Send(MessageNames.Quit);
        // The way home is over when another sub-app is current and no scene switch is in session;
        // either one alone can come true sooner.
        Host.RunUntil(() => SubAppSystem.CurrentSubApp is { Id: not Id } && !SceneSwitch.HasSession);
        // This must hold before the next step, as a later frame would make the number of frames to
        // step negative. Ending at frame 500, for example, leaves 37 to go.
        Assert.True(Time.FrameCount < HomePictureFrame, $"The way home ended at frame {Time.FrameCount}.");
        Host.Step(HomePictureFrame - Time.FrameCount);
        // Without an asset the platform draws with its default renderer, which is why the last
        // check finds no Draw Opaque sample.
        Assert.Null(Graphics.PipelineAsset);
        // A new device starts with an empty record, free of the sample's own frames.
        device = RecordingDevice.Attach();
        var after = _screen.Capture();
        Scene.Save(after, "perlan-sample-after");
        Assert.True(Scene.Difference(after, new Texture2D(160, 90)) > 50, "The launcher shows.");
        Assert.DoesNotContain("Draw Opaque", ProfilerSamples.All(device));
        // The asset is referenced up to this point, so the checks above hold while it is still in
        // memory and not because it was collected.
        GC.KeepAlive(asset);
    }

    [Fact]
    public void With_everything_on_the_passes_keep_their_order_and_textures_stay_as_many_and_a_plain_camera_takes_no_temporary()
    {
        Launch();
        var camera = Camera.Main!.Node.GetComponent<PerlanRenderCamera>()!;
        camera.Camera.Clear = CameraClear.Skybox;
        (camera.HDR, camera.MultiSampleAntiAliasing, camera.PreRenderedDepth, camera.CreateMotionTexture) = (true, true, true, true);
        (camera.CreateColorTexture, camera.CreateDepthTexture, camera.IsStoreColorTexture) = (true, true, true);
        camera.AmbientType = AMBIENT_TYPES.SCREEN_SPACE;
        (Settings!.ShadowmapResolution, Settings.LightCookiesResolution) = (TextureResolution._512, TextureResolution._256);
        // One frame with the new settings passes unrecorded, so that the next shows only the
        // regular work.
        _screen.Capture();

        var device = RecordingDevice.Attach();
        Scene.Save(_screen.Capture(), "perlan-sample-everything");
        // The sample's own ShowThrough runs between the transparent objects and the picture
        // effects. The second group is shorter because the switches above were set on the main
        // camera alone.
        Assert.Equal(
            [
                "Lighting", "Motion Vectors", "Depth Only", "ScreenSpaceAmbientOcclusion", "Draw Opaque", "Copy Depth",
                "Draw Skybox", "Copy Color", "Draw Transparent", "ShowThrough", "Post Processing", "Store", "Final Pass",

                // The overlay camera, whose canvas draws with the transparent objects.
                "Lighting", "Draw Transparent", "Final Pass",
            ],
            ProfilerSamples.Outermost(device));
        // The effects must stand in this order in the group, with tone mapping last.
        Assert.Equal(["Bloom", "Vignette", "ToneMapping"], camera.PostProcessing!.Processors.Select(effect => effect!.GetType().Name));

        // Ten frames let the set of textures settle before the count that a hundred more must not
        // change.
        Host.Step(10);
        var count = Texture.Count;
        Host.Step(100);
        Assert.Equal(count, Texture.Count);

        (camera.HDR, camera.MultiSampleAntiAliasing, camera.PreRenderedDepth, camera.CreateMotionTexture) = (false, false, false, false);
        (camera.CreateColorTexture, camera.CreateDepthTexture, camera.IsStoreColorTexture) = (false, false, false);
        (camera.AmbientType, camera.PostProcessing, camera.ReadableBuffer) = (AMBIENT_TYPES.NONE, null, false);
        (Settings.ShadowmapResolution, Settings.LightCookiesResolution) = (TextureResolution._0, TextureResolution._0);
        // With every switch off again, this frame lets the pipeline change over before the
        // recording starts.
        _screen.Capture();
        device = RecordingDevice.Attach();
        var plain = _screen.Capture();
        Scene.Save(plain, "perlan-sample-plain");
        // Even after a frame with everything on, the camera must go back to drawing straight into
        // the screen.
        Assert.All(device.Calls.Where(call => call.StartsWith("bind", StringComparison.Ordinal)), call => Assert.Equal("bind screen", call));
        Assert.Empty(Host.Failures);
    }

    /// <summary>
    /// Two fingers that start on the lamp's bulb each drag the sun from the sky behind it: the second does not take the first
    /// one's drag, and once the first lifts the second still carries the disc and is heard when it lifts.
    /// </summary>
    [Fact]
    public void Each_finger_that_starts_on_the_lamp_drags_the_sun_behind_it_until_it_lifts()
    {
        Launch();
        var camera = Camera.Main!;
        var disc = SceneNode.Find("Sun disc")!.Transform;
        // Counts the Moved events of the sun, which are expected once for each finger that lifts.
        var moved = 0;
        // The sample's code is its own assembly, loaded with the sub-app.
        foreach (var sun in Scenes.FindComponents<SceneBehaviour>().Where(each => each.GetType().Name == "SunDrag"))
            sun.GetType().GetEvent("Moved")!.AddEventHandler(sun, new Action(() => moved++));

        // Turns a point on the plane at z 1.95 into screen pixels, so the moves can be written in
        // the units of the scene.
        Vector2 At(float x, float y) => (Vector2)camera.WorldToScreenPoint(new Vector3(x, y, 1.95f));
        // Each move gets a frame of its own, so the sample sees it before the next one is fed.
        void Go(long finger, Vector2 to)
        {
            InputFeed.TouchMove(finger, to);
            Host.Step();
        }

        // Compares on the screen, where the finger is, and allows the disc to be less than 3
        // pixels off.
        void Under(Vector2 finger)
        {
            var shown = (Vector2)camera.WorldToScreenPoint(disc.position);
            Assert.True(Vector2.Distance(shown, finger) < 3, $"The disc shows at {shown}, the finger is at {finger}.");
        }

        var bulb = (Vector2)camera.WorldToScreenPoint(SceneNode.Find("Bulb")!.Transform.position);
        InputFeed.TouchDown(1, bulb);
        Host.Step();
        Go(1, At(0, 2.6f));
        Go(1, At(0.5f, 2.6f));
        Under(At(0.5f, 2.6f));

        // The second finger goes down on the bulb while the first is still held at (0.5, 2.6).
        InputFeed.TouchDown(2, bulb);
        Host.Step();
        Go(2, At(-1, 2.4f));
        Go(2, At(-1.5f, 2.4f));
        // The disc follows the finger that moved last, although the first one has not lifted yet.
        Under(At(-1.5f, 2.4f));
        InputFeed.TouchUp(1);
        Host.Step();
        // One lift is one event: the finger still down has not raised its own.
        Assert.Equal(1, moved);

        // The second finger drags on after the first has gone, which fails if that lift ended both
        // drags.
        Go(2, At(1.5f, 2.8f));
        Go(2, At(2, 2.8f));
        Under(At(2, 2.8f));
        InputFeed.TouchUp(2);
        Host.Step();
        // The second lift is heard as well, which brings the total to two.
        Assert.Equal(2, moved);
        Assert.Empty(Host.Failures);
    }

    /// <summary>
    /// This may be null while no such settings are registered, so the tests read it after Launch.
    /// </summary>
    private static PerlanRenderPipelineGlobalSettings? Settings =>
        TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings, PerlanRenderPipeline>.Instance;

    private void Launch()
    {
        SubAppSystem.Launch(Id);
        // Launch only starts the change. The sub-app must be the current one and running, and the
        // scene switch finished, before a test may look at the scene.
        Host.RunUntil(() => SubAppSystem.CurrentSubApp is { State: SubApp.StateValue.Running, Id: Id } && !SceneSwitch.HasSession);

        // The host's splash fades away over the first seconds.
        Host.Advance(5);
    }
}
