namespace Tarnel.Rendering;

/// <summary>
/// Every graphics command of a pass goes through this: binds, clears, temporaries, globals, keywords, compute work, copies and
/// renderer lists. Commands are recorded in order and run when the frame's commands are submitted.
/// </summary>
public interface ISulvekGraphics
{
    ISulvekCamera? CurrentCamera { get; }

    void BeginSample(string tag);

    void EndSample(string tag);

    /// <summary>A temporary texture under the property id, point filtered, until it is released or the frame ends.</summary>
    void GetTemporaryRT(int id, RenderTextureDescriptor descriptor);

    void GetTemporaryRT(int id, RenderTextureDescriptor descriptor, FilterMode filterMode);

    void GenerateMips(RenderTargetId identifier);

    void ReleaseTemporaryRT(int id);

    /// <summary>
    /// A buffer of that kind and size, the caller's until it hands it back with <see cref="ReleaseTemporaryBuffer"/>.
    /// </summary>
    GraphicsBuffer GetTemporaryBuffer(GraphicsBufferTarget target, int count, int stride);

    void ReleaseTemporaryBuffer(GraphicsBuffer graphicsBuffer);

    /// <summary>
    /// Binds up to four colour targets and a depth target; -1 when the first colour or the depth target is none.
    /// </summary>
    int SetRenderTarget(
        RenderTargetId[] colorTargets, RenderBufferLoadAction[] colorLoadActions, RenderBufferStoreAction[] colorStoreActions,
        RenderTargetId depthTarget, RenderBufferLoadAction depthLoadAction, RenderBufferStoreAction depthStoreAction);

    void SetRenderTarget(
        RenderTargetId colorTarget, RenderBufferLoadAction colorLoadAction, RenderBufferStoreAction colorStoreAction,
        RenderTargetId depthTarget, RenderBufferLoadAction depthLoadAction, RenderBufferStoreAction depthStoreAction);

    /// <summary>Binds a target that carries both its colour and its depth.</summary>
    void SetRenderTarget(
        RenderTargetId colorTarget, RenderBufferLoadAction colorLoadAction, RenderBufferStoreAction colorStoreAction,
        RenderBufferLoadAction depthLoadAction, RenderBufferStoreAction depthStoreAction);

    void SetColorRenderTarget(
        RenderTargetId colorTarget, RenderBufferLoadAction colorLoadAction, RenderBufferStoreAction colorStoreAction);

    void SetDepthRenderTarget(
        RenderTargetId depthTarget, RenderBufferLoadAction depthLoadAction, RenderBufferStoreAction depthStoreAction);

    void SetViewport(Rect viewport);

    /// <summary>Clears the bound targets within the viewport; nothing when both flags are false.</summary>
    void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor);

    void SetGlobalTexture(int propertyId, RenderTargetId id);

    void SetGlobalFloat(int propertyId, float value);

    void SetGlobalVector(int propertyId, Vector4 value);

    void SetGlobalVectorArray(int propertyId, Vector4[] value);

    void SetGlobalMatrix(int propertyId, Matrix4x4 value);

    void SetGlobalMatrixArray(int propertyId, Matrix4x4[] value);

    void SetGlobalConstantBuffer(int id, GraphicsBuffer graphicsBuffer);

    void SetBufferData<M>(GraphicsBuffer graphicsBuffer, Tarnel.NativeArray<M> data, int count)
        where M : unmanaged;

    void SetBufferData<M>(GraphicsBuffer graphicsBuffer, M[] data, int count)
        where M : unmanaged;

    /// <summary>Draws the full-screen triangle into the bound target, the right way up for the screen or a texture.</summary>
    void DrawFullScreen(Material material, int passIndex);

    void Blit(RenderTargetId source, RenderTargetId destination);

    void DrawShadows(ShadowDrawingSettings drawingSettings);

    // The members that stamp and vouch have bodies of their own, so that a graphics of a sub-app's own that leaves them out
    // still loads; such a graphics stamps nothing and vouches for nothing, and only the engine's keeps any work.

    /// <summary>Writes the draws that follow into the stamp instead of drawing them, until <see cref="EndStamp"/>; one that
    /// can't makes the stamp uncertain.</summary>
    void BeginStamp(DrawStamp stamp) => stamp.MarkUncertain();

    /// <summary>Ends what <see cref="BeginStamp"/> began, and runs what was recorded, so that the stamp is complete.</summary>
    void EndStamp()
    {
    }

    /// <summary>Lets the stamp's later draws read a texture as what its draws so far give.</summary>
    void Assume(DrawStamp stamp, RenderTargetId texture) => stamp.MarkUncertain();

    /// <summary>
    /// Tells later stamps, once what was recorded so far has run, that the texture holds what the stamp's draws give.
    /// </summary>
    void Vouch(RenderTargetId texture, DrawStamp drawnWith)
    {
    }

    /// <summary>Tells later stamps, once what was recorded so far has run, that the texture holds what it holds then, until
    /// anything changes it.</summary>
    void VouchAsItStands(RenderTargetId texture)
    {
    }

    void DrawGizmos(GizmoSubset subset);

    void DrawSkybox();

    /// <summary>Forgets what was recorded, the bindings and the current camera.</summary>
    void Reset();

    void SetShaderKeyword(string keyword, bool enabled);

    /// <summary>Disables every keyword that was enabled through <see cref="SetShaderKeyword"/>.</summary>
    void ClearShaderKeywords();

    CullingResults Cull(CullingParameters cullingParameters);

    void SetComputeVectorParam(ComputeShader computeShader, int propertyId, Vector4 value);

    void SetComputeBufferParam(ComputeShader computeShader, int kernelId, int propertyId, GraphicsBuffer graphicsBuffer);

    void SetComputeTextureParam(ComputeShader computeShader, int kernelId, int propertyId, RenderTargetId textureId);

    void DispatchCompute(ComputeShader computeShader, int kernelId, int groupSizeX, int groupSizeY, int groupSizeZ);

    void SetupCameraProperties(ISulvekCamera? camera);

    void CleanCameraProperties();

    void SetupGlobalProperties();

    void CreateRendererLists(List<RendererListDescription> descriptor, List<RendererList> rendererLists);

    void PrepareRendererLists(List<RendererList> rendererLists);

    /// <summary>Waits for the lists and removes those that came out empty.</summary>
    void WaitRendererLists(List<RendererList> rendererLists);

    void DrawRendererLists(List<RendererList> rendererLists);

    void DrawRendererList(RendererList rendererList);

    void CopyTexture(RenderTargetId source, RenderTargetId destination);

    /// <summary>Runs what was recorded and ends the frame's work.</summary>
    void Submit();

    /// <summary>Runs what was recorded so far.</summary>
    void SubmitCommand();
}
