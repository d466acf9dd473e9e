using Tarnel;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Cover painting: every brush stamp copies the part of a picture (or a flat colour) under the brush into the canvas, and the
/// same stamp goes in white into a progress texture whose white share is the painted coverage. With
/// <see cref="progressAntiColor"/> the progress texture starts white and stamps paint it black.
/// </summary>
public abstract class CoverPaintBase : PaintBase
{
    private const int SmallSide = 8;
    private const int SampleStep = 10;
    private const float ShortDirection = 1e-5f;

    public bool progressAntiColor;

    /// <summary>The gap, in texture coordinates, above which a stroke is filled with extra stamps.</summary>
    public float PaintMaxDistance = 0.2f;

    protected Texture2D? _progressReaderTex;
    protected Texture2D? _limitProgressReaderTex;
    protected RenderTexture? _limitTempRT;
    protected RenderTexture? _progressTexture;
    protected RenderTexture? _whiteBrushTexture;
    protected RenderTexture? _colorTexture;
    protected RenderTexture? _renderTexture;
    protected int _renderTextureSize;
    protected Material? _material;
    protected Material? _progressMat;
    protected Material? _areaPaintMat;
    protected Material? _areaPaintProgressMat;
    protected int _brushSize;
    protected Vector2 _lastUVPos = Miss;
    protected bool _destroyed;
    protected Vector2 _pictureTextureScale = new(1, 1);

    private readonly ImmediateQuads _quads = new();

    protected CoverPaintBase()
    {
        _brushScale = 0.08f;
        _uvIndex = 1;
    }

    /// <summary>The colour texture that <see cref="SetPaintColor"/> paints with, once made.</summary>
    public RenderTexture? ColorTexture => _colorTexture;

    /// <summary>The name of the shader of the painter's four materials.</summary>
    protected abstract string ShaderName { get; }

    /// <summary>Prepares canvas (from the origin texture), progress texture and materials for the named model.</summary>
    public void Init(string modelName, Texture brush, Texture picture, Texture? origin, float brushScale, Camera? camera,
        int size)
    {
        ArgumentNullException.ThrowIfNull(brush);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        _destroyed = false;
        _lastUVPos = Miss;
        _pictureTextureScale = new Vector2(1, 1);
        _modelName = modelName;
        _camera = camera ?? Camera.Main;
        _renderTextureSize = size;
        if (!_whiteBrushTexture.IsAlive())
        {
            _whiteBrushTexture = CreateSolid(progressAntiColor ? Color.Black : Color.White);
        }

        _renderTexture = NewCanvas(origin, size);
        _progressTexture = CreateRenderTexture(size);
        Clear(_progressTexture, progressAntiColor ? Color.White : Color.Black);
        CreateMaterials();
        _brushScale = brushScale;
        SetBrushTexture(brush, picture, true);
    }

    /// <summary>
    /// Paints another model, on a new canvas made from the origin; stamp sizes and the progress stay as they were.
    /// </summary>
    public void ChangePaintTarget(string modelName, Texture? origin, int size)
    {
        _modelName = modelName;
        Core.Destroy(_renderTexture);
        _renderTexture = NewCanvas(origin, size);
    }

    public void SetPaintTextureScale(Vector2 scale) => _pictureTextureScale = scale;

    public virtual void SetBrushTexture(Texture brush, Texture picture, bool changeBrushSize)
    {
        ArgumentNullException.ThrowIfNull(brush);
        _material!.SetTexture(Properties.Brush, brush);
        _material!.SetTexture(PropertyId.MainTexture, picture);
        _progressMat!.SetTexture(Properties.Brush, brush);
        _progressMat!.SetTexture(PropertyId.MainTexture, _whiteBrushTexture);
        _areaPaintMat!.SetTexture(PropertyId.MainTexture, picture);
        if (changeBrushSize)
        {
            _brushSize = brush.Width;
        }
    }

    /// <summary>Paints one flat colour from now on.</summary>
    public void SetPaintColor(Texture brush, Color color, bool changeBrushSize)
    {
        if (_destroyed)
        {
            return;
        }

        _colorTexture = _colorTexture.IsAlive() ? _colorTexture : CreateSolid(color);
        Clear(_colorTexture, color);
        SetBrushTexture(brush, _colorTexture, changeBrushSize);
    }

    public virtual Texture? GetPaintTexture() => _material?.GetTexture(PropertyId.MainTexture);

    public RenderTexture? GetRenderTexture() => _renderTexture;

    public RenderTexture? GetProgressTexture() => _progressTexture;

    /// <summary>Stamps canvas and progress where the screen position lands; a miss ends the gap filling.</summary>
    public void Painting(Vector2 screenPosition, bool recordProgress, bool lerp)
    {
        if (_destroyed)
        {
            return;
        }

        if (!recordProgress)
        {
            PaintingWithoutProgress(screenPosition, lerp);
            return;
        }

        _screenPosition = screenPosition;
        PaintAtHit(lerp, canvas: true, progress: true);
    }

    public void PaintingWithoutProgress(Vector2 screenPosition, bool lerp)
    {
        if (_destroyed)
        {
            return;
        }

        _screenPosition = screenPosition;
        PaintAtHit(lerp, canvas: true, progress: false);
    }

    public void PaintingProgress(Vector2 screenPosition, bool lerp)
    {
        if (_destroyed)
        {
            return;
        }

        _screenPosition = screenPosition;
        PaintAtHit(lerp, canvas: false, progress: true);
    }

    public void PaintingByUV(Vector2 coordinate, bool recordProgress, bool lerp) =>
        PaintAtCoordinate(coordinate, lerp, canvas: true, progress: recordProgress);

    public void PaintingByUVWithoutProgress(Vector2 coordinate, bool lerp) =>
        PaintAtCoordinate(coordinate, lerp, canvas: true, progress: false);

    public void PaintingProgressByUV(Vector2 coordinate, bool lerp) =>
        PaintAtCoordinate(coordinate, lerp, canvas: false, progress: true);

    /// <summary>Ends a stroke, so that the next one is not joined to it.</summary>
    public void EndPaint()
    {
        _textureCoord = Miss;
        _lastUVPos = Miss;
    }

    /// <summary>Fills the rectangle between two coordinates with the picture, and with recordProgress marks it painted.</summary>
    public void AreaPaint(Vector2 start, Vector2 end, bool recordProgress)
    {
        if (_destroyed)
        {
            return;
        }

        FillRectangle(_renderTexture!, _areaPaintMat!, start, end);
        if (recordProgress)
        {
            // Painted is white, or black where white means unpainted.
            _areaPaintProgressMat!.SetTexture(PropertyId.MainTexture, progressAntiColor ? Texture2D.Black : Texture2D.White);
            FillRectangle(_progressTexture!, _areaPaintProgressMat!, start, end);
        }
    }

    /// <summary>Loads a saved progress over an empty one.</summary>
    public void SetProgressTexture(Texture texture)
    {
        if (_destroyed)
        {
            return;
        }

        Clear(_progressTexture!, Color.Black);
        Lumwick.Platform.Graphics.Blit(texture, _progressTexture!);
    }

    public void ResetProgressTexture()
    {
        if (!_destroyed)
        {
            Clear(_progressTexture!, progressAntiColor ? Color.White : Color.Black);
        }
    }

    /// <summary>The painted share of the whole progress texture.</summary>
    public float GetProgress(float minWhiteValue) => GetProgress(0, 0, 1, 1, minWhiteValue);

    /// <summary>
    /// The painted share of a block (fractions of the texture), from one pixel in every 10 x 10; 0 for no samples.
    /// </summary>
    // Compiled optimised at once: the runtime's jit crashes the process when it replaces this loop on the stack mid-call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public float GetProgress(float xPercent, float yPercent, float blockWidthPercent, float blockHeightPercent,
        float minWhiteValue)
    {
        if (_destroyed)
        {
            return 0;
        }

        var pixels = ReadBack(_progressTexture!, ref _progressReaderTex);
        var block = Block(xPercent, yPercent, blockWidthPercent, blockHeightPercent);
        var (painted, samples) = (0, 0);
        for (var u = 0; u < block.width; u += SampleStep)
        {
            for (var v = 0; v < block.height; v += SampleStep)
            {
                painted += IsPainted(pixels[(block.y + v) * _progressReaderTex!.Width + block.x + u], minWhiteValue) ? 1 : 0;
                samples++;
            }
        }

        return samples == 0 ? 0 : (float)painted / samples;
    }

    /// <summary>
    /// The share of a block's pixels that are painted and lie inside the limit texture (its alpha above the value).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public float GetProgress(float xPercent, float yPercent, float blockWidthPercent, float blockHeightPercent, Texture limit,
        float minWhiteValue)
    {
        ArgumentNullException.ThrowIfNull(limit);
        if (_destroyed)
        {
            return 0;
        }

        var pixels = ReadBack(_progressTexture!, ref _progressReaderTex);
        var (width, height) = (_progressTexture!.Width, _progressTexture.Height);
        if (!_limitProgressReaderTex.IsAlive() || _limitProgressReaderTex.Width != width
            || _limitProgressReaderTex.Height != height)
        {
            RenderTexture.ReleaseTemporary(_limitTempRT);
            _limitTempRT = RenderTexture.GetTemporary(new RenderTextureDescriptor(width, height, TextureFormat.Rgba8,
                TextureFormat.Depth24Stencil8));
            Core.Destroy(_limitProgressReaderTex);
            _limitProgressReaderTex = new Texture2D(width, height);
        }

        Clear(_limitTempRT!, Color.Clear);
        Lumwick.Platform.Graphics.Blit(limit, _limitTempRT!);
        var limits = ReadBack(_limitTempRT!, ref _limitProgressReaderTex);
        var block = Block(xPercent, yPercent, blockWidthPercent, blockHeightPercent);
        var count = 0;
        for (var y = block.y; y < block.y + block.height; y++)
        {
            for (var x = block.x; x < block.x + block.width; x++)
            {
                var at = y * width + x;
                count += IsPainted(pixels[at], minWhiteValue) && limits[at].a / 255f > minWhiteValue ? 1 : 0;
            }
        }

        var all = block.width * block.height;
        return all == 0 ? 0 : (float)count / all;
    }

    /// <summary>The red value of the progress texture at a coordinate.</summary>
    public float GetProgressTextureRValue(Vector2 coordinate)
    {
        if (_destroyed)
        {
            return 0;
        }

        var pixels = ReadBack(_progressTexture!, ref _progressReaderTex);
        var side = _progressTexture!.Width;
        var (x, y) = (System.Math.Clamp((int)(coordinate.x * side), 0, side - 1),
            System.Math.Clamp((int)(coordinate.y * side), 0, _progressTexture.Height - 1));
        return pixels[y * side + x].r / 255f;
    }

    /// <summary>One stamp of the picture into the canvas.</summary>
    public void RenderToRenderTexture(Vector2 coordinate) => Stamp(_renderTexture!, _material!, coordinate);

    /// <summary>One stamp into the progress texture.</summary>
    public void RenderToProgressTexture(Vector2 coordinate) => Stamp(_progressTexture!, _progressMat!, coordinate);

    /// <summary>
    /// Extra stamps between the previous and the current coordinate when they lie more than the gap distance apart.
    /// </summary>
    public void UVLerpPaint(Action<Vector2> stamp)
    {
        ArgumentNullException.ThrowIfNull(stamp);
        if (_lastUVPos.x < 0 || _lastUVPos.x > 1 || _lastUVPos.y < 0 || _lastUVPos.y > 1)
        {
            return;
        }

        var distance = (_textureCoord - _lastUVPos).Magnitude;
        if (distance <= PaintMaxDistance)
        {
            return;
        }

        var n = (int)(distance / PaintMaxDistance);
        var step = distance / (n + 1);
        var direction = distance < ShortDirection ? Vector2.Zero : (_textureCoord - _lastUVPos) / distance;
        for (var i = 1; i <= n; i++)
        {
            stamp(_lastUVPos + direction * (step * i));
        }
    }

    /// <summary>Places the picture so that the canvas stamp shows exactly what lies under the brush.</summary>
    public void UpdateBrushData(Vector2 coordinate)
    {
        var a = _brushScale * _brushSize;
        var size = (float)_renderTextureSize;
        _material!.SetTextureScale(PropertyId.MainTexture, new Vector2(a * _pictureTextureScale.x / size,
            a * _pictureTextureScale.y / size));
        _material!.SetTextureOffset(PropertyId.MainTexture, coordinate * _pictureTextureScale - _pictureTextureScale
            * (a / (2 * size)));
    }

    /// <summary>Releases every texture and material; painting and readings do nothing until the next Init.</summary>
    public virtual void Destroy()
    {
        _destroyed = true;
        Core.Destroy(_progressReaderTex);
        Core.Destroy(_limitProgressReaderTex);
        RenderTexture.ReleaseTemporary(_limitTempRT);
        Core.Destroy(_progressTexture);
        Core.Destroy(_whiteBrushTexture);
        Core.Destroy(_colorTexture);
        Core.Destroy(_renderTexture);
        Core.Destroy(_material);
        Core.Destroy(_progressMat);
        Core.Destroy(_areaPaintMat);
        Core.Destroy(_areaPaintProgressMat);
        (_progressReaderTex, _limitProgressReaderTex, _limitTempRT, _progressTexture, _whiteBrushTexture) = (null, null, null,
            null, null);
        (_colorTexture, _renderTexture) = (null, null);
    }

    /// <summary>Destroys an object the painter made; null and destroyed ones are ignored.</summary>
    public static void TryDestroy(EngineObject? target) => Core.Destroy(target);

    /// <summary>Adds the stamp's quads around the point through <see cref="Corner"/>.</summary>
    protected abstract void OnDrawEachCoord(float x, float y);

    /// <summary>Makes the four materials from the painter's shader.</summary>
    protected virtual void CreateMaterials()
    {
        var shader = PaintShaders.Require(ShaderName);
        (_material, _progressMat, _areaPaintMat, _areaPaintProgressMat) = (new(shader), new(shader), new(shader), new(shader));
    }

    /// <summary>Half the side of a stamp, in texture coordinates.</summary>
    protected float HalfSide => _brushScale * _brushSize * 0.5f / _renderTextureSize;

    /// <summary>One square quad of the brush around the point.</summary>
    protected void SquareStamp(float x, float y)
    {
        var h = HalfSide;
        Corner(x - h, y - h, 0, 0);
        Corner(x - h, y + h, 0, 1);
        Corner(x + h, y + h, 1, 1);
        Corner(x + h, y - h, 1, 0);
    }

    protected void Corner(float x, float y, float u, float v) => _quads.Corner(new Vector2(x, y), new Vector2(u, v));

    protected void Stamp(RenderTexture target, Material material, Vector2 coordinate)
    {
        UpdateBrushData(coordinate);
        _quads.Begin(target, material, 0);
        OnDrawEachCoord(coordinate.x, coordinate.y);
        _quads.End();
    }

    private void PaintAtHit(bool lerp, bool canvas, bool progress)
    {
        if (HitUVPosition())
        {
            StampStroke(lerp, canvas, progress);
        }

        _lastUVPos = _textureCoord;
    }

    private void PaintAtCoordinate(Vector2 coordinate, bool lerp, bool canvas, bool progress)
    {
        if (_destroyed)
        {
            return;
        }

        _textureCoord = coordinate;
        if (coordinate.x is >= 0 and <= 1 && coordinate.y is >= 0 and <= 1)
        {
            _paintSuccessAction?.Invoke();
            StampStroke(lerp, canvas, progress);
        }

        _lastUVPos = _textureCoord;
    }

    private void StampStroke(bool lerp, bool canvas, bool progress)
    {
        if (canvas)
        {
            RenderToRenderTexture(_textureCoord);
        }

        if (progress)
        {
            RenderToProgressTexture(_textureCoord);
        }

        if (lerp && canvas)
        {
            UVLerpPaint(RenderToRenderTexture);
        }

        if (lerp && progress)
        {
            UVLerpPaint(RenderToProgressTexture);
        }
    }

    private bool IsPainted(Color32 pixel, float minWhiteValue)
    {
        var red = pixel.r / 255f;
        return progressAntiColor ? red < 1 - minWhiteValue : red > minWhiteValue;
    }

    private RectInt Block(float x, float y, float w, float h)
    {
        var (width, height) = (_progressTexture!.Width, _progressTexture.Height);
        var (bx, by) = (System.Math.Clamp((int)(width * x), 0, width), System.Math.Clamp((int)(height * y), 0, height));
        return new RectInt(bx, by, System.Math.Clamp((int)(width * w), 0, width - bx),
            System.Math.Clamp((int)(height * h), 0, height - by));
    }

    private void FillRectangle(RenderTexture target, Material material, Vector2 s, Vector2 e)
    {
        _quads.Begin(target, material, 0);
        _quads.Corner(new Vector2(s.x, s.y), new Vector2(s.x, s.y));
        _quads.Corner(new Vector2(s.x, e.y), new Vector2(s.x, e.y));
        _quads.Corner(new Vector2(e.x, e.y), new Vector2(e.x, e.y));
        _quads.Corner(new Vector2(e.x, s.y), new Vector2(e.x, s.y));
        _quads.End();
    }

    private RenderTexture NewCanvas(Texture? origin, int size)
    {
        var canvas = CreateRenderTexture(size);
        Clear(canvas, Color.Black);
        if (origin is not null)
        {
            Lumwick.Platform.Graphics.Blit(origin, canvas);
        }

        return canvas;
    }

    private RenderTexture CreateSolid(Color color)
    {
        var texture = CreateRenderTexture(SmallSide);
        Clear(texture, color);
        return texture;
    }

    /// <summary>The whole texture read back into the kept readable copy, whose pixels are returned.</summary>
    private static ReadOnlySpan<Color32> ReadBack(RenderTexture source, ref Texture2D? reader)
    {
        // The read-back becomes the reader, rather than being copied into the last one.
        var read = Lumwick.Platform.Graphics.ReadPixels(source);
        if (reader.IsAlive())
        {
            reader.DestroyNow();
        }

        reader = read;
        return read.EditPixels<Color32>();
    }

    /// <summary>The property ids of the brush shaders.</summary>
    protected static class Properties
    {
        public static readonly PropertyId Brush = "_Brush";
    }
}
