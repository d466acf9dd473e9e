namespace Lumwick.Orvu.Kits;

/// <summary>
/// The shared base of the brush painters: finds the texture coordinate under a screen position on a named model, reports
/// strokes that land, reads painted textures back to count their dark and bright pixels, and makes render textures.
/// Texture coordinates run from (0, 0) at the lower left to (1, 1); (-1, -1) marks a miss.
/// </summary>
public abstract class PaintBase
{
    /// <summary>The coordinate that marks a miss.</summary>
    public static readonly Vector2 Miss = new(-1, -1);

    private const float HitDistance = 1000;
    private const float SameCoordinate = 1e-10f;
    private const float ExactRed = 0.001f;

    protected float _brushScale = 0.08f;
    protected int _uvIndex = 1;
    protected Camera? _camera;
    protected string? _modelName;
    protected Action? _paintSuccessAction;
    protected Action<float>? _whiteProgressAction;
    protected Action<float>? _blackProgressAction;
    protected bool _isShv;
    protected float _brightness;
    protected Vector2 _screenPosition;
    protected Vector2 _textureCoord;
    protected Ray _cursorRay;
    protected RaycastHit[] _hits = [];
    protected MeshCollider? _meshCollider;
    protected float _blackCount;
    protected float _whiteCount;
    protected int _length;
    protected float _h;
    protected float _s;
    protected float _v;

    /// <summary>The texture coordinate of the last stroke position.</summary>
    public Vector2 TextureCoord => _textureCoord;

    public void SetUVIndex(int index) => _uvIndex = index;

    public void SetBrushScale(float scale) => _brushScale = scale;

    public void SetWhiteProgressAction(Action<float>? action) => _whiteProgressAction = action;

    public void SetBlackProgressAction(Action<float>? action) => _blackProgressAction = action;

    public void SetPaintSuccessAction(Action? action) => _paintSuccessAction = action;

    /// <summary>Counts by HSV value against a brightness threshold instead of by the red channel.</summary>
    public void UseSHV(bool isShv, float brightness)
    {
        _isShv = isShv;
        _brightness = brightness;
    }

    /// <summary>Keeps the stroke position; the base draws nothing.</summary>
    public virtual void OldPainting(Vector2 screenPosition) => _screenPosition = screenPosition;

    /// <summary>
    /// The texture coordinate under a screen position: the first hit on a node whose name holds the model name.
    /// </summary>
    public virtual Vector2 ScreenPosToUV(Vector2 screenPosition)
    {
        if (!_camera.IsAlive())
        {
            return Miss;
        }

        _cursorRay = _camera.ScreenPointToRay(new Vector3(screenPosition.x, screenPosition.y, 0));
        _hits = Physics.RaycastAll(_cursorRay, HitDistance);
        foreach (var hit in _hits)
        {
            if (hit.Node is not { } node || _modelName is null || !node.Name.Contains(_modelName, StringComparison.Ordinal))
            {
                continue;
            }

            return CoordinateOf(hit);
        }

        return Miss;
    }

    /// <summary>Whether the stroke position lands on the model; a landing is reported to the paint-success callback.</summary>
    public bool HitUVPosition()
    {
        _textureCoord = ScreenPosToUV(_screenPosition);
        if ((_textureCoord - Miss).SqrMagnitude < SameCoordinate)
        {
            return false;
        }

        _paintSuccessAction?.Invoke();
        return true;
    }

    /// <summary>
    /// A new readable texture with the render texture's pixels; optionally shown by the material, counted into the progress
    /// callbacks and written to a PNG file at the path.
    /// </summary>
    public Texture2D SaveTexture(RenderTexture renderTexture, Material? material, bool isProgress, bool isSave, string? path)
    {
        ArgumentNullException.ThrowIfNull(renderTexture);
        var texture = Lumwick.Platform.Graphics.ReadPixels(renderTexture);
        if (material is not null)
        {
            material.MainTexture = texture;
        }

        if (isProgress && (_whiteProgressAction is not null || _blackProgressAction is not null))
        {
            Count(texture.EditPixels<Color32>());
            _blackProgressAction?.Invoke(_blackCount / _length);
            _whiteProgressAction?.Invoke(_whiteCount / _length);
        }

        if (isSave)
        {
            ArgumentException.ThrowIfNullOrEmpty(path);
            File.WriteAllBytes(path, texture.EncodePng());
        }

        return texture;
    }

    /// <summary>A size x size texture of one colour.</summary>
    public Texture2D GetMiniTexture(Color color, int size)
    {
        var texture = new Texture2D(size, size);
        texture.EditPixels<Color32>().Fill(color);
        return texture;
    }

    /// <summary>A square render texture with a 24-bit depth buffer and no mipmaps.</summary>
    public RenderTexture CreateRenderTexture(int size, TextureFormat format = TextureFormat.Rgba8) =>
        new(new RenderTextureDescriptor(size, size, format, TextureFormat.Depth24Stencil8)) { Name = GetType().Name };

    /// <summary>
    /// The hit's texture coordinate from the set that <see cref="SetUVIndex"/> chose, when it hit a mesh collider.
    /// </summary>
    protected Vector2 CoordinateOf(RaycastHit hit)
    {
        if (hit.Collider is not MeshCollider { Mesh: not null } collider)
        {
            return Miss;
        }

        _meshCollider = collider;
        return _uvIndex == 2 ? hit.Uv2 : hit.Uv;
    }

    /// <summary>Clears a render texture's colour and depth.</summary>
    protected static void Clear(RenderTexture target, Color color)
    {
        using var commands = CommandList.Rent(nameof(Clear));
        commands.SetRenderTarget(target);
        commands.ClearTarget(ClearFlags.Color | ClearFlags.Depth, color);
        Lumwick.Platform.Graphics.Execute(commands);
    }

    private void Count(ReadOnlySpan<Color32> pixels)
    {
        (_blackCount, _whiteCount, _length) = (0, 0, pixels.Length);
        foreach (var pixel in pixels)
        {
            Color color = pixel;
            if (_isShv)
            {
                (_h, _s, _v) = ToHsv(color);
                _blackCount += _v < 1 - _brightness ? 1 : 0;
                _whiteCount += _v > _brightness ? 1 : 0;
            }
            else
            {
                _blackCount += MathF.Abs(color.r) < ExactRed ? 1 : 0;
                _whiteCount += MathF.Abs(color.r - 1) < ExactRed ? 1 : 0;
            }
        }
    }

    private static (float H, float S, float V) ToHsv(Color color)
    {
        var max = MathF.Max(color.r, MathF.Max(color.g, color.b));
        var min = MathF.Min(color.r, MathF.Min(color.g, color.b));
        var delta = max - min;
        if (delta <= 0)
        {
            return (0, 0, max);
        }

        var hue = max == color.r ? (color.g - color.b) / delta % 6
            : max == color.g ? (color.b - color.r) / delta + 2
            : (color.r - color.g) / delta + 4;
        return ((hue < 0 ? hue + 6 : hue) / 6, delta / max, max);
    }
}
