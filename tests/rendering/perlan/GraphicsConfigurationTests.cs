/*
 * Checks that two configuration components, one on the camera's node and one on a node of its own,
 * apply the preset that goes with the device's performance level. A test first registers what the
 * service reports, or registers nothing, and then calls AddBoth, which hands over the presets and
 * enables both components. Results are read from the camera's MaximumResolution and from the
 * globally registered pipeline settings. Steps of the host stand for frames, at which a changed
 * level or a late preset is taken up.
 */
using JQV;
using Lumwick.Platform;
using Lumwick.Testing;

namespace Tarnel.Rendering.Tests;

public sealed class GraphicsConfigurationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CameraQuailitySetting _low = new() { MaximumResolution = 360 };
    private readonly CameraQuailitySetting _middle = new() { MaximumResolution = 720 };
    private readonly CameraQuailitySetting _high = new() { MaximumResolution = 1080 };
    private readonly PerlanRenderPipelineGlobalSettings _lowSettings = new();
    private readonly PerlanRenderPipelineGlobalSettings _middleSettings = new();
    private readonly PerlanRenderPipelineGlobalSettings _highSettings = new();
    private readonly SceneNode _node = new("Main");
    private readonly PerlanRenderCamera _camera;

    public GraphicsConfigurationTests()
    {
        _node.AddComponent<Camera>();
        _camera = _node.AddComponent<PerlanRenderCamera>();
        // No preset holds 100, so a camera still at 100 is one that no configuration has touched.
        _camera.MaximumResolution = 100;
    }

    private static PerlanRenderPipelineGlobalSettings? Registered =>
        TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings, PerlanRenderPipeline>.Instance;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Sys.PerfLevel.Poor, 360)]
    [InlineData(Sys.PerfLevel.Average, 720)]
    [InlineData(Sys.PerfLevel.Good, 1080)]
    public void The_device_level_picks_the_preset_of_both_forms(Sys.PerfLevel level, int resolution)
    {
        ReportLevel(level);
        var (camera, scene) = AddBoth();
        Assert.Equal(resolution, _camera.MaximumResolution);
        Assert.Same(scene.GetSetting(level), Registered);
        Assert.Equal((level, level), (camera.Current, scene.Current));
    }

    [Fact]
    public void A_missing_preset_changes_nothing_and_is_tried_again_every_frame()
    {
        ReportLevel(Sys.PerfLevel.Average);
        (_middle.MaximumResolution, _middleSettings.ShadowClipPlane) = (720, 5);
        var (camera, scene) = AddBoth(withMiddle: false);
        _host.Step(3);
        Assert.Equal(100, _camera.MaximumResolution);
        Assert.Null(Registered);
        // The level becomes current only once its preset is found; until then it stays None and
        // the lookup is repeated.
        Assert.Equal(Sys.PerfLevel.None, camera.Current);

        (camera.MiddleSetting, scene.MiddleSetting) = (_middle, _middleSettings);
        _host.Step();
        Assert.Equal(720, _camera.MaximumResolution);
        Assert.Same(_middleSettings, Registered);
        Assert.Equal(Sys.PerfLevel.Average, scene.Current);
    }

    [Fact]
    public void A_level_set_on_the_component_overrules_the_device_and_a_changed_device_level_applies_at_the_next_frame()
    {
        var level = Sys.PerfLevel.Good;
        // Graphics is given as a function over the local variable, so assigning level later
        // changes what the service reports without registering it again.
        TestServices.Register(nameof(Sys), () => Sys.SetInstance(Stub.Of<Sys.IPerf>(new { Graphics = (Func<Sys.PerfLevel>)(() => level) })));
        var (camera, _) = AddBoth();
        Assert.Equal(1080, _camera.MaximumResolution);
        level = Sys.PerfLevel.Poor;
        _host.Step();
        Assert.Equal(360, _camera.MaximumResolution);

        // Setting Quality applies the preset at once, with no step in between.
        camera.Quality = Sys.PerfLevel.Average;
        Assert.Equal(720, _camera.MaximumResolution);
        _camera.MaximumResolution = 900;
        // Save writes the camera's present resolution into the preset of the current level, here
        // 900 into the middle one in place of 720.
        camera.Save();
        Assert.Equal(900, _middle.MaximumResolution);
        // The device still reports Poor, whose preset would give 360; staying at 900 shows that
        // the level set by hand holds across frames.
        _host.Step();
        Assert.Equal(900, _camera.MaximumResolution);
    }

    [Fact]
    public void Without_the_performance_service_the_high_preset_is_taken()
    {
        var (camera, _) = AddBoth();
        Assert.Equal(Sys.PerfLevel.Good, camera.Quality);
        Assert.Equal(1080, _camera.MaximumResolution);
        Assert.Same(_highSettings, Registered);
        _host.ClearLog();
    }

    private static void ReportLevel(Sys.PerfLevel level) =>
        TestServices.Register(nameof(Sys), () => Sys.SetInstance(Stub.Of<Sys.IPerf>(new { Graphics = level })));

    private (CameraGraphicsConfiguration Camera, SceneGraphicsConfiguration Scene) AddBoth(bool withMiddle = true)
    {
        var camera = _node.AddComponent<CameraGraphicsConfiguration>();
        (camera.LowSetting, camera.MiddleSetting, camera.HighSetting) = (_low, withMiddle ? _middle : null, _high);
        // The component was added before it had its presets, so it is switched off and on to be
        // enabled again with them in place.
        camera.Enabled = false;
        camera.Enabled = true;
        var scene = new SceneNode("Quality").AddComponent<SceneGraphicsConfiguration>();
        (scene.LowSetting, scene.MiddleSetting, scene.HighSetting) = (_lowSettings, withMiddle ? _middleSettings : null, _highSettings);
        scene.Enabled = false;
        scene.Enabled = true;
        return (camera, scene);
    }
}
