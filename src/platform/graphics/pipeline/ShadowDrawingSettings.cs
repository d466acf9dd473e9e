namespace Lumwick.Platform;

/// <summary>Which shadow casters <see cref="RenderContext.DrawShadows"/> draws: those of one culling, for one of its lights.</summary>
public readonly record struct ShadowDrawingSettings(CullingResults Culling, int LightIndex)
{
    /// <summary>The tag of the shader passes that draw a caster into a shadow map.</summary>
    public const string PassTag = "ShadowCaster";

    internal static readonly string[] PassTags = [PassTag];
}
