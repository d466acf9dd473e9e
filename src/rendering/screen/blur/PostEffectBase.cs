namespace Tarnel.Rendering;

/// <summary>A camera post effect with one shader, whose material is made on first use.</summary>
public abstract class PostEffectBase : SceneBehaviour, IImageEffect
{
    [Authored] public Shader? shader;
    private Material? _material;

    /// <summary>Null without a shader, or with one that the device does not support.</summary>
    public Material? _Material => _material.IsAlive() ? _material : _material = GenerateMaterial(shader);

    public abstract void ProcessImage(RenderTexture source, RenderTexture destination);

    protected static Material? GenerateMaterial(Shader? shader) =>
        shader.IsAlive() && shader.IsSupported ? new Material(shader) { HideFlags = HideFlags.DontSave } : null;
}
