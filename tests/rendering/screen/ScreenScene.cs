using Lumwick.Platform;
using Lumwick.Testing;

namespace Tarnel.Rendering.Tests.ScreenEffects;

/// <summary>A scene whose camera looks straight at a checkerboard that fills its view, with the playroom's screen shaders.</summary>
public abstract class ScreenScene : Scene
{
    /// <summary>Side of a checkerboard cell, in screen pixels.</summary>
    protected const int Cell = 10;

    protected ScreenScene()
    {
        (Camera.Orthographic, Camera.OrthographicSize) = (true, Height / 2f / Cell);
        Board = AddBoard(Checkerboard(Width / Cell, Height / Cell), new Vector3(0, 0, 5));
    }

    protected MeshRenderer Board { get; }

    /// <summary>A shader of the playroom's screen folder, by its file name without extension.</summary>
    public static Shader PlayroomShader(string name) => PlayroomShaders.Load("shaders/screen/" + name);

    /// <summary>Black and white cells, one texel each, drawn without filtering.</summary>
    protected static Texture2D Checkerboard(int columns, int rows)
    {
        var texture = new Texture2D(columns, rows) { FilterMode = FilterMode.Point };
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                texture.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : Color.Black);
            }
        }

        return texture;
    }

    /// <summary>A quad of the whole view showing the texture, unlit.</summary>
    protected static MeshRenderer AddBoard(Texture texture, Vector3 position)
    {
        var node = new SceneNode("Board");
        node.Transform.position = position;
        node.Transform.localScale = new Vector3((float)Width / Cell, (float)Height / Cell, 1);
        var renderer = node.AddComponent<MeshRenderer>();
        (renderer.Mesh, renderer.SharedMaterial) = (Primitives.Quad, new Material(Shader.Unlit) { MainTexture = texture });
        return renderer;
    }

    /// <summary>How far the picture is from pure black and white on average, 0 for a sharp board and 0.5 for plain grey.</summary>
    protected static float Greyness(Texture2D picture, int fromX = 0, int toX = Width)
    {
        var (sum, count) = (0f, 0);
        for (var y = 0; y < Height; y++)
        {
            for (var x = fromX; x < toX; x++)
            {
                var value = picture.GetPixel(x, y).r;
                sum += MathF.Min(value, 1 - value);
                count++;
            }
        }

        return sum / count;
    }
}
