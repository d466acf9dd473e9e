using Lumwick.Platform;
using Lumwick.Testing;

namespace Tarnel.Rendering.Tests.Painting;

/// <summary>
/// A 64 x 64 real screen whose orthographic camera sees exactly a unit quad named "Canvas" with a mesh collider, so that a
/// screen pixel (x, y) lands on texture coordinate (x, y) / 64; the painters' playroom shaders are loaded.
/// </summary>
public abstract class PaintRig : ScreenTest
{
    protected const int Side = 64;

    protected PaintRig()
        : base(Side, Side)
    {
        foreach (var shader in (string[])["Painting", "TransparentColorTexture", "TextureBrushNoAlpha", "TextureBrush", "TextureBrushWithAlpha", "BlendColor"])
        {
            PlayroomShaders.Load("painting/" + shader);
        }

        var eye = new SceneNode("Eye");
        eye.Transform.position = new Vector3(0, 0, -2);
        Camera = eye.AddComponent<Camera>();
        (Camera.Orthographic, Camera.OrthographicSize) = (true, 0.5f);

        var canvas = new SceneNode("Canvas");
        var mesh = new Mesh { Name = "Canvas" };
        mesh.SetVertices([new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0)]);
        mesh.SetUvs([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        canvas.AddComponent<MeshCollider>().Mesh = mesh;
        Host.Step();
    }

    protected Camera Camera { get; }

    protected static Texture2D Solid(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        texture.EditPixels<Color32>().Fill(color);
        return texture;
    }

    protected static Color Read(Texture texture, float u, float v)
    {
        var pixels = Lumwick.Platform.Graphics.ReadPixels(texture);
        var color = pixels.GetPixel((int)(u * texture.Width), (int)(v * texture.Height));
        pixels.DestroyNow();
        return color;
    }
}
