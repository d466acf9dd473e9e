using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Animation;

/// <summary>
/// Tweens a colour on a 0 to 255 scale: of a UI graphic, or of a renderer's material (its main colour, or the colour named
/// <see cref="shaderColorKey"/>). Red, green and blue are the vectors' components; alpha has values and a curve of its own.
/// </summary>
public sealed class QTMXTweenColor : QTMXTweenBase
{
    private const float Full = 255;

    public Graphic? uiImageTarget;
    public Renderer? rendererTarget;
    public bool useUIImage;
    public bool useRenderer;
    public bool useShader;
    public string shaderColorKey = "_Color";
    public float alphaFromValue;
    public float alphaToValue;
    public KeyframeCurve animationAlphaCurve = new(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 1, 0));

    [NotAuthored] public float alphaCurrentValue;
    [NotAuthored] public float alphaDiffValue;
    [NotAuthored] public Vector4 lastColor;

    /// <summary>Sets the pass up from colours whose fourth component is the alpha.</summary>
    public QTMXTweenBase Init(Vector4 start, Vector4 end, float time, float delay, bool autoPlay)
    {
        alphaFromValue = start.w;
        alphaToValue = end.w;
        return base.Init(new Vector3(start.x, start.y, start.z), new Vector3(end.x, end.y, end.z), time, delay, autoPlay);
    }

    public QTMXTweenBase InitAutoDestroyNode(Vector4 start, Vector4 end, float time, float delay, bool autoPlay)
    {
        Log.Info("Color init is called", this);
        alphaFromValue = start.w;
        alphaToValue = end.w;
        return base.InitAutoDestroyNode(new Vector3(start.x, start.y, start.z), new Vector3(end.x, end.y, end.z), time, delay,
            autoPlay);
    }

    protected override void FindTarget()
    {
        uiImageTarget ??= (Graphic?)GetComponent<Image>() ?? GetComponent<RawImage>();
        if (uiImageTarget is null && rendererTarget is null)
            rendererTarget = GetComponent<Renderer>();

        if (uiImageTarget is null && rendererTarget is null)
        {
            isTweenerPlaying = false;
            autoPlay = false;
            return;
        }

        if (!useUIImage && !useRenderer)
            (useUIImage, useRenderer) = uiImageTarget is not null ? (true, false) : (false, true);
    }

    protected override void PreStart()
    {
        if (!useCurrentValueAsStartingValue || Read() is not { } color)
            return;

        fromValue = new Vector3(color.r, color.g, color.b) * Full;
        alphaFromValue = color.a * Full;
    }

    /// <summary>The alpha's difference is worked out with every pass, so that new alpha values from code take effect.</summary>
    protected override QTMXTweenBase Init()
    {
        alphaDiffValue = alphaToValue - alphaFromValue;
        return base.Init();
    }

    protected override void PostCurrentValueCalculation() =>
        alphaCurrentValue = GetValueBasedOnAnimationCurve(animationAlphaCurve, alphaDiffValue, alphaFromValue);

    protected override void UpdateTweener()
    {
        if (accumulatedTime < startDelay)
            return;

        lastColor = new Vector4(currentValue.x, currentValue.y, currentValue.z, alphaCurrentValue) / Full;
        var color = new Color(lastColor.x, lastColor.y, lastColor.z, lastColor.w);
        if (useUIImage)
        {
            if (uiImageTarget.IsAlive())
                uiImageTarget.Color = color;
        }
        else if (rendererTarget.IsAlive())
        {
            if (useShader)
                rendererTarget.Material.SetColor(shaderColorKey, color);
            else
                rendererTarget.Material.Color = color;
        }
    }

    private Color? Read() =>
        useUIImage ? uiImageTarget?.Color
        : useShader ? rendererTarget?.Material.GetColor(shaderColorKey)
        : rendererTarget?.Material.Color;

    protected override void OnFrame() => base.OnFrame();
}
