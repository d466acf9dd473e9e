using Lumwick.Orvu.MathLib;
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>Cover painting on a 3D model with square stamps that lay the picture without its transparency.</summary>
public sealed class NoAlphaCoverPaintManager : CoverPaintBase
{
    private static NoAlphaCoverPaintManager? _instance;

    static NoAlphaCoverPaintManager() => Engine.Stopped += static () => _instance = null;

    public static NoAlphaCoverPaintManager Instance => _instance ??= new NoAlphaCoverPaintManager();

    protected override string ShaderName => "Lumwick/Pomaret/TextureBrushNoAlpha";

    public override void Destroy()
    {
        base.Destroy();
        _instance = null;
    }

    protected override void OnDrawEachCoord(float x, float y) => SquareStamp(x, y);
}

/// <summary>Cover painting on a 3D model with round stamps, sixteen-sided discs, that keep the picture's transparency.</summary>
public sealed class WithAlphaCoverPaintManager : CoverPaintBase
{
    private const int RimPoints = 16;
    private const float RimStep = 22.5f * MathF.PI / 180;

    private static WithAlphaCoverPaintManager? _instance;

    static WithAlphaCoverPaintManager() => Engine.Stopped += static () => _instance = null;

    public static WithAlphaCoverPaintManager Instance => _instance ??= new WithAlphaCoverPaintManager();

    protected override string ShaderName => "Lumwick/Pomaret/TextureBrushWithAlpha";

    public override void Destroy()
    {
        base.Destroy();
        _instance = null;
    }

    /// <summary>Eight quads, each the centre and three rim points, from the top round clockwise.</summary>
    protected override void OnDrawEachCoord(float x, float y)
    {
        var h = HalfSide;
        for (var k = 0; k < RimPoints; k += 2)
        {
            Corner(x, y, 0.5f, 0.5f);
            for (var j = k; j <= k + 2; j++)
            {
                var (sin, cos) = MathF.SinCos(RimStep * (j % RimPoints));
                Corner(x + h * sin, y + h * cos, 0.5f + 0.5f * sin, 0.5f + 0.5f * cos);
            }
        }
    }
}

/// <summary>Cover painting on an interface image, found by the interface's own raycast.</summary>
public sealed class UIPaintManager : CoverPaintBase
{
    private static UIPaintManager? _instance;

    private readonly List<RaycastResult> _hitResults = [];

    static UIPaintManager() => Engine.Stopped += static () => _instance = null;

    public static UIPaintManager Instance => _instance ??= new UIPaintManager();

    protected override string ShaderName => "Lumwick/Pomaret/TextureBrush";

    /// <summary>The picture that canvas stamps copy from.</summary>
    public void SetPaintTexture(Texture texture) => _material!.SetTexture(PropertyId.MainTexture, texture);

    public void RenderToRenderTexture() => RenderToRenderTexture(_textureCoord);

    public void RenderToProgressTexture() => RenderToProgressTexture(_textureCoord);

    /// <summary>Where the screen position lies on the first interface element whose name holds the model name.</summary>
    public override Vector2 ScreenPosToUV(Vector2 screenPosition)
    {
        _hitResults.Clear();
        if (EventSystem.Current is not { } events)
        {
            return Miss;
        }

        events.RaycastAll(new PointerEventData(events) { Position = screenPosition }, _hitResults);
        foreach (var result in _hitResults)
        {
            if (result.Node is { } node && _modelName is not null && node.Name.Contains(_modelName, StringComparison.Ordinal))
            {
                return UIMath.ScreenPositionToUV(screenPosition, node, _camera);
            }
        }

        return Miss;
    }

    public override void Destroy()
    {
        base.Destroy();
        _instance = null;
    }

    protected override void OnDrawEachCoord(float x, float y) => SquareStamp(x, y);
}
