namespace Tarnel.Rendering;

/// <summary>
/// A blurred backdrop: when enabled, its cameras draw once into a texture, which is blurred into <see cref="destRT"/> and shown
/// on this node's quad, placed to fill the view of <see cref="TargetCam"/> near its far plane.
/// </summary>
public sealed class FrameBlurEffect : SeparableBlurSettings
{
    internal const string MissingShader = "BlurShader必须设置值";
    private const int DepthBits = 24;

    [Authored] public Shader? BlurShader;
    [Authored] public List<Camera> BlurCameras = [];
    [Authored] public Material? FrameBlurMaterial;
    [Authored] public Camera? TargetCam;
    [Authored] public float len = 1;
    [Authored] public bool isDisableBlurCam = true;
    public Material? material;
    public RenderTexture? destRT;
    public RenderTexture? sourceRT;
    public float angle;
    public float scale;
    public float camelen;

    public FrameBlurEffect() => (DownSampleNum, BlurSpreadSize, BlurIterations) = (2, 3, 1);

    public void SetRenderTextureBlur()
    {
        // Each enabling makes its material anew: the one of the last is not kept.
        material?.DestroyNow();
        material = null;
        if (!BlurShader.IsAlive())
        {
            EngineLog.Error(MissingShader, this);
        }
        else
        {
            material = new Material(BlurShader) { HideFlags = HideFlags.DontSave };
        }

        sourceRT = new RenderTexture(new RenderTextureDescriptor(Screen.Width, Screen.Height,
            DepthFormat: DepthFormatOf(DepthBits)));
        var divisor = TargetDivisor(DownSampleNum);
        destRT = new RenderTexture(new RenderTextureDescriptor(
            System.Math.Max(Screen.Width / divisor, 1), System.Math.Max(Screen.Height / divisor, 1),
            DepthFormat: DepthFormatOf(DepthBits)));
        foreach (var camera in BlurCameras)
        {
            if (camera.IsAlive())
            {
                camera.TargetTexture = sourceRT;
                camera.Render();
            }
        }

        OnRenderTexBlur(sourceRT);
        if (FrameBlurMaterial.IsAlive())
        {
            FrameBlurMaterial.MainTexture = destRT;
        }

        CreatBackground();
        foreach (var camera in BlurCameras)
        {
            if (camera.IsAlive())
            {
                camera.TargetTexture = null;
                camera.Enabled &= !isDisableBlurCam;
            }
        }
    }

    public RenderTexture? OnRenderTexBlur(RenderTexture sourceRT)
    {
        if (material.IsAlive() && destRT is not null)
        {
            RunBlur(material, sourceRT, destRT, maskNeedsTexture: true);
        }

        return destRT;
    }

    /// <summary>
    /// Places this node as a backdrop that fills the view of <see cref="TargetCam"/>, whatever its parents' scale.
    /// </summary>
    public void CreatBackground()
    {
        if (!TargetCam.IsAlive())
        {
            return;
        }

        var camera = TargetCam;
        Transform.localPosition = Vector3.Zero;
        float halfHeight;
        if (camera.Orthographic)
        {
            halfHeight = camera.OrthographicSize;
        }
        else
        {
            angle = camera.FieldOfView * 0.5f;
            halfHeight = (camera.FarClip - len) * MathF.Tan(angle * MathF.PI / 180);
        }

        scale = 2 * halfHeight;
        camelen = camera.FarClip - len;
        Transform.position = camera.Transform.position + camera.Transform.Forward * camelen;
        Transform.rotation = camera.Transform.rotation;
        var aspect = camera.PixelHeight > 0 ? (float)camera.PixelWidth / camera.PixelHeight : 1;
        var (world, local) = (Transform.WorldScale, Transform.localScale);
        Transform.localScale = new Vector3(
            scale * aspect / Ratio(world.x, local.x), scale / Ratio(world.y, local.y), 1 / Ratio(world.z, local.z));
    }

    /// <summary>The size divisor of the blurred targets: one where the setting would divide by zero or less.</summary>
    internal static int TargetDivisor(int downSampleNum) => System.Math.Max(downSampleNum, 1);

    internal static TextureFormat DepthFormatOf(int bits) => bits > 16 ? TextureFormat.Depth24Stencil8 : TextureFormat.Depth16;

    protected override void OnEnabled()
    {
        ReleaseTextures();
        SetRenderTextureBlur();
    }

    protected override void OnDisabled() => ReleaseTextures();

    protected override void OnDestroyed() => material?.DestroyNow();

    private static float Ratio(float world, float local) => local == 0 || world == 0 ? 1 : world / local;

    private void ReleaseTextures()
    {
        sourceRT?.DestroyNow();
        destRT?.DestroyNow();
        (sourceRT, destRT) = (null, null);
    }
}
