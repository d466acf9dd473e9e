using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>A 160x90 screen that really draws, with one camera at the origin looking along +z, and pixels to read back.</summary>
public abstract class Scene : ScreenTest
{
    protected const int Width = 160;
    protected const int Height = 90;

    protected Scene()
        : base(Width, Height)
    {
        Camera = AddCamera("Main");
    }

    protected Camera Camera { get; }

    protected static Camera AddCamera(string name, float depth = 0)
    {
        var camera = new SceneNode(name).AddComponent<Camera>();
        (camera.Clear, camera.BackgroundColor, camera.Depth) = (CameraClear.Color, Color.Blue, depth);
        return camera;
    }

    /// <summary>Draws with the test pipeline from now on.</summary>
    protected TestPipelineAsset UsePipeline(bool drawsScene = true)
    {
        var asset = new TestPipelineAsset { DrawsScene = drawsScene };
        Graphics.PipelineAsset = asset;
        return asset;
    }

    /// <summary>An unlit cube of that colour, one unit wide, at a place in front of the camera.</summary>
    protected static MeshRenderer AddCube(Color color, Vector3 position, Shader? shader = null)
    {
        var node = new SceneNode("Cube");
        node.Transform.position = position;
        var renderer = node.AddComponent<MeshRenderer>();
        (renderer.Mesh, renderer.SharedMaterial) = (Primitives.Cube, new Material(shader ?? Shader.Unlit) { Color = color });
        return renderer;
    }

    /// <summary>The failures logged since the last call, which are then forgotten.</summary>
    protected IReadOnlyList<LogEntry> TakeFailures()
    {
        var failures = Host.Failures;
        Host.ClearLog();
        return failures;
    }

    /// <summary>Writes the picture where a developer can look at it, under the test output folder.</summary>
    public static void Save(Texture2D picture, string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "pictures");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), picture.EncodePng());
    }

    /// <summary>The largest difference of a channel between two pictures of one size, in 255ths.</summary>
    public static float Difference(Texture2D a, Texture2D b) => Pictures.Difference(a, b);
}
