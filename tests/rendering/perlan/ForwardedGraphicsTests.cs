/*
 * Checks that effects give the same picture whether they draw through the engine's graphics or
 * through a wrapper that forwards to it. A behaviour on the camera runs bloom and then tone
 * mapping, with a temporary target between them, and a flag chooses which graphics they get. The
 * test captures with the flag off, then on, and expects no difference. The wrapper holds no state:
 * it hands each call to the graphics it was given, so both ways act on the same targets, keywords
 * and buffers.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// A sub-app's effect may hand the effects it wraps a graphics of its own that forwards to the engine's; one written without
/// the members that stamp and vouch draws them as the engine's does.
/// </summary>
public sealed class ForwardedGraphicsTests : PerlanScene
{
    public ForwardedGraphicsTests()
    {
        // Settings are made before the first capture so that both ways of drawing run under the
        // same ones.
        LightScenes.BuildShadowScene(Camera);
        (Perlan.HDR, Perlan.MultiSampleAntiAliasing, Perlan.PreRenderedDepth) = (true, true, true);
        (Perlan.CreateColorTexture, Perlan.CreateDepthTexture) = (true, true);
    }

    [Fact]
    public void Effects_drawn_through_a_forwarding_graphics_give_what_they_give_through_the_engines()
    {
        var wrapping = Camera.Node.AddComponent<Wrapping>();
        // The order matters, as the first effect's output feeds the second. Both must be there
        // before the first capture, because drawing indexes them directly.
        wrapping.Inner.AddRange([Bloom(), Tone()]);
        // Each way of drawing gets one frame to settle, and the second is the one compared, so
        // what the effects may have kept from a frame before has its chance to show.
        Capture();
        var direct = Capture();

        // The same effects stay in use, so anything they kept while drawing directly is still
        // there when the graphics changes under them.
        wrapping.Forwards = true;
        Capture();
        var forwarded = Capture();
        Assert.Equal(0, Scene.Difference(direct, forwarded));
    }

    /// <summary>
    /// Settings under which the effect visibly changes the picture; with one that did nothing,
    /// equal pictures would prove little.
    /// </summary>
    private static Bloom Bloom() => new() { Threshold = 0.2f, Intensity = 1 };

    private static ToneMapping Tone() => new() { Tone = ToneMapping.ToneType.ACES, Exposure = 1 };

    /// <summary>
    /// Runs two effects of its own, one after the other, through the engine's graphics or one that forwards to it.
    /// </summary>
    private sealed class Wrapping : SceneBehaviour, IImageProcessing
    {
        /// <summary>
        /// The id of the temporary target that carries the picture from the first effect to the
        /// second.
        /// </summary>
        private static readonly int Between = PropertyId.Of("_WrappedBetween");

        public List<ImageProcessor> Inner { get; } = [];

        /// <summary>
        /// Read anew on each draw, so it can be switched between two captures.
        /// </summary>
        public bool Forwards { get; set; }

        public int Priority => 0;

        /// <summary>
        /// Initialization goes through the wrapper whatever the flag says, so it does not differ
        /// between the two runs. It stops at the first effect that fails and then reports failure.
        /// </summary>
        public bool Initialize(ISulvekGraphics graphics) => Inner.TrueForAll(effect => effect.Initialize(new Forwarding(graphics)));

        public void Execute(ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor)
        {
            // A new wrapper each time is harmless, as it has no state beyond the graphics it
            // forwards to.
            var forwarding = Forwards ? new Forwarding(graphics) : graphics;
            // The target takes the camera's descriptor, so the first effect writes at the same
            // size and format as it would in a chain.
            forwarding.GetTemporaryRT(Between, descriptor, FilterMode.Bilinear);
            Inner[0].Execute(forwarding, source, new PropertyId(Between), descriptor);
            Inner[1].Execute(forwarding, new PropertyId(Between), destination, descriptor);
            // Released only after the second effect has read it, and through the same graphics
            // that handed it out.
            forwarding.ReleaseTemporaryRT(Between);
        }

        /// <summary>
        /// The effects belong to this behaviour and to no node, so they have to be destroyed along
        /// with it.
        /// </summary>
        protected override void OnDestroyed() => Inner.ForEach(effect => effect.DestroyNow());
    }

    /// <summary>Forwards every member that the interface had before it could stamp and vouch.</summary>
    private sealed class Forwarding(ISulvekGraphics inner) : ISulvekGraphics
    {
        /// <summary>
        /// Asked of the inner graphics on each read and not stored, so it follows a change of
        /// camera.
        /// </summary>
        public ISulvekCamera? CurrentCamera => inner.CurrentCamera;

        public void BeginSample(string tag) => inner.BeginSample(tag);

        public void EndSample(string tag) => inner.EndSample(tag);

        /// <summary>
        /// Each overload goes to its own counterpart, so the filter used when none is named remains
        /// the inner graphics' choice.
        /// </summary>
        public void GetTemporaryRT(int id, RenderTextureDescriptor descriptor) => inner.GetTemporaryRT(id, descriptor);

        public void GetTemporaryRT(int id, RenderTextureDescriptor descriptor, FilterMode filterMode) => inner.GetTemporaryRT(id, descriptor, filterMode);

        public void GenerateMips(RenderTargetId identifier) => inner.GenerateMips(identifier);

        public void ReleaseTemporaryRT(int id) => inner.ReleaseTemporaryRT(id);

        /// <summary>
        /// The buffer comes from the inner graphics and goes back to it, so it may be released
        /// through either of the two.
        /// </summary>
        public GraphicsBuffer GetTemporaryBuffer(GraphicsBufferTarget target, int count, int stride) => inner.GetTemporaryBuffer(target, count, stride);

        public void ReleaseTemporaryBuffer(GraphicsBuffer graphicsBuffer) => inner.ReleaseTemporaryBuffer(graphicsBuffer);

        /// <summary>
        /// The returned number is passed back unchanged, as the caller may depend on it.
        /// </summary>
        public int SetRenderTarget(RenderTargetId[] colorTargets, RenderBufferLoadAction[] colorLoadActions, RenderBufferStoreAction[] colorStoreActions, RenderTargetId depthTarget, RenderBufferLoadAction depthLoadAction, RenderBufferStoreAction depthStoreAction) => inner.SetRenderTarget(colorTargets, colorLoadActions, colorStoreActions, depthTarget, depthLoadAction, depthStoreAction);

        public void SetRenderTarget(RenderTargetId colorTarget, RenderBufferLoadAction colorLoadAction, RenderBufferStoreAction colorStoreAction, RenderTargetId depthTarget, RenderBufferLoadAction depthLoadAction, RenderBufferStoreAction depthStoreAction) => inner.SetRenderTarget(colorTarget, colorLoadAction, colorStoreAction, depthTarget, depthLoadAction, depthStoreAction);

        /// <summary>
        /// The overload without a depth target is kept apart, so the inner graphics decides which
        /// depth goes with the colour.
        /// </summary>
        public void SetRenderTarget(RenderTargetId colorTarget, RenderBufferLoadAction colorLoadAction, RenderBufferStoreAction colorStoreAction, RenderBufferLoadAction depthLoadAction, RenderBufferStoreAction depthStoreAction) => inner.SetRenderTarget(colorTarget, colorLoadAction, colorStoreAction, depthLoadAction, depthStoreAction);

        public void SetColorRenderTarget(RenderTargetId colorTarget, RenderBufferLoadAction colorLoadAction, RenderBufferStoreAction colorStoreAction) => inner.SetColorRenderTarget(colorTarget, colorLoadAction, colorStoreAction);

        public void SetDepthRenderTarget(RenderTargetId depthTarget, RenderBufferLoadAction depthLoadAction, RenderBufferStoreAction depthStoreAction) => inner.SetDepthRenderTarget(depthTarget, depthLoadAction, depthStoreAction);

        public void SetViewport(Rect viewport) => inner.SetViewport(viewport);

        public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) => inner.ClearRenderTarget(clearDepth, clearColor, backgroundColor);

        /// <summary>
        /// Globals are set on the inner graphics, so a value set through the wrapper is also seen
        /// by draws made directly.
        /// </summary>
        public void SetGlobalTexture(int propertyId, RenderTargetId id) => inner.SetGlobalTexture(propertyId, id);

        public void SetGlobalFloat(int propertyId, float value) => inner.SetGlobalFloat(propertyId, value);

        public void SetGlobalVector(int propertyId, Vector4 value) => inner.SetGlobalVector(propertyId, value);

        public void SetGlobalVectorArray(int propertyId, Vector4[] value) => inner.SetGlobalVectorArray(propertyId, value);

        public void SetGlobalMatrix(int propertyId, Matrix4x4 value) => inner.SetGlobalMatrix(propertyId, value);

        public void SetGlobalMatrixArray(int propertyId, Matrix4x4[] value) => inner.SetGlobalMatrixArray(propertyId, value);

        public void SetGlobalConstantBuffer(int id, GraphicsBuffer graphicsBuffer) => inner.SetGlobalConstantBuffer(id, graphicsBuffer);

        /// <summary>
        /// The constraint is needed for the call to the inner method, which asks for an unmanaged
        /// type as well.
        /// </summary>
        public void SetBufferData<M>(GraphicsBuffer graphicsBuffer, Tarnel.NativeArray<M> data, int count)
            where M : unmanaged => inner.SetBufferData<M>(graphicsBuffer, data, count);

        public void SetBufferData<M>(GraphicsBuffer graphicsBuffer, M[] data, int count)
            where M : unmanaged => inner.SetBufferData<M>(graphicsBuffer, data, count);

        public void DrawFullScreen(Material material, int passIndex) => inner.DrawFullScreen(material, passIndex);

        public void Blit(RenderTargetId source, RenderTargetId destination) => inner.Blit(source, destination);

        public void DrawShadows(ShadowDrawingSettings drawingSettings) => inner.DrawShadows(drawingSettings);

        public void DrawGizmos(GizmoSubset subset) => inner.DrawGizmos(subset);

        public void DrawSkybox() => inner.DrawSkybox();

        public void Reset() => inner.Reset();

        /// <summary>
        /// Keywords are shared in the same way: one switched on here stays on for whoever draws
        /// next through the engine's graphics.
        /// </summary>
        public void SetShaderKeyword(string keyword, bool enabled) => inner.SetShaderKeyword(keyword, enabled);

        public void ClearShaderKeywords() => inner.ClearShaderKeywords();

        public CullingResults Cull(CullingParameters cullingParameters) => inner.Cull(cullingParameters);

        public void SetComputeVectorParam(ComputeShader computeShader, int propertyId, Vector4 value) => inner.SetComputeVectorParam(computeShader, propertyId, value);

        public void SetComputeBufferParam(ComputeShader computeShader, int kernelId, int propertyId, GraphicsBuffer graphicsBuffer) => inner.SetComputeBufferParam(computeShader, kernelId, propertyId, graphicsBuffer);

        public void SetComputeTextureParam(ComputeShader computeShader, int kernelId, int propertyId, RenderTargetId textureId) => inner.SetComputeTextureParam(computeShader, kernelId, propertyId, textureId);

        public void DispatchCompute(ComputeShader computeShader, int kernelId, int groupSizeX, int groupSizeY, int groupSizeZ) => inner.DispatchCompute(computeShader, kernelId, groupSizeX, groupSizeY, groupSizeZ);

        public void SetupCameraProperties(ISulvekCamera? camera) => inner.SetupCameraProperties(camera);

        public void CleanCameraProperties() => inner.CleanCameraProperties();

        public void SetupGlobalProperties() => inner.SetupGlobalProperties();

        /// <summary>
        /// The caller's own list objects are passed on, not copies, so what the inner graphics
        /// writes to them reaches the caller.
        /// </summary>
        public void CreateRendererLists(List<RendererListDescription> descriptor, List<RendererList> rendererLists) => inner.CreateRendererLists(descriptor, rendererLists);

        public void PrepareRendererLists(List<RendererList> rendererLists) => inner.PrepareRendererLists(rendererLists);

        public void WaitRendererLists(List<RendererList> rendererLists) => inner.WaitRendererLists(rendererLists);

        public void DrawRendererLists(List<RendererList> rendererLists) => inner.DrawRendererLists(rendererLists);

        public void DrawRendererList(RendererList rendererList) => inner.DrawRendererList(rendererList);

        public void CopyTexture(RenderTargetId source, RenderTargetId destination) => inner.CopyTexture(source, destination);

        /// <summary>
        /// Submits the work of the inner graphics, including calls that were not made through this
        /// wrapper.
        /// </summary>
        public void Submit() => inner.Submit();

        public void SubmitCommand() => inner.SubmitCommand();
    }
}
