using System.Runtime.InteropServices;

namespace Tarnel.Rendering;

/// <summary>
/// The graphics of the render framework. It records into one command list, skips binds of what is bound already, pools
/// graphics buffers across frames and remembers the keywords it enabled. Whatever makes the render context act itself (culling,
/// the sky box, shadows, direct draws) first runs what was recorded, so that both keep their order.
/// </summary>
public sealed partial class EngineGraphics : ISulvekGraphics, IDisposable
{
    public const int MAX_RENDER_TARGETS = 4;

    /// <summary>The most frames a released graphics buffer waits in the pool.</summary>
    public const int MAX_CACHE_COUNTER = 4;

    private const string NoContextForCulling = "cull is failed,because context is null.";
    private const string NoContextForShadows = "draw shadow is failed, because context is null.";
    private const string NoContextForLists = "create render lists is failed. context is null.";

    private readonly RenderTargetId[][] m_ColorTargetsCache = new RenderTargetId[MAX_RENDER_TARGETS][];
    private readonly RenderBufferStoreAction[][] m_ColorStoreActionsCache = new RenderBufferStoreAction[MAX_RENDER_TARGETS][];
    private readonly HashSet<string> m_ShaderKeywords = [];
    private readonly List<CacheElement<GraphicsBuffer>> m_GraphicsBufferPool = [];
    private CommandList? m_Command;

    // What BeginStamp or BeginStampedDraws opened and EndStamp has not ended yet.
    private DrawStamp? _openStamp;
    private RenderContext? m_Context;
    private RenderTargetId[] m_ColorTargets;
    private RenderTargetId m_DepthTarget;
    private RenderBufferStoreAction[] m_ColorStoreActions;
    private RenderBufferStoreAction m_DepthStoreAction;
    private EngineCamera? m_CurrentCamera;
    private CameraType m_CurrentCameraType = CameraType.Game;
    private GraphicsBuffer? _cameraBuffer;
    private GraphicsBuffer? _globalBuffer;
    private int m_LastSubmitFrame = -1;
    private bool m_ValidContext;

    public EngineGraphics()
    {
        m_Command = CommandList.Rent(nameof(EngineGraphics));
        for (var k = 0; k < MAX_RENDER_TARGETS; k++)
        {
            m_ColorTargetsCache[k] = new RenderTargetId[k + 1];
            m_ColorStoreActionsCache[k] = new RenderBufferStoreAction[k + 1];
        }

        (m_ColorTargets, m_ColorStoreActions) = (m_ColorTargetsCache[0], m_ColorStoreActionsCache[0]);
        ForgetBindings();
        _cameraBuffer = CameraProperties.CreateBuffer();
        _globalBuffer = GlobalProperties.CreateBuffer();
    }

    public EngineGraphics(RenderContext context)
        : this() => Adopt(context);

    public ISulvekCamera? CurrentCamera => m_CurrentCamera.IfAlive();

    public CameraType CurrentCameraType => m_CurrentCameraType;

    /// <summary>Whether a render context was adopted; without one, recorded commands run at once on submitting.</summary>
    public bool HasContext => m_ValidContext;

    /// <summary>How many commands wait to be submitted.</summary>
    public int PendingCommands => Command.Count;

    /// <summary>The keywords enabled through this object and not yet disabled.</summary>
    public IReadOnlyCollection<string> EnabledKeywords => m_ShaderKeywords;

    private CommandList Command => m_Command ?? throw new ObjectDisposedException(nameof(EngineGraphics));

    public void Reset()
    {
        Command.Clear();
        EndStampLeftOpen();
        ForgetBindings();
        m_CurrentCamera = null;
    }

    /// <summary>Starts a frame on the engine's render context.</summary>
    public void Reset(RenderContext context)
    {
        Reset();
        Adopt(context);
    }

    public void SubmitCommand()
    {
        var command = Command;
        if (m_Context is { } context)
        {
            context.Execute(command);
        }
        else
        {
            Graphics.Execute(command);
        }

        command.Clear();
    }

    public void Submit()
    {
        SubmitCommand();
        var frame = Time.FrameCount;
        if (m_LastSubmitFrame >= 0 && m_LastSubmitFrame != frame)
        {
            var age = frame - m_LastSubmitFrame;
            for (var i = m_GraphicsBufferPool.Count - 1; i >= 0; i--)
            {
                var element = m_GraphicsBufferPool[i];
                element.counter += age;
                if (element.counter > MAX_CACHE_COUNTER)
                {
                    element.graphicsBuffer.Dispose();
                    m_GraphicsBufferPool.RemoveAt(i);
                }
                else
                {
                    m_GraphicsBufferPool[i] = element;
                }
            }
        }

        m_LastSubmitFrame = frame;
    }

    /// <summary>
    /// Lets go of the list and the buffers. A stamp still open, as when a pass makes its pipeline go in its midst, has lost
    /// what was meant to go into it: it can no longer be vouched for, and the pass has nothing of it left to end.
    /// </summary>
    public void Dispose()
    {
        _openStamp?.MarkUncertain();
        _openStamp = null;
        _cameraBuffer?.Dispose();
        _globalBuffer?.Dispose();
        (_cameraBuffer, _globalBuffer) = (null, null);
        m_Command?.Dispose();
        m_Command = null;
        foreach (var element in m_GraphicsBufferPool)
        {
            element.graphicsBuffer.Dispose();
        }

        m_GraphicsBufferPool.Clear();
    }

    public void BeginSample(string tag) => Command.BeginSample(tag);

    /// <summary>Ends a group that <see cref="BeginSample"/> opened; after a dispose, which dropped it unrun, nothing.</summary>
    public void EndSample(string tag) => m_Command?.EndSample(tag);

    public void GetTemporaryRT(int id, RenderTextureDescriptor descriptor) => GetTemporaryRT(id, descriptor, FilterMode.Point);

    public void GetTemporaryRT(int id, RenderTextureDescriptor descriptor, FilterMode filterMode) =>
        Command.GetTemporary(id, descriptor, filterMode);

    public void GenerateMips(RenderTargetId identifier) => Command.GenerateMipmaps(identifier);

    public void ReleaseTemporaryRT(int id) => Command.ReleaseTemporary(id);

    public GraphicsBuffer GetTemporaryBuffer(GraphicsBufferTarget target, int count, int stride)
    {
        for (var i = m_GraphicsBufferPool.Count - 1; i >= 0; i--)
        {
            var buffer = m_GraphicsBufferPool[i].graphicsBuffer;
            if (buffer.Target == target && buffer.Count == count && buffer.Stride == stride)
            {
                m_GraphicsBufferPool.RemoveAt(i);
                return buffer;
            }
        }

        return new GraphicsBuffer(target, count, stride);
    }

    public void ReleaseTemporaryBuffer(GraphicsBuffer graphicsBuffer) =>
        m_GraphicsBufferPool.Add(new CacheElement<GraphicsBuffer> { graphicsBuffer = graphicsBuffer });

    public int SetRenderTarget(
        RenderTargetId[] colorTargets, RenderBufferLoadAction[] colorLoadActions, RenderBufferStoreAction[] colorStoreActions,
        RenderTargetId depthTarget, RenderBufferLoadAction depthLoadAction, RenderBufferStoreAction depthStoreAction)
    {
        if (colorTargets[0] == BuiltinRenderTexture.None || depthTarget == BuiltinRenderTexture.None)
        {
            return -1;
        }

        var count = colorTargets.Length;
        var changed = false;
        if (count != m_ColorTargets.Length)
        {
            (m_ColorTargets, m_ColorStoreActions) = (m_ColorTargetsCache[count - 1], m_ColorStoreActionsCache[count - 1]);
            changed = true;
        }

        for (var j = 0; j < count; j++)
        {
            if (colorTargets[j] != m_ColorTargets[j] || colorStoreActions[j] != m_ColorStoreActions[j])
            {
                (m_ColorTargets[j], m_ColorStoreActions[j]) = (colorTargets[j], colorStoreActions[j]);
                changed = true;
            }
        }

        if (depthTarget != m_DepthTarget || depthStoreAction != m_DepthStoreAction)
        {
            (m_DepthTarget, m_DepthStoreAction) = (depthTarget, depthStoreAction);
            changed = true;
        }

        if (changed)
        {
            Command.SetRenderTargets(colorTargets, depthTarget);
            RecordLoadClears(colorLoadActions.Contains(RenderBufferLoadAction.Clear), depthLoadAction);
        }

        return 0;
    }

    public void SetRenderTarget(
        RenderTargetId colorTarget, RenderBufferLoadAction colorLoadAction, RenderBufferStoreAction colorStoreAction,
        RenderTargetId depthTarget, RenderBufferLoadAction depthLoadAction, RenderBufferStoreAction depthStoreAction)
    {
        if (m_ColorTargets.Length == 1 && colorTarget == m_ColorTargets[0] && depthTarget == m_DepthTarget
            && colorStoreAction == m_ColorStoreActions[0] && depthStoreAction == m_DepthStoreAction)
        {
            return;
        }

        (m_ColorTargets, m_ColorStoreActions) = (m_ColorTargetsCache[0], m_ColorStoreActionsCache[0]);
        (m_ColorTargets[0], m_ColorStoreActions[0]) = (colorTarget, colorStoreAction);
        (m_DepthTarget, m_DepthStoreAction) = (depthTarget, depthStoreAction);
        Command.SetRenderTarget(colorTarget, depthTarget);
        RecordLoadClears(colorLoadAction == RenderBufferLoadAction.Clear, depthLoadAction);
    }

    public void SetRenderTarget(
        RenderTargetId colorTarget, RenderBufferLoadAction colorLoadAction, RenderBufferStoreAction colorStoreAction,
        RenderBufferLoadAction depthLoadAction, RenderBufferStoreAction depthStoreAction) =>
        SetRenderTarget(colorTarget, colorLoadAction, colorStoreAction, colorTarget, depthLoadAction, depthStoreAction);

    public void SetColorRenderTarget(
        RenderTargetId colorTarget, RenderBufferLoadAction colorLoadAction, RenderBufferStoreAction colorStoreAction) =>
        SetRenderTarget(
            colorTarget, colorLoadAction, colorStoreAction, colorTarget,
            RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare);

    public void SetDepthRenderTarget(
        RenderTargetId depthTarget, RenderBufferLoadAction depthLoadAction, RenderBufferStoreAction depthStoreAction) =>
        SetRenderTarget(
            depthTarget, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare, depthTarget,
            depthLoadAction, depthStoreAction);

    public void SetViewport(Rect viewport) => Command.SetViewport(viewport);

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor)
    {
        if (clearDepth || clearColor)
        {
            var buffers = (clearColor ? ClearFlags.Color : ClearFlags.None)
                | (clearDepth ? ClearFlags.Depth | ClearFlags.Stencil : ClearFlags.None);
            Command.ClearTarget(buffers, backgroundColor);
        }
    }

    public void SetGlobalTexture(int propertyId, RenderTargetId id) => Command.SetGlobalTexture(propertyId, id);

    public void SetGlobalFloat(int propertyId, float value) => Command.SetGlobalFloat(propertyId, value);

    public void SetGlobalVector(int propertyId, Vector4 value) => Command.SetGlobalVector(propertyId, value);

    public void SetGlobalVectorArray(int propertyId, Vector4[] value) =>
        Command.SetGlobalArray<Vector4>(propertyId, value);

    public void SetGlobalMatrix(int propertyId, Matrix4x4 value) => Command.SetGlobalMatrix(propertyId, value);

    public void SetGlobalMatrixArray(int propertyId, Matrix4x4[] value) =>
        Command.SetGlobalArray<Matrix4x4>(propertyId, value);

    public void SetGlobalConstantBuffer(int id, GraphicsBuffer graphicsBuffer)
    {
        if (GraphicsInfo.SupportsConstantBuffer)
        {
            Command.SetGlobalBuffer(id, graphicsBuffer);
        }
    }

    public void SetBufferData<M>(GraphicsBuffer graphicsBuffer, NativeArray<M> data, int count)
        where M : unmanaged => Command.SetBufferData<M>(graphicsBuffer, data.AsSpan()[..count]);

    public void SetBufferData<M>(GraphicsBuffer graphicsBuffer, M[] data, int count)
        where M : unmanaged => Command.SetBufferData<M>(graphicsBuffer, data.AsSpan(0, count));

    public void DrawFullScreen(Material material, int passIndex)
    {
        var renderToBackBuffer = m_ColorTargets[0] == BuiltinRenderTexture.CameraTarget;
        var reverse = renderToBackBuffer && m_CurrentCameraType == CameraType.Reflection;
        Command.DrawFullScreen(material, passIndex, renderToBackBuffer, reverse);
    }

    public void Blit(RenderTargetId source, RenderTargetId destination)
    {
        Command.Blit(source, destination);
        BindCacheTo(destination);
    }

    public void CopyTexture(RenderTargetId source, RenderTargetId destination)
    {
        if (GraphicsInfo.SupportedCopyTexture)
        {
            Command.CopyTexture(source, destination);
        }
        else
        {
            Blit(source, destination);
        }
    }

    public void DrawShadows(ShadowDrawingSettings drawingSettings)
    {
        if (m_Context is not { } context)
        {
            EngineLog.Error(NoContextForShadows);
            return;
        }

        SubmitCommand();
        context.DrawShadows(drawingSettings);
    }

    /// <summary>
    /// Writes into the stamp what <see cref="DrawShadows"/> would draw now, after what was recorded so far has run; with a
    /// recording, the casters' draws are kept there for <see cref="DrawRecorded"/>.
    /// </summary>
    public void StampShadows(ShadowDrawingSettings drawingSettings, DrawStamp stamp, DrawRecording? recording = null)
    {
        if (m_Context is not { } context)
        {
            stamp.MarkUncertain();
            return;
        }

        SubmitCommand();
        context.StampShadows(drawingSettings, stamp, recording);
    }

    /// <summary>
    /// Draws what a recording of <see cref="StampShadows"/> kept, after what was recorded so far has run, without running the
    /// casters' draw methods again; false where what it drew may differ from what was stamped.
    /// </summary>
    public bool DrawRecorded(DrawRecording recording)
    {
        if (m_Context is not { } context)
        {
            EngineLog.Error(NoContextForShadows);
            return false;
        }

        SubmitCommand();
        return context.DrawRecorded(recording);
    }

    /// <summary>
    /// Writes the draws recorded from now on into the stamp instead of drawing them, until <see cref="EndStamp"/>; binds,
    /// clears and copies between the two are left out and make the stamp uncertain.
    /// </summary>
    public void BeginStamp(DrawStamp stamp)
    {
        Command.SetStamp(stamp);
        _openStamp = stamp;
    }

    /// <summary>
    /// Draws what is recorded from now on and writes those draws into the stamp as well, until <see cref="EndStamp"/>, so that
    /// each renderer draws once; binds, clears and copies between the two make the stamp uncertain.
    /// </summary>
    public void BeginStampedDraws(DrawStamp stamp)
    {
        Command.SetStamp(stamp, drawToo: true);
        _openStamp = stamp;
    }

    /// <summary>Ends what <see cref="BeginStamp"/> began, and runs what was recorded, so that the stamp is complete.</summary>
    public void EndStamp()
    {
        Command.SetStamp(null);
        _openStamp = null;
        SubmitCommand();
    }

    /// <summary>
    /// Ends a stamp that was begun and not ended, as by a pass that raised in between, so that the draws recorded after it are
    /// drawn: the stamp lacks what was meant to go into it, and can no longer be vouched for.
    /// </summary>
    internal void EndStampLeftOpen()
    {
        if (_openStamp is not { } open)
        {
            return;
        }

        open.MarkUncertain();
        _openStamp = null;
        Command.SetStamp(null);
    }

    /// <summary>Lets the stamp's later draws read a texture as what its draws so far give.</summary>
    public void Assume(DrawStamp stamp, RenderTargetId texture) => Command.Assume(stamp, texture);

    /// <summary>
    /// Tells later stamps, once what was recorded so far has run, that the texture holds what the stamp's draws give.
    /// </summary>
    public void Vouch(RenderTargetId texture, DrawStamp drawnWith) => Command.Vouch(texture, drawnWith);

    public void VouchAsItStands(RenderTargetId texture) => Command.VouchAsItStands(texture);

    /// <summary>Writes into the stamp, once what was recorded so far has run, what a target holds then; one that nothing vouches
    /// for makes the stamp uncertain.</summary>
    public void StampHeld(DrawStamp stamp, RenderTargetId texture) => Command.StampHeld(stamp, texture);

    public void DrawGizmos(GizmoSubset subset)
    {
    }

    /// <summary>Draws the current camera's sky box; without a current camera or a render context, nothing.</summary>
    public void DrawSkybox()
    {
        if (m_Context is not { } context || m_CurrentCamera.IfAlive() is not { } camera)
        {
            return;
        }

        SubmitCommand();
        context.DrawSkybox(camera.Camera);
    }

    public void SetShaderKeyword(string keyword, bool enabled)
    {
        Command.SetGlobalKeyword(keyword, enabled);
        _ = enabled ? m_ShaderKeywords.Add(keyword) : m_ShaderKeywords.Remove(keyword);
    }

    public void ClearShaderKeywords()
    {
        foreach (var keyword in m_ShaderKeywords)
        {
            Command.SetGlobalKeyword(keyword, false);
        }

        m_ShaderKeywords.Clear();
    }

    public CullingResults Cull(CullingParameters cullingParameters)
    {
        if (m_Context is not { } context)
        {
            EngineLog.Error(NoContextForCulling);
            return CullingResults.Empty;
        }

        SubmitCommand();
        return context.Cull(cullingParameters);
    }

    public void SetComputeVectorParam(ComputeShader computeShader, int propertyId, Vector4 value) =>
        Command.SetComputeVectorParam(computeShader, propertyId, value);

    public void SetComputeBufferParam(ComputeShader computeShader, int kernelId, int propertyId, GraphicsBuffer graphicsBuffer) =>
        Command.SetComputeBufferParam(computeShader, kernelId, propertyId, graphicsBuffer);

    public void SetComputeTextureParam(ComputeShader computeShader, int kernelId, int propertyId, RenderTargetId textureId) =>
        Command.SetComputeTextureParam(computeShader, kernelId, propertyId, textureId);

    public void DispatchCompute(ComputeShader computeShader, int kernelId, int groupSizeX, int groupSizeY, int groupSizeZ) =>
        Command.DispatchCompute(computeShader, kernelId, groupSizeX, groupSizeY, groupSizeZ);

    public void CreateRendererLists(List<RendererListDescription> descriptor, List<RendererList> rendererLists)
    {
        if (m_Context is not { } context)
        {
            EngineLog.Error(NoContextForLists);
            return;
        }

        foreach (var description in CollectionsMarshal.AsSpan(descriptor))
        {
            if (description.Culling is not null)
            {
                rendererLists.Add(context.CreateRendererList(description));
            }
        }
    }

    /// <summary>The engine fills lists when they are made, so there is nothing left to start.</summary>
    public void PrepareRendererLists(List<RendererList> rendererLists)
    {
        if (m_Context is null)
        {
            EngineLog.Error(NoContextForLists);
        }
    }

    public void WaitRendererLists(List<RendererList> rendererLists)
    {
        if (m_Context is null)
        {
            EngineLog.Error(NoContextForLists);
            return;
        }

        for (var i = rendererLists.Count - 1; i >= 0; i--)
        {
            if (rendererLists[i].IsEmpty)
            {
                rendererLists.RemoveAt(i);
            }
        }
    }

    public void DrawRendererLists(List<RendererList> rendererLists)
    {
        if (m_Context is null)
        {
            EngineLog.Error(NoContextForLists);
            return;
        }

        foreach (var list in CollectionsMarshal.AsSpan(rendererLists))
        {
            Command.DrawRendererList(list);
        }
    }

    public void DrawRendererList(RendererList rendererList)
    {
        if (m_Context is null)
        {
            EngineLog.Error(NoContextForLists);
            return;
        }

        Command.DrawRendererList(rendererList);
    }

    /// <summary>Draws the renderers that the parameters choose at once, after what was recorded so far.</summary>
    public void DrawRendererList(in RendererListDescription rendererListParams)
    {
        if (m_Context is not { } context)
        {
            EngineLog.Error(NoContextForLists);
            return;
        }

        SubmitCommand();
        context.DrawRenderers(rendererListParams);
    }

    private void Adopt(RenderContext context) => (m_Context, m_ValidContext) = (context, true);

    private void ForgetBindings()
    {
        foreach (var targets in m_ColorTargetsCache)
        {
            targets.AsSpan().Fill(BuiltinRenderTexture.None);
        }

        foreach (var actions in m_ColorStoreActionsCache)
        {
            actions.AsSpan().Fill(RenderBufferStoreAction.DontCare);
        }

        (m_DepthTarget, m_DepthStoreAction) = (BuiltinRenderTexture.None, RenderBufferStoreAction.DontCare);
    }

    /// <summary>After a copy that bound the destination as colour and depth.</summary>
    private void BindCacheTo(RenderTargetId destination)
    {
        (m_ColorTargets, m_ColorStoreActions) = (m_ColorTargetsCache[0], m_ColorStoreActionsCache[0]);
        (m_ColorTargets[0], m_ColorStoreActions[0]) = (destination, RenderBufferStoreAction.Store);
        (m_DepthTarget, m_DepthStoreAction) = (destination, RenderBufferStoreAction.Store);
    }

    /// <summary>The bind cache as a camera change leaves it: nothing known to be bound.</summary>
    private void ForgetBoundTargets()
    {
        (m_ColorTargets, m_ColorStoreActions) = (m_ColorTargetsCache[0], m_ColorStoreActionsCache[0]);
        (m_ColorTargets[0], m_ColorStoreActions[0]) = (BuiltinRenderTexture.None, RenderBufferStoreAction.DontCare);
        (m_DepthTarget, m_DepthStoreAction) = (BuiltinRenderTexture.None, RenderBufferStoreAction.DontCare);
    }

    /// <summary>A load action of clear starts the bound buffers empty.</summary>
    private void RecordLoadClears(bool clearColor, RenderBufferLoadAction depthLoadAction)
    {
        var buffers = (clearColor ? ClearFlags.Color : ClearFlags.None)
            | (depthLoadAction == RenderBufferLoadAction.Clear ? ClearFlags.Depth | ClearFlags.Stencil : ClearFlags.None);
        if (buffers != ClearFlags.None)
        {
            Command.ClearTarget(buffers, Color.Clear);
        }
    }

    /// <summary>A pooled graphics buffer and the frames it has waited.</summary>
    public struct CacheElement<T>
        where T : IDisposable
    {
        public T graphicsBuffer;
        public int counter;
    }
}
