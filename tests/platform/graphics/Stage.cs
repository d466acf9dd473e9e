namespace Lumwick.Platform.Tests;

/// <summary>A 64x64 screen with a camera for which one unit is one pixel, and the origin the bottom left corner.</summary>
public abstract class Stage : IDisposable
{
    protected const int Size = 64;
    protected const int Middle = Size / 2;

    private readonly OffscreenHost _screen;

    protected Stage()
        : this(Size, Size)
    {
    }

    /// <summary>A screen of its own size, with the camera drawing into its bottom left 64x64 pixels.</summary>
    protected Stage(int width, int height)
    {
        _screen = new OffscreenHost(width, height);
        Camera = AddCamera();
        Camera.Viewport = new Rect(0, 0, (float)Size / width, (float)Size / height);
    }

    protected HeadlessHost Host => _screen.Host;

    protected Camera Camera { get; }

    public void Dispose()
    {
        var failures = Host.Failures;
        _screen.Dispose();
        GC.SuppressFinalize(this);
        Assert.Empty(failures);
    }

    protected static Camera AddCamera()
    {
        var camera = Add<Camera>(Middle, Middle, -10);
        (camera.Orthographic, camera.OrthographicSize) = (true, Middle);
        return camera;
    }

    protected static T Add<T>(float x = Middle, float y = Middle, float z = 0)
        where T : Component
    {
        var node = new SceneNode(typeof(T).Name);
        node.Transform.position = new Vector3(x, y, z);
        return node.AddComponent<T>();
    }

    /// <summary>A square of 16 pixels.</summary>
    protected static SpriteRenderer AddSprite(Color color, float x = Middle, float z = 0, Texture? texture = null)
    {
        texture ??= Texture2D.White;
        var renderer = Add<SpriteRenderer>(x, Middle, z);
        (renderer.Sprite, renderer.Color) = (new Sprite(texture) { PixelsPerUnit = texture.Width / 16f }, color);
        return renderer;
    }

    /// <summary>A square of 16 pixels.</summary>
    protected static MeshRenderer AddQuad(Material material, float x = Middle, float z = 0)
    {
        var renderer = Add<MeshRenderer>(x, Middle, z);
        (renderer.Mesh, renderer.SharedMaterial, renderer.Transform.localScale) = (Primitives.Quad, material, Vector3.One * 16);
        return renderer;
    }

    protected static Material Unlit(Color color) => new(Shader.Unlit) { Color = color };

    /// <summary>A material whose shader is the given lines, after a plain vertex stage.</summary>
    protected static Material Custom(string lines) => new(Shader.Parse(
        "#include \"Common.glsl\"\n#vertex\nvoid main() { gl_Position = ObjectToClip(inPosition.xyz); }\n" + lines,
        "test.shader"));

    /// <summary>Red and green in the bottom row, blue and white above.</summary>
    protected static Texture2D FourColors()
    {
        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        texture.SetPixels([Color.Red, Color.Green, Color.Blue, Color.White]);
        return texture;
    }

    protected Texture2D Capture() => _screen.Capture();

    protected void MiddleShouldShow(Color expected) => Capture().ShouldShow(Middle, Middle, expected);

    /// <summary>The message of the one failure so far, which then no longer fails the test.</summary>
    protected string TakeFailure()
    {
        var message = Assert.Single(Host.Failures).Message;
        Host.ClearLog();
        return message;
    }
}
