using Tarnel;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// One stroke mesh of a character: it shows a texture of its own, onto which a pen is stamped along the traced points, and
/// which is filled with one colour when the stroke is complete.
/// </summary>
public sealed class WordMesh : IWordMesh
{
    private const float PenScale = 0.4f;
    private const float SameColor = 1e-10f;

    public MeshRenderer? WordMeshFilter;

    public MeshRenderer? WordMeshRender;

    private RenderTexture? _drawTexture;
    private Vector2 _textureSize = new(128, 128);
    private ImmediateQuads? _quads;

    /// <summary>The vertex positions of the stroke's shared mesh.</summary>
    public override Vector3[] Vertices => WordMeshFilter?.SharedMesh?.GetVertices() ?? [];

    /// <summary>The stroke's paint texture, made by the first <see cref="Init"/>.</summary>
    public RenderTexture? DrawTexture => _drawTexture;

    public Vector2 TextureSize { get => _textureSize; set => _textureSize = value; }

    /// <summary>Takes a copy of the material when the renderer's material has another shader.</summary>
    public override void InitMaterial(Material? material)
    {
        if (material is null || WordMeshRender is not { } renderer)
        {
            return;
        }

        if (renderer.SharedMaterial.Shader != material.Shader)
        {
            renderer.SharedMaterial = new Material(material);
        }
    }

    /// <summary>Prepares the stroke's texture, cleared to the colour, or white for transparent black.</summary>
    public void Init(Color color, Material? material)
    {
        InitMaterial(material);
        if (!_drawTexture.IsAlive())
        {
            _drawTexture = CreateRenderTexture((int)_textureSize.x, (int)_textureSize.y);
            if (WordMeshRender is { } renderer)
            {
                renderer.SharedMaterial.MainTexture = _drawTexture;
            }
        }

        var clear = color;
        if (((Vector4)color - (Vector4)Color.Clear).SqrMagnitude < SameColor)
        {
            clear = Color.White;
        }

        CleanTexture(_drawTexture, clear);
    }

    /// <summary>A texture for a stroke, with depth and without mipmaps, cleared to transparent black.</summary>
    public static RenderTexture CreateRenderTexture(int width, int height)
    {
        var texture = new RenderTexture(new RenderTextureDescriptor(width, height, TextureFormat.Rgba8,
            TextureFormat.Depth24Stencil8))
        { Name = "Word stroke" };
        CleanTexture(texture);
        return texture;
    }

    public static void CleanTexture(RenderTexture texture) => CleanTexture(texture, Color.Clear);

    /// <summary>Clears colour and depth of the texture to the colour.</summary>
    public static void CleanTexture(RenderTexture texture, Color color)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var commands = CommandList.Rent(nameof(CleanTexture));
        commands.SetRenderTarget(texture);
        commands.ClearTarget(ClearFlags.Color | ClearFlags.Depth, color);
        Lumwick.Platform.Graphics.Execute(commands);
    }

    /// <summary>Stamps the pen at each point, given in texture coordinates, at 0.4 times the pen texture's size.</summary>
    public void Write(Vector2[] uvPos, Material penMaterial)
    {
        ArgumentNullException.ThrowIfNull(uvPos);
        if (!_drawTexture.IsAlive())
        {
            return;
        }

        var pixels = new Vector2[uvPos.Length];
        for (var i = 0; i < uvPos.Length; i++)
        {
            pixels[i] = uvPos[i] * _textureSize;
        }

        DrawBrush(pixels, _drawTexture, penMaterial, PenScale);
    }

    /// <summary>Stamps the painter's main texture, scaled, centred on each point given in pixels of the stroke texture.</summary>
    public void DrawBrush(Vector2[] uv, RenderTexture target, Material painterMaterial, float scale)
    {
        ArgumentNullException.ThrowIfNull(uv);
        ArgumentNullException.ThrowIfNull(painterMaterial);
        var pen = painterMaterial.MainTexture;
        var (w, h) = pen is null ? (0f, 0f) : (pen.Width * scale / 2, pen.Height * scale / 2);
        _quads ??= new ImmediateQuads();
        _quads.Begin(target, painterMaterial, 0);
        foreach (var point in uv)
        {
            _quads.Corner(new Vector2(point.x - w, point.y - h) / _textureSize, new Vector2(0, 0));
            _quads.Corner(new Vector2(point.x - w, point.y + h) / _textureSize, new Vector2(0, 1));
            _quads.Corner(new Vector2(point.x + w, point.y + h) / _textureSize, new Vector2(1, 1));
            _quads.Corner(new Vector2(point.x + w, point.y - h) / _textureSize, new Vector2(1, 0));
        }

        _quads.End();
    }

    /// <summary>Fills the whole stroke with one colour.</summary>
    public void CompleteWrite(Color color)
    {
        if (_drawTexture.IsAlive())
        {
            CleanTexture(_drawTexture, color);
        }
    }

    protected override void OnDestroyed()
    {
        Core.Destroy(_drawTexture);
        _quads?.Dispose();
    }
}
