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

    protected static Shader LitShader => TarnelShaders.Find("Tarnel/Forward Lit")!;

    public virtual void Dispose()
    {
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

    protected static MeshRenderer AddBox(Vector3 position, Vector3 size, Color color)
    {
        var node = new SceneNode("Box");
        node.Transform.position = position;
        node.Transform.localScale = size;
        var renderer = node.AddComponent<MeshRenderer>();
        (renderer.Mesh, renderer.SharedMaterial) = (Primitives.Cube, new Material(LitShader) { Color = color });
        return renderer;
    }

    protected static Light AddLight(LightType type, Vector3 position, Vector3 lookAt, Color color, float intensity = 1)
    {
        var node = new SceneNode(type + " light");
        node.Transform.position = position;
        if (lookAt != position)
        {
            node.Transform.rotation = Quaternion.LookRotation(lookAt - position, MathF.Abs((lookAt - position).Normalized.y) > 0.99f ? Vector3.Forward : Vector3.Up);
        }

        var light = node.AddComponent<Light>();
        (light.Type, light.Color, light.Intensity) = (type, color, intensity);
        return light;
    }

    /// <summary>The pixel where the camera sees a world point, its channels in 255ths.</summary>
    protected Vector3 At(Texture2D picture, Vector3 world)
    {
        var point = Camera.WorldToViewportPoint(world);
        var pixel = picture.GetPixel((int)(point.x * picture.Width), (int)(point.y * picture.Height));
        return new Vector3(pixel.r, pixel.g, pixel.b) * 255;
    }
}
