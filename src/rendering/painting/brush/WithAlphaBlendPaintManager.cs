using Tarnel;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Paints several colours or pictures in turn and keeps them all: strokes go only into a cover painter's progress texture,
/// the mask of the current colour, and a blend lays the colour through that mask over a cache of everything painted before.
/// Changing the colour or picture first bakes the result into the cache and empties the mask.
/// </summary>
public sealed class WithAlphaBlendPaintManager
{
    public const string BlendShader = "Lumwick/BlendColor";

    /// <summary>The measurement threshold of the whole-texture progress, whatever the caller asks for.</summary>
    private const float WholeProgressThreshold = 0.999f;

    private static readonly PropertyId ColorTex = "_ColorTex";
    private static readonly PropertyId MainTex2 = "_MainTex2";

    private static WithAlphaBlendPaintManager? _instance;

    private PaintType _paintType = PaintType.Model;
    private Color _backgroundColor;
    private Material? _blendMaterial;
    private RenderTexture? _resultRenderTexture;
    private RenderTexture? _cacheRenderTexture;

    static WithAlphaBlendPaintManager() => Engine.Stopped += static () => _instance = null;

    /// <summary>Which cover painter the blend painter drives.</summary>
    public enum PaintType
    {
        Model = 0,
        UI = 1,
    }

    public static WithAlphaBlendPaintManager Instance => _instance ??= new WithAlphaBlendPaintManager();

    /// <summary>The cover painter whose progress texture is the mask.</summary>
    public CoverPaintBase CoverPaintManager => _paintType == PaintType.UI ? UIPaintManager.Instance
        : NoAlphaCoverPaintManager.Instance;

    public Vector2 TextureCoord => CoverPaintManager.TextureCoord;

    public float PaintMaxDistance
    {
        get => CoverPaintManager.PaintMaxDistance;
        set => CoverPaintManager.PaintMaxDistance = value;
    }

    public void ChangePaintType(PaintType type) => _paintType = type;

    public void Init(string modelName, Texture brush, Texture picture, Texture? origin, PaintType type, float brushScale,
        Camera? camera, int size) =>
        Init(modelName, brush, picture, origin, Color.White, type, brushScale, camera, size);

    public void Init(string modelName, Texture brush, Texture picture, Texture? origin, Color background, PaintType type,
        float brushScale, Camera? camera, int size)
    {
        _paintType = type;
        Init(modelName, brush, picture, origin, background, brushScale, camera, size);
    }

    /// <summary>Prepares the driven painter, the cache (from the origin), the result and the blend.</summary>
    public void Init(string modelName, Texture brush, Texture picture, Texture? origin, Color background, float brushScale,
        Camera? camera, int size)
    {
        var painter = CoverPaintManager;
        painter.Init(modelName, brush, picture, origin, brushScale, camera, size);
        _backgroundColor = new Color(background.r, background.g, background.b, 0);
        _resultRenderTexture = painter.CreateRenderTexture(size);
        _cacheRenderTexture = painter.CreateRenderTexture(size);
        Blit(origin, _cacheRenderTexture, true);
        _blendMaterial = new Material(PaintShaders.Require(BlendShader));
        _blendMaterial.SetTexture(ColorTex, painter.GetProgressTexture());
        _blendMaterial.SetTexture(PropertyId.MainTexture, _cacheRenderTexture);
        _blendMaterial.SetTexture(MainTex2, picture);
        _blendMaterial.SetTextureScale(MainTex2, new Vector2(1, 1));
        Render(true);
        SaveToCache();
    }

    public void Painting(Vector2 screenPosition, bool lerp)
    {
        CoverPaintManager.PaintingProgress(screenPosition, lerp);
        Render(false);
    }

    public void PaintingByUV(Vector2 coordinate, bool lerp)
    {
        CoverPaintManager.PaintingProgressByUV(coordinate, lerp);
        Render(false);
    }

    public void AreaPaint(Vector2 start, Vector2 end)
    {
        CoverPaintManager.AreaPaint(start, end, true);
        Render(false);
    }

    public void EndPaint() => CoverPaintManager.EndPaint();

    /// <summary>Keeps what is painted and paints one colour from now on.</summary>
    public void SetPaintColor(Texture brush, Color color, bool changeBrushSize)
    {
        SaveToCache();
        var painter = CoverPaintManager;
        painter.SetPaintColor(brush, color, changeBrushSize);
        _blendMaterial?.SetTexture(MainTex2, painter.ColorTexture);
    }

    /// <summary>Keeps what is painted and paints the picture from now on.</summary>
    public void SetBrushTexture(Texture brush, Texture picture, bool changeBrushSize)
    {
        SaveToCache();
        CoverPaintManager.SetBrushTexture(brush, picture, changeBrushSize);
        _blendMaterial?.SetTexture(MainTex2, picture);
    }

    public void SetPaintTextureScale(Vector2 scale) => _blendMaterial?.SetTextureScale(MainTex2, scale);

    /// <summary>Starts again from the origin.</summary>
    public void ResetPaint(Texture? origin)
    {
        CoverPaintManager.ResetProgressTexture();
        Blit(origin, _cacheRenderTexture!, true);
        Render(true);
    }

    /// <summary>Blends the cache with the current colour through the mask into the result.</summary>
    public void Render(bool clearColor)
    {
        if (_blendMaterial.IsAlive() && _cacheRenderTexture.IsAlive() && _resultRenderTexture.IsAlive())
        {
            Blit(_cacheRenderTexture, _resultRenderTexture, _blendMaterial, clearColor);
        }
    }

    /// <summary>Bakes the result into the cache and empties the mask.</summary>
    public void SaveToCache()
    {
        Render(false);
        if (_resultRenderTexture.IsAlive() && _cacheRenderTexture.IsAlive())
        {
            Blit(_resultRenderTexture, _cacheRenderTexture, true);
        }

        CoverPaintManager.ResetProgressTexture();
    }

    public RenderTexture? GetResultRenderTexture() => _resultRenderTexture;

    /// <summary>The painted share of the whole mask, measured strictly: a mask pixel counts only when all but white.</summary>
    public float GetProgress(float minWhiteValue) => CoverPaintManager.GetProgress(WholeProgressThreshold);

    public float GetProgress(float xPercent, float yPercent, float widthPercent, float heightPercent, float minWhiteValue) =>
        CoverPaintManager.GetProgress(xPercent, yPercent, widthPercent, heightPercent, minWhiteValue);

    public float GetProgress(float xPercent, float yPercent, float widthPercent, float heightPercent, Texture limit,
        float minWhiteValue) =>
        CoverPaintManager.GetProgress(xPercent, yPercent, widthPercent, heightPercent, limit, minWhiteValue);

    public void SetUVIndex(int index) => CoverPaintManager.SetUVIndex(index);

    public void SetBrushScale(float scale) => CoverPaintManager.SetBrushScale(scale);

    /// <summary>Clears the target (colour only with clearColor) and copies the source over it.</summary>
    public static void Blit(Texture? source, RenderTexture target, bool clearColor)
    {
        ArgumentNullException.ThrowIfNull(target);
        Clear(target, clearColor, Color.Clear);
        if (source is not null)
        {
            Lumwick.Platform.Graphics.Blit(source, target);
        }
    }

    /// <summary>
    /// Clears the target to the background colour (colour only with clearColor) and draws the source through the material.
    /// </summary>
    public void Blit(Texture source, RenderTexture target, Material material, bool clearColor)
    {
        ArgumentNullException.ThrowIfNull(target);
        Clear(target, clearColor, _backgroundColor);
        Lumwick.Platform.Graphics.Blit(source, target, material, 0);
    }

    /// <summary>Clears colour and depth of the target.</summary>
    public static void ClearRenderTexture(RenderTexture target, Color color)
    {
        ArgumentNullException.ThrowIfNull(target);
        Clear(target, true, color);
    }

    /// <summary>Releases the blend and both cover painters.</summary>
    public void Destroy()
    {
        Core.Destroy(_blendMaterial);
        Core.Destroy(_resultRenderTexture);
        Core.Destroy(_cacheRenderTexture);
        (_blendMaterial, _resultRenderTexture, _cacheRenderTexture) = (null, null, null);
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }

        UIPaintManager.Instance.Destroy();
        NoAlphaCoverPaintManager.Instance.Destroy();
    }

    public static void TryDestroy(EngineObject? target) => Core.Destroy(target);

    private static void Clear(RenderTexture target, bool clearColor, Color color)
    {
        using var commands = CommandList.Rent(nameof(Blit));
        commands.SetRenderTarget(target);
        commands.ClearTarget(clearColor ? ClearFlags.Color | ClearFlags.Depth : ClearFlags.Depth, color);
        Lumwick.Platform.Graphics.Execute(commands);
    }
}
