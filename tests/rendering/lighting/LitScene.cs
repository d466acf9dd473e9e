/*
 * Gives each lit test its own off-screen host, pipeline asset and camera, and checks on disposal
 * that nothing failed while drawing. The constructor leaves a black background and a faint grey
 * ambient light, so whatever is brighter or coloured comes from the lights a test adds.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>A screen that draws with the lighting pipeline, and the pieces its scenes are made of.</summary>
public abstract class LitScene : IDisposable
{
    private readonly OffscreenHost _screen;

    protected LitScene(int width = 160, int height = 90)
    {
        _screen = new OffscreenHost(width, height);
        Asset = new LightingPipelineAsset();
        Graphics.PipelineAsset = Asset;
        var ambient = new SphericalHarmonicsL2();
        (ambient[0, 0], ambient[1, 0], ambient[2, 0]) = (0.05f, 0.05f, 0.05f);
        RenderSettings.AmbientProbe = ambient;
        var camera = new SceneNode("Main").AddComponent<Camera>();
        (camera.Clear, camera.BackgroundColor) = (CameraClear.Color, Color.Black);
        Camera = camera;
    }

    protected LightingPipelineAsset Asset { get; }

    protected Camera Camera { get; }

    public virtual void Dispose()
    {
        // The failures are read while the host still exists and asserted last, so a failing test
        // still gives up its screen.
        var failures = _screen.Host.Failures;
        _screen.Dispose();
        GC.SuppressFinalize(this);
        Assert.Empty(failures);
    }

    protected Texture2D Capture(string? name = null)
    {
        var picture = _screen.Capture();
        if (name is not null)
        {
            Scene.Save(picture, name);
        }

        return picture;
    }

    protected static MeshRenderer AddBox(Vector3 position, Vector3 size, Color color) => LightScenes.AddBox(position, size, color);

    protected static Light AddLight(LightType type, Vector3 position, Vector3 lookAt, Color color, float intensity = 1) =>
        LightScenes.AddLight(type, position, lookAt, color, intensity);

    /// <summary>The pixel where the camera sees a world point, its channels in 255ths.</summary>
    protected Vector3 At(Texture2D picture, Vector3 world)
    {
        // Uses the camera's present pose, so read a picture before moving the camera. A viewport x
        // of 0.5 gives pixel 80 of 160; a point out of view is not caught here.
        var point = Camera.WorldToViewportPoint(world);
        var pixel = picture.GetPixel((int)(point.x * picture.Width), (int)(point.y * picture.Height));
        return new Vector3(pixel.r, pixel.g, pixel.b) * 255;
    }
}
