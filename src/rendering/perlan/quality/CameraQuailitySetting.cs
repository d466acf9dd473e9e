namespace Tarnel.Rendering;

/// <summary>A preset of camera settings, written into a pipeline camera or read back from one.</summary>
public class CameraQuailitySetting : ConfigAsset, ICameraPreset
{
    [Authored] private int m_MaximumResolution = 1080;
    [Authored] private int m_MinimumResolution;
    [Authored] private float m_ShadowClipPlane = float.MaxValue;
    [Authored] private bool m_ReadableBuffer;
    [Authored] private bool m_HDR;
    [Authored] private bool m_MultiSampleAntiAliasing;
    [Authored] private bool m_CreateColorTexture;
    [Authored] private bool m_ColorTextureMips;
    [Authored] private bool m_CreateDepthTexture;
    [Authored] private bool m_CreateMotionTexture;
    [Authored] private bool m_IsStoreColorTexture;
    [Authored] private bool m_IsStoreDepthTexture;
    [Authored] private bool m_PreRenderedDepth;
    [Authored] private ImageProcessorGroup? m_PostProcessing;

    public int MaximumResolution { get => m_MaximumResolution; set => m_MaximumResolution = value; }

    public int MinimumResolution { get => m_MinimumResolution; set => m_MinimumResolution = value; }

    public float ShadowClipPlane { get => m_ShadowClipPlane; set => m_ShadowClipPlane = value; }

    public bool ReadableBuffer { get => m_ReadableBuffer; set => m_ReadableBuffer = value; }

    public bool HDR { get => m_HDR; set => m_HDR = value; }

    public bool MultiSampleAntiAliasing { get => m_MultiSampleAntiAliasing; set => m_MultiSampleAntiAliasing = value; }

    public bool CreateColorTexture { get => m_CreateColorTexture; set => m_CreateColorTexture = value; }

    /// <summary>Kept with the preset; neither written into a camera nor read back.</summary>
    public bool ColorTextureMips { get => m_ColorTextureMips; set => m_ColorTextureMips = value; }

    /// <summary>Kept with the preset; neither written into a camera nor read back.</summary>
    public bool CreateDepthTexture { get => m_CreateDepthTexture; set => m_CreateDepthTexture = value; }

    public bool CreateMotionTexture { get => m_CreateMotionTexture; set => m_CreateMotionTexture = value; }

    public bool IsStoreColorTexture { get => m_IsStoreColorTexture; set => m_IsStoreColorTexture = value; }

    public bool IsStoreDepthTexture { get => m_IsStoreDepthTexture; set => m_IsStoreDepthTexture = value; }

    public bool PreRenderedDepth { get => m_PreRenderedDepth; set => m_PreRenderedDepth = value; }

    public ImageProcessorGroup? PostProcessing { get => m_PostProcessing; set => m_PostProcessing = value; }

    /// <summary>Copies the preset into the camera, through the camera's clamps.</summary>
    public void Write(PerlanRenderCamera camera) => ICameraPreset.Copy(this, camera);

    /// <summary>Copies the camera's values back; the readable flag is what the camera needs, not only what was asked.</summary>
    public void Read(PerlanRenderCamera camera) => ICameraPreset.Copy(camera, this);
}
