/*
 * Ties the shared easing of the property motion bases to one property of a camera, light or
 * sprite. At the begin the property is loaded into _result, the easing works on that, and DoGoto
 * stores it back after each step. The target is looked up anew each time, so one that is lost
 * midway matters at the next step: camera and light motions then skip the write, while the sprite
 * colour and fade motions fail. The gradient motion loads nothing first.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Eases a camera's field of view.</summary>
public sealed class IN_MotionCameraFieldOfView : IN_FloatPropertyMotion<Camera>
{
    public ComponentRef? camera;

    protected override object? Target => camera.Read();

    protected override MissingTarget WhenMissing => MissingTarget.Ignore;

    protected override float Load(Camera target) => target.FieldOfView;

    protected override void Store(Camera target, float value) => target.FieldOfView = value;
}

/// <summary>Eases the size of an orthographic camera, and fails on any other.</summary>
public sealed class IN_MotionCameraOrthoSize : IN_FloatPropertyMotion<Camera>
{
    public ComponentRef? camera;

    protected override object? Target => camera.Read();

    protected override MissingTarget WhenMissing => MissingTarget.Ignore;

    /// <summary>
    /// A perspective camera leaves _result as it was; the failure comes at the first Store, not
    /// here.
    /// </summary>
    protected override float Load(Camera target) => target.Orthographic ? target.OrthographicSize : _result.Value;

    protected override void Store(Camera target, float value)
    {
        // Checked at every step, as the projection can change during the run. WhenMissing covers
        // only an absent camera.
        if (target.Orthographic)
            target.OrthographicSize = value;
        else
            FailUnexpectedly();
    }
}

/// <summary>Eases a light's colour.</summary>
public sealed class IN_MotionLightColor : IN_ColorPropertyMotion<Light>
{
    public ComponentRef? light;

    protected override object? Target => light.Read();

    protected override MissingTarget WhenMissing => MissingTarget.Ignore;

    protected override Color Load(Light target) => target.Color;

    protected override void Store(Light target, Color value) => target.Color = value;
}

/// <summary>Eases a light's intensity.</summary>
public sealed class IN_MotionLightIntensity : IN_FloatPropertyMotion<Light>
{
    public ComponentRef? light;

    protected override object? Target => light.Read();

    protected override MissingTarget WhenMissing => MissingTarget.Ignore;

    protected override float Load(Light target) => target.Intensity;

    protected override void Store(Light target, float value) => target.Intensity = value;
}

/// <summary>Eases a sprite's colour.</summary>
public sealed class IN_MotionSpriteRendererColor : IN_ColorPropertyMotion<SpriteRenderer>
{
    public ComponentRef? spriteRenderer;

    protected override object? Target => spriteRenderer.Read();

    protected override Color Load(SpriteRenderer target) => target.Color;

    protected override void Store(SpriteRenderer target, Color value) => target.Color = value;
}

/// <summary>Eases the alpha of a sprite.</summary>
public sealed class IN_MotionSpriteRendererFade : IN_FloatPropertyMotion<SpriteRenderer>
{
    public ComponentRef? spriteRenderer;

    protected override object? Target => spriteRenderer.Read();

    protected override float Load(SpriteRenderer target) => target.Color.a;

    /// <summary>
    /// Reads the colour again at each step, so red, green and blue set elsewhere meanwhile survive:
    /// (1, 0.5, 0, 1) with 0.25 becomes (1, 0.5, 0, 0.25).
    /// </summary>
    protected override void Store(SpriteRenderer target, float value) => target.Color = target.Color.WithAlpha(value);
}

/// <summary>Takes a sprite through a gradient.</summary>
public sealed class IN_MotionSpriteRendererGradient : IN_GradientPropertyMotion
{
    public ComponentRef? spriteRenderer;

    /// <summary>
    /// Another kind of component casts to null, and the assignment is skipped without failing the
    /// motion.
    /// </summary>
    protected override void Store(Color color) => (spriteRenderer.Read().IfAlive() as SpriteRenderer)?.Color = color;
}
