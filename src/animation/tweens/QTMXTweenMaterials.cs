/*
 * Drives one property of a renderer's material from the currentValue that the base tween works
 * out. FindTarget stores the renderer or material, and UpdateTweener writes to it only while it is
 * alive and accumulatedTime has reached startDelay. The three tweens differ in where their start
 * comes from: the float tween takes its vectors as given, the alpha tween copies its own two
 * fields into them, and the texture tween can read the present scale.
 */
namespace Lumwick.Orvu.Animation;

/// <summary>Tweens a float of the material of the renderer on <see cref="QTMXTweenBase.targetTransform"/>'s node.</summary>
public sealed class QTMXTweenMaterialFloat : QTMXTweenBase
{
    public string shaderFloatKey = "";

    private Renderer? _renderer;

    public QTMXTweenBase Init(Vector3 start, Vector3 end, float time, float delay, bool autoPlay, string floatName)
    {
        // Set before the inherited Init, so the name is in place should that call start the pass
        // at once.
        shaderFloatKey = floatName;
        return Init(start, end, time, delay, autoPlay);
    }

    public QTMXTweenBase InitAutoDestroyNode(Vector3 start, Vector3 end, float time, float delay, bool autoPlay, string floatName)
    {
        shaderFloatKey = floatName;
        return InitAutoDestroyNode(start, end, time, delay, autoPlay);
    }

    public QTMXTweenBase InitAutoDestroyComponent(Vector3 start, Vector3 end, float time, float delay, bool autoPlay,
        string floatName)
    {
        shaderFloatKey = floatName;
        return InitAutoDestroyComponent(start, end, time, delay, autoPlay);
    }

    protected override void FindTarget() => _renderer = targetTransform?.Node.GetComponent<Renderer>();

    /// <summary>
    /// Empty, so the material's present float is never read here and fromValue stays as it was
    /// given.
    /// </summary>
    protected override void PreStart()
    {
    }

    protected override void UpdateTweener()
    {
        if (_renderer.IsAlive() && accumulatedTime >= startDelay)
            _renderer.Material.SetFloat(shaderFloatKey, currentValue.x);
    }

    protected override void OnFrame() => base.OnFrame();
}

/// <summary>
/// Tweens the alpha of the colour "_Color" of the mesh renderer's material on the node, keeping its red, green and blue.
/// </summary>
public sealed class QTMXTweenMaterialColorAlpha : QTMXTweenBase
{
    /// <summary>
    /// Passed to the material unscaled, unlike the alpha of QTMXTweenColor, which is divided by
    /// 255.
    /// </summary>
    public float alphaFromValue;
    public float alphaToValue = 1;

    private static readonly PropertyId ColorProperty = "_Color";

    private MeshRenderer? _renderer;
    /// <summary>
    /// Red, green and blue as they were when FindTarget ran; each write puts them back, undoing
    /// changes other code made to them meanwhile.
    /// </summary>
    private Color _color;

    protected override bool AdmitsBursts => false;

    protected override void FindTarget()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer is not null)
            _color = _renderer.Material.GetColor(ColorProperty);
    }

    /// <summary>
    /// Replaces the x of whatever vectors the tween was set up with; y and z play no part in the
    /// write.
    /// </summary>
    protected override void PreStart()
    {
        fromValue.x = alphaFromValue;
        toValue.x = alphaToValue;
    }

    protected override void UpdateTweener()
    {
        if (_renderer.IsAlive() && accumulatedTime >= startDelay)
            _renderer.Material.SetColor(ColorProperty, _color with { a = currentValue.x });
    }

    protected override void OnFrame() => base.OnFrame();
}

/// <summary>Scales the main texture of the mesh renderer's material about its centre.</summary>
public sealed class QTMXTweenUV : QTMXTweenBase
{
    public bool useSameXValueToWidthAndHeight;

    private static readonly PropertyId MainTexture = "_MainTex";

    private Material? _material;

    protected override bool AdmitsBursts => false;

    protected override void FindTarget() => _material = targetTransform?.Node.GetComponent<MeshRenderer>()?.Material;

    protected override void PreStart()
    {
        if (_material is null)
            return;

        var scale = _material.GetTextureScale(MainTexture);
        startingValue = new(scale.x, scale.y, 0);
        if (useCurrentValueAsStartingValue)
            fromValue = startingValue;
    }

    /// <summary>
    /// The flag is cleared after the base start, so that code still sees it as set and later steps
    /// see false.
    /// </summary>
    protected override void OnStart()
    {
        base.OnStart();
        useRelativeValueBasedOnStartingValue = false;
    }

    protected override void UpdateTweener()
    {
        if (!_material.IsAlive() || accumulatedTime < startDelay)
            return;

        var scale = useSameXValueToWidthAndHeight ? new Vector2(currentValue.x, currentValue.x) : new Vector2(currentValue.x,
            currentValue.y);
        _material.SetTextureScale(MainTexture, scale);
        // Keeps the centre in place: at scale 2 the offset is (2 - 1) * -0.5 = -0.5, and the
        // middle coordinate 0.5 maps to 0.5 * 2 - 0.5 = 0.5. An offset the material already had is
        // overwritten.
        _material.SetTextureOffset(MainTexture, (scale - Vector2.One) * -0.5f);
    }

    protected override void OnFrame() => base.OnFrame();
}
