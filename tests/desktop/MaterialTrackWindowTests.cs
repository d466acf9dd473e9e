/*
 * Plays a timeline loaded from JSON against a quad and compares the material's alpha with the
 * pixels the window shows. The constructor opens a host on a temporary folder and then a window;
 * the test writes the asset there, binds the quad and steps the frames by hand.
 */
using Lumwick.Platform;
using Orvu.Testing;

namespace Orvu.Desktop.Tests;

/// <summary>A timeline's material track fading a quad in the real window.</summary>
public sealed class MaterialTrackWindowTests : IDisposable
{
    private const int Width = 160;
    private const int Height = 90;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-material-track-");
    private readonly HeadlessHost _host;
    private readonly DesktopWindow _window;

    public MaterialTrackWindowTests()
    {
        _host = new HeadlessHost(_folder.FullName);
        _window = new DesktopWindow(nameof(MaterialTrackWindowTests), Width, Height);
    }

    public void Dispose()
    {
        // Taken before the host is disposed and asserted last, so that a failure does not keep the
        // window and the folder from being cleaned up.
        var failures = _host.Failures;
        _host.Dispose();
        _window.Dispose();
        _folder.Delete(recursive: true);
        Assert.Empty(failures);
    }

    [Fact]
    public void The_colour_alpha_that_the_track_fades_is_what_the_window_shows()
    {
        File.WriteAllText(Path.Combine(_folder.FullName, "fade.asset.json"), """
            { "$type": "TimelineAsset", "tracks": [{ "$type": "RendererShaderTrack", "name": "quad", "clips": [
              { "start": 0, "duration": 1, "asset": { "$type": "RendererShaderClip", "template": {
                  "_propertyType": "Color", "_propertyName": "_Color", "_curve": { "_curveType": 1 },
                  "_startValue": { "_colorValue": [1, 1, 1, 1] }, "_endValue": { "_colorValue": [1, 1, 1, 0] } } } }] }] }
            """);
        var camera = new SceneNode("Camera").AddComponent<Camera>();
        (camera.Orthographic, camera.BackgroundColor) = (true, Color.Black);
        camera.Transform.position = new Vector3(0, 0, -10);
        var quad = new SceneNode("Quad").AddComponent<MeshRenderer>();
        (quad.Mesh, quad.SharedMaterial) = (Primitives.Quad, new Material(Shader.Sprite));
        quad.Transform.localScale = new Vector3(4, 4, 1);
        var director = new SceneNode("Director").AddComponent<Director>();
        (director.playOnAwake, director.Asset) = (false, new AssetFolder(_folder.FullName).Load<TimelineAsset>("fade.asset.json"));
        // The key is the name of the track in the JSON above.
        director.SetBinding("quad", quad);
        director.Play();

        // Frames of a quarter second: the alpha falls by a quarter each, and the white quad darkens over black with it.
        foreach (var alpha in (float[])[1, 0.75f, 0.5f, 0.25f])
        {
            // The step must come before the reading, which takes what that frame drew. The first
            // step still shows alpha 1, so the four frames stand at 0, 0.25, 0.5 and 0.75 of the
            // one-second clip. At alpha 0.5, white over black gives a grey of 0.5.
            _window.PollEvents();
            _host.Step(1, 0.25);
            _window.Present();
            Assert.Equal(alpha, quad.Material.Color.a, 3);
            Graphics.ReadPixels(RenderTargetId.CameraTarget).ShouldShow(Width / 2, Height / 2, new Color(alpha, alpha, alpha), 0.03f);
        }
    }
}
