namespace DropWater;

/// <summary>
/// Shows the water: the drops, drawn at half the main camera's size, on a refracting quad whose material also gets a picture
/// of the background, taken once at full size.
/// </summary>
public sealed class ImageController : SceneBehaviour
{
    private const float WaterScale = 0.5f;
    private const float BackgroundScale = 1;

    private static readonly int MainTexId = PropertyId.Of("_MainTex");
    private static readonly int BackgroundTexId = PropertyId.Of("_BackgroundTex");

    [Authored] public bool isFirstRender = true;
    [Authored] public CameraCollection? backgroundCollection;
    [Authored] public MeshRenderer? backgroundRenderer;
    [Authored] public HideFlags backgroundHideFlags = HideFlags.HideInHierarchy;
    [Authored] public CameraCollection? waterCollection;
    [Authored] public MeshRenderer? waterRenderer;
    [Authored] public HideFlags waterHideFlags = HideFlags.HideInHierarchy;

    /// <summary>How many times the background camera was asked to draw.</summary>
    public int BackgroundCaptures { get; private set; }

    public void SetTexture()
    {
        if (waterRenderer.IsAlive())
        {
            waterRenderer.SharedMaterial.SetTexture(MainTexId, waterCollection?.RenderTexture);
            waterRenderer.SharedMaterial.SetTexture(BackgroundTexId, backgroundCollection?.RenderTexture);
        }

        if (backgroundRenderer.IsAlive())
        {
            backgroundRenderer.SharedMaterial.SetTexture(MainTexId, backgroundCollection?.RenderTexture);
        }
    }

    /// <summary>Scales the node to the world size of the camera's view.</summary>
    public void SetRendererScale(Camera camera, SceneNode node)
    {
        var size = camera.ViewportToWorldPoint(new Vector3(1, 1, 1)) - camera.ViewportToWorldPoint(new Vector3(0, 0, 0));
        node.Transform.localScale = new Vector3(size.x, size.y, 1);
    }

    protected override void OnCreated()
    {
        if (backgroundRenderer.IsAlive())
        {
            backgroundRenderer.Node.HideFlags = backgroundHideFlags;
        }

        if (waterRenderer.IsAlive())
        {
            waterRenderer.Node.HideFlags = waterHideFlags;
        }

        waterCollection?.RebuildRenderTexturesAll(WaterScale);
        backgroundCollection?.RebuildRenderTexturesAll(BackgroundScale);
        SetTexture();
    }

    protected override void OnStart()
    {
        if (backgroundCollection?.camera is { } background && backgroundRenderer.IsAlive())
        {
            SetRendererScale(background, backgroundRenderer.Node);
        }

        if (waterCollection?.camera is { } water && waterRenderer.IsAlive())
        {
            SetRendererScale(water, waterRenderer.Node);
        }

        if (isFirstRender && backgroundCollection.IsAlive())
        {
            BackgroundCaptures++;
            backgroundCollection.PlayRenderer();
        }
    }
}
