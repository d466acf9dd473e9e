namespace Tarnel.Rendering;

/// <summary>The settings that a camera preset holds and that a pipeline camera takes from it or gives back.</summary>
internal interface ICameraPreset
{
    int MaximumResolution { get; set; }

    int MinimumResolution { get; set; }

    float ShadowClipPlane { get; set; }

    bool HDR { get; set; }

    bool MultiSampleAntiAliasing { get; set; }

    bool CreateColorTexture { get; set; }

    bool CreateMotionTexture { get; set; }

    bool IsStoreColorTexture { get; set; }

    bool IsStoreDepthTexture { get; set; }

    bool PreRenderedDepth { get; set; }

    ImageProcessorGroup? PostProcessing { get; set; }

    bool ReadableBuffer { get; set; }

    /// <summary>Copies every setting, in this order, through the target's setters and from the source's getters.</summary>
    static void Copy(ICameraPreset from, ICameraPreset to)
    {
        to.MaximumResolution = from.MaximumResolution;
        to.MinimumResolution = from.MinimumResolution;
        to.ShadowClipPlane = from.ShadowClipPlane;
        to.HDR = from.HDR;
        to.MultiSampleAntiAliasing = from.MultiSampleAntiAliasing;
        to.CreateColorTexture = from.CreateColorTexture;
        to.CreateMotionTexture = from.CreateMotionTexture;
        to.IsStoreColorTexture = from.IsStoreColorTexture;
        to.IsStoreDepthTexture = from.IsStoreDepthTexture;
        to.PreRenderedDepth = from.PreRenderedDepth;
        to.PostProcessing = from.PostProcessing;
        to.ReadableBuffer = from.ReadableBuffer;
    }
}
