/*
 * Connects the shared property motions to interface components. Each class names its component
 * through Target and supplies Load and Store for one property, leaving timing and easing to its
 * base. The fades work on the alpha channel alone, so they read the current colour back on every
 * write. The gradient motion differs in having neither Target nor Load: it receives a finished
 * colour and finds its image itself.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace CobaltMarten;

/// <summary>Eases the alpha of a canvas group.</summary>
public sealed class IN_MotionCanvasGroupFade : IN_FloatPropertyMotion<CanvasGroup>
{
    public ComponentRef? canvasGroup;

    /// <summary>
    /// The handle can hold components of other types, so the value goes out as a plain object and
    /// narrowing it to the type that Load and Store take is left to the base class.
    /// </summary>
    protected override object? Target => canvasGroup.Read();

    protected override float Load(CanvasGroup target) => target.Alpha;

    protected override void Store(CanvasGroup target, float value) => target.Alpha = value;
}

/// <summary>Eases the colour of any interface graphic.</summary>
public sealed class IN_MotionGraphicColor : IN_ColorPropertyMotion<Graphic>
{
    public ComponentRef? graphic;

    protected override object? Target => graphic.Read();

    protected override Color Load(Graphic target) => target.Color;

    protected override void Store(Graphic target, Color value) => target.Color = value;
}

/// <summary>Eases the alpha of any interface graphic.</summary>
public sealed class IN_MotionGraphicFade : IN_FloatPropertyMotion<Graphic>
{
    public ComponentRef? graphic;

    protected override object? Target => graphic.Read();

    protected override float Load(Graphic target) => target.Color.a;

    /// <summary>
    /// Starting from the colour of the moment keeps red, green and blue as they are, even if
    /// something else changed them since the last step. A colour motion on the same graphic would
    /// still contend for the alpha, because it writes all four channels.
    /// </summary>
    protected override void Store(Graphic target, float value) => target.Color = target.Color.WithAlpha(value);
}

/// <summary>Eases an image's colour.</summary>
public sealed class IN_MotionImageColor : IN_ColorPropertyMotion<Image>
{
    public ComponentRef? image;

    protected override object? Target => image.Read();

    protected override Color Load(Image target) => target.Color;

    protected override void Store(Image target, Color value) => target.Color = value;
}

/// <summary>Eases the alpha of an image.</summary>
public sealed class IN_MotionImageFade : IN_FloatPropertyMotion<Image>
{
    public ComponentRef? image;

    protected override object? Target => image.Read();

    protected override float Load(Image target) => target.Color.a;

    protected override void Store(Image target, float value) => target.Color = target.Color.WithAlpha(value);
}

/// <summary>Eases how much of an image is filled.</summary>
public sealed class IN_MotionImageFillAmount : IN_FloatPropertyMotion<Image>
{
    public ComponentRef? image;

    protected override object? Target => image.Read();

    protected override float Load(Image target) => target.FillAmount;

    /// <summary>
    /// The value is handed on as it comes, with no clamp at this point.
    /// </summary>
    protected override void Store(Image target, float value) => target.FillAmount = value;
}

/// <summary>Takes an image through a gradient.</summary>
public sealed class IN_MotionImageGradient : IN_GradientPropertyMotion
{
    public ComponentRef? image;

    /// <summary>
    /// The image is looked up at each write. If it is gone, or the handle holds another type of
    /// component, the step is skipped without a report.
    /// </summary>
    protected override void Store(Color color) => (image.Read().IfAlive() as Image)?.Color = color;
}
