using Tarnel;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// The simple painter: stamps one brush texture, tinted by a colour, into a square canvas wherever a stroke lands.
/// </summary>
public class PaintManager : PaintBase
{
    public const string PaintingShader = "Custom/Painting";
    public const string TransparentColorShader = "Shader/ZodiDodir-Unlit-TransparentColorTexture";

    private static PaintManager? _instance;

    private readonly ImmediateQuads _quads = new();
    private RenderTexture? _renderTexture;
    private Material? _material;
    private int _renderTextureSize;
    private int _brushSize;

    static PaintManager() => Engine.Stopped += static () => _instance = null;

    /// <summary>Told the centre of every stamp, in texture coordinates.</summary>
    public Action<float, float>? onDrawEachCoordAction { get; set; }

    /// <summary>The shared painter, made on first use.</summary>
    public static PaintManager Instance => _instance ??= new PaintManager();

    /// <summary>
    /// Prepares a canvas of the colour for the named model and the brush, with the brush shader "Custom/Painting".
    /// </summary>
    public void Init(string modelName, Texture brush, Color color, int size, Camera? camera)
    {
        Prepare(modelName, color, TextureFormat.Rgba8, size, camera, PaintShaders.Require(PaintingShader));
        _brushScale = 0.1f;
        SetBrushTexture(brush);
        _isShv = true;
        _brightness = 0.95f;
    }

    /// <summary>
    /// Prepares a canvas of a format, with the transparent colour-texture shader and the brush at its own size.
    /// </summary>
    public void Init(string modelName, Texture brush, Color color, TextureFormat format, int size, Camera? camera)
    {
        Prepare(modelName, color, format, size, camera, PaintShaders.Require(TransparentColorShader));
        _brushScale = 1;
        SetBrushTexture(brush);
        _paintSuccessAction = null;
    }

    public void SetBrushTexture(Texture brush)
    {
        ArgumentNullException.ThrowIfNull(brush);
        _material!.MainTexture = brush;
        _brushSize = brush.Width;
    }

    public void SetBrushColor(Color color) => _material!.Color = color;

    public RenderTexture? GetRenderTexture() => _renderTexture;

    public void SetRenderTexture(RenderTexture? texture) => _renderTexture = texture;

    /// <summary>Stamps where the screen position lands on the model.</summary>
    public override void OldPainting(Vector2 screenPosition)
    {
        _screenPosition = screenPosition;
        if (HitUVPosition())
        {
            Stamp(_textureCoord);
        }
    }

    /// <summary>Stamps at the texture coordinate of the caller's own hit, when it hit a mesh collider.</summary>
    public void Painting(Vector2 screenPosition, RaycastHit hit)
    {
        _screenPosition = screenPosition;
        if (hit.Collider is not MeshCollider { Mesh: not null })
        {
            return;
        }

        _textureCoord = CoordinateOf(hit);
        _paintSuccessAction?.Invoke();
        Stamp(_textureCoord);
    }

    /// <summary>Destroys canvas and material; the next <see cref="Instance"/> is a fresh painter.</summary>
    public void Destroy()
    {
        Core.Destroy(_renderTexture);
        Core.Destroy(_material);
        (_renderTexture, _material) = (null, null);
        _quads.Dispose();
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>One square quad of the brush around the point.</summary>
    protected virtual void OnDrawEachCoord(float x, float y)
    {
        onDrawEachCoordAction?.Invoke(x, y);
        var h = _brushScale * _brushSize * 0.5f / _renderTextureSize;
        _quads.Corner(new Vector2(x - h, y - h), new Vector2(0, 0));
        _quads.Corner(new Vector2(x - h, y + h), new Vector2(0, 1));
        _quads.Corner(new Vector2(x + h, y + h), new Vector2(1, 1));
        _quads.Corner(new Vector2(x + h, y - h), new Vector2(1, 0));
    }

    private void Prepare(string modelName, Color color, TextureFormat format, int size, Camera? camera, Shader shader)
    {
        _modelName = modelName;
        _camera = camera ?? Camera.Main;
        _renderTextureSize = size;
        _renderTexture = CreateRenderTexture(size, format);
        Clear(_renderTexture, color);
        _material = new Material(shader);
    }

    private void Stamp(Vector2 coordinate)
    {
        if (!_renderTexture.IsAlive() || !_material.IsAlive())
        {
            return;
        }

        _quads.Begin(_renderTexture, _material, 0);
        OnDrawEachCoord(coordinate.x, coordinate.y);
        _quads.End();
    }
}
