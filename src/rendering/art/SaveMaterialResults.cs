namespace Art;

/// <summary>Bakes what a material makes of a texture, once when enabled, into a texture that the node's material shows.</summary>
public sealed class SaveMaterialResults : SceneBehaviour
{
    private static readonly int MainTexId = PropertyId.Of("_MainTex");

    /// <summary>Whose pass 0 processes the source.</summary>
    [Authored] public Material? ProcessingMaterial;
    public RenderTexture? ResultsRT;
    [Authored] public Texture? SourceTex;
    public Texture2D? ResultsTex;

    /// <summary>Draws the source through the processing material into <see cref="ResultsRT"/>, which it returns.</summary>
    public RenderTexture? OnRenderTexProcessing(Texture source)
    {
        ResultsRT?.DestroyNow();
        ResultsRT = new RenderTexture(new RenderTextureDescriptor(source.Width, source.Height))
        {
            Name = "ResultsRT",
            FilterMode = FilterMode.Bilinear,
        };
        Graphics.Blit(source, ResultsRT, ProcessingMaterial, 0);
        return ResultsRT;
    }

    /// <summary>A readable copy of the texture; none for none.</summary>
    public Texture2D? getTexture2d(RenderTexture? renderT) => renderT.IsAlive() ? renderT.ReadBack() : null;

    protected override void OnEnabled()
    {
        if (!SourceTex.IsAlive() || !ProcessingMaterial.IsAlive())
        {
            EngineLog.Error($"'{Node.Name}' has nothing to bake: it needs a source texture and a processing material.", this);
            return;
        }

        ResultsTex?.DestroyNow();
        ResultsTex = getTexture2d(OnRenderTexProcessing(SourceTex));
        if (Node.GetComponent<Renderer>() is { } renderer)
        {
            renderer.Material.SetTexture(MainTexId, ResultsTex);
        }
    }

    protected override void OnDestroyed()
    {
        ResultsRT?.DestroyNow();
        ResultsTex?.DestroyNow();
    }
}
