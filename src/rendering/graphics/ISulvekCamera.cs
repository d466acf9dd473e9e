namespace Tarnel.Rendering;

/// <summary>
/// A camera as passes see it: its projection, the switches that decide which textures the renderer makes, temporal jitter,
/// last frame's matrices and the colour and depth it kept from last frame.
/// </summary>
public interface ISulvekCamera
{
    /// <summary>The engine camera behind it.</summary>
    object Pointer { get; }

    string Name { get; set; }

    float NearClipPlane { get; set; }

    float FarClipPlane { get; set; }

    bool Orthographic { get; set; }

    float OrthographicSize { get; set; }

    /// <summary>Vertical, in degrees.</summary>
    float FieldOfView { get; set; }

    float Aspect { get; set; }

    /// <summary>The pixel rectangle of the camera in its target.</summary>
    Rect Viewport { get; set; }

    float RenderScale { get; }

    ImageProcessorGroup? PostProcessing { get; }

    SuperResolutionMode SuperResolution { get; }

    bool HDR { get; set; }

    bool CreateColorTexture { get; set; }

    bool ColorTextureMips { get; set; }

    bool CreateDepthTexture { get; set; }

    bool CreateMotionTexture { get; set; }

    bool IsStoreColorTexture { get; set; }

    bool IsStoreDepthTexture { get; set; }

    bool PreRenderedDepth { get; set; }

    bool PreRenderedNormal { get; set; }

    /// <summary>Whether the camera's colour must be a texture that can be read, rather than its output itself.</summary>
    bool ReadableBuffer { get; }

    /// <summary>Keeps a copy of the colour in source for the next frame, when colour storing is on.</summary>
    void StoreColorTexture(ISulvekGraphics graphics, RenderTargetId source, RenderTextureDescriptor descriptor);

    /// <summary>Keeps a copy of the depth in source for the next frame, when depth storing is on.</summary>
    void StoreDepthTexture(ISulvekGraphics graphics, RenderTargetId source, RenderTextureDescriptor descriptor);

    RenderTexture? PreviousColorTexture { get; }

    RenderTexture? PreviousDepthTexture { get; }

    /// <summary>Reads whether this frame is jittered; a write asks for jitter in the next frame.</summary>
    bool Jitter { get; set; }

    /// <summary>This frame's sub-pixel shift, in pixels; zero without jitter.</summary>
    Vector2 JitterOffset { get; }

    Vector3 Position { get; set; }

    Matrix4x4 ViewMatrix { get; set; }

    Matrix4x4 ProjectionMatrix { get; set; }

    /// <summary>The projection without jitter.</summary>
    Matrix4x4 RawProjectionMatrix { get; set; }

    Matrix4x4 PreviousViewMatrix { get; }

    Matrix4x4 PreviousProjectionMatrix { get; }

    /// <summary>Applies this frame's jitter to the projection.</summary>
    void SetupProjectionMatrix();

    /// <summary>Goes back to the camera's own projection after a custom one.</summary>
    void ResetProjectionMatrix();
}
