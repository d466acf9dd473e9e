namespace Tarnel.Rendering;

/// <summary>The targets that the engine itself provides. <see cref="None"/> marks "no target" throughout the framework.</summary>
public static class BuiltinRenderTexture
{
    public static readonly RenderTargetId None = RenderTargetId.None;

    public static readonly RenderTargetId CameraTarget = RenderTargetId.CameraTarget;

    /// <summary>The camera's depth texture, which the camera publishes as a global texture.</summary>
    public static readonly RenderTargetId Depth = PropertyId.Of("_CameraDepthTexture");

    public static readonly RenderTargetId DepthNormals = PropertyId.Of("_CameraDepthNormalsTexture");

    public static readonly RenderTargetId MotionVectors = PropertyId.Of("_CameraMotionVectorsTexture");
}

/// <summary>Targets of the framework's own that several passes share.</summary>
public static class CustomRenderTextures
{
    /// <summary>The screen-space ambient occlusion, published as the global texture of its property id.</summary>
    public static readonly RenderTarget AmbientTexture = new("_AmbientTexture");
}

/// <summary>The size and kind of a graphics buffer.</summary>
public readonly struct GraphicsBufferDescriptor(int count, int stride, GraphicsBufferTarget target)
{
    public readonly int count = count;
    public readonly int stride = stride;
    public readonly GraphicsBufferTarget target = target;

    /// <summary>At least one element of at least 16 bytes.</summary>
    public bool IsValid => count >= 1 && stride > 15;
}
