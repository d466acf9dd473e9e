using System.Runtime.InteropServices;

namespace Tarnel.Rendering;

/// <summary>
/// Turns passes into the drawing of one camera: its own, the fixed sky box, store and final passes, those of the camera's
/// custom-pass components and those of the asset's features, ordered by event. Each pass may decline the camera; the first on
/// the camera's colour and depth targets clear them.
/// </summary>
public abstract class TarnelBaseRenderer<TContext> : IDisposable
    where TContext : TarnelRenderContext
{
    private readonly List<TarnelBaseRenderPass<TContext>> m_Passes = [];
    private readonly TarnelDrawSkyboxPass<TContext> m_SkyboxPass = new() { ProfilerTag = "Draw Skybox" };
    private readonly TarnelStorePass<TContext> m_StorePass = new() { ProfilerTag = "Store" };
    private readonly TarnelFinalPass<TContext> m_FinalPass = new() { ProfilerTag = "Final Pass" };
    private readonly List<ITarnelCustomPass<TContext>> m_CustomPasses = [];
    private readonly List<TarnelRenderFeature<TContext>> m_Features = [];
    private int m_PassIndex;
    private bool m_IsDisposed;

    public bool IsDisposed => m_IsDisposed;

    /// <summary>The passes of the current camera, in order, without those that declined.</summary>
    public IReadOnlyList<TarnelBaseRenderPass<TContext>> Passes => m_Passes;

    public void AddFeature(TarnelRenderFeature<TContext>? feature)
    {
        if (feature.IsAlive())
        {
            m_Features.Add(feature);
        }
    }

    public void AddFeature(List<TarnelRenderFeature<TContext>?>? features)
    {
        if (features is null)
        {
            return;
        }

        foreach (var feature in features)
        {
            AddFeature(feature);
        }
    }

    public void ClearFeature() => m_Features.Clear();

    public void AddPass(TarnelBaseRenderPass<TContext>? pass)
    {
        if (pass is null)
        {
            EngineLog.Error("You are try to add a null pass.");
            return;
        }

        m_Passes.Add(pass);
    }

    public void AddPass(List<TarnelBaseRenderPass<TContext>?>? passes)
    {
        if (passes is null)
        {
            return;
        }

        foreach (var pass in passes)
        {
            AddPass(pass);
        }
    }

    public void StartRenderLoop(TContext context) => OnStartRenderLoop(context);

    public void EndRenderLoop(TContext context) => OnEndRenderLoop(context);

    /// <summary>Draws the context's current camera.</summary>
    public void Render(TContext context)
    {
        OnSetupRender(context);
        InitializePasses(context);
        try
        {
            SetupRenderPasses(context);
            ExecutePasses(context, (int)TarnelPassEvent.AfterRenderingTransparents);
            ExecutePasses(context, (int)TarnelPassEvent.AfterRenderingPostProcessing);
            ExecutePasses(context, int.MaxValue);
            context.Graphics.DrawGizmos(GizmoSubset.PreImageEffects);
            context.Graphics.DrawGizmos(GizmoSubset.PostImageEffects);
        }
        finally
        {
            CleanupRender(context);
        }
    }

    public void Dispose()
    {
        if (m_IsDisposed)
        {
            return;
        }

        m_IsDisposed = true;
        OnDispose();
        GC.SuppressFinalize(this);
    }

    protected virtual void OnStartRenderLoop(TContext context)
    {
    }

    protected virtual void OnEndRenderLoop(TContext context)
    {
    }

    /// <summary>Adds the concrete renderer's passes with <see cref="AddPass(TarnelBaseRenderPass{TContext}?)"/>.</summary>
    protected abstract void OnInitializePasses(TContext context);

    protected virtual void OnCleanupRender(TContext context)
    {
    }

    protected virtual void OnSetupRender(TContext context)
    {
    }

    protected virtual void OnDispose()
    {
    }

    private void InitializePasses(TContext context)
    {
        m_Passes.Clear();
        m_CustomPasses.Clear();
        m_PassIndex = 0;
        OnInitializePasses(context);
        AddPass(m_SkyboxPass);
        AddPass(m_StorePass);
        AddPass(m_FinalPass);
        context.CurrentCamera.Node.GetComponents(m_CustomPasses);
        foreach (var custom in m_CustomPasses)
        {
            if (custom is not SceneBehaviour { Enabled: false })
            {
                AddPassesOf(custom, context);
            }
        }

        foreach (var feature in m_Features)
        {
            AddPassesOf(feature, context);
        }
    }

    /// <summary>
    /// A component or feature that raises while it hands out its passes is logged, and adds none for this camera.
    /// </summary>
    private void AddPassesOf(object owner, TContext context)
    {
        List<TarnelBaseRenderPass<TContext>?>? passes;
        try
        {
            passes = owner switch
            {
                ITarnelCustomPass<TContext> custom => custom.GetRenderPasses(),
                TarnelRenderFeature<TContext> feature => feature.GetRenderPasses(),
                _ => null,
            };
        }
        catch (Exception error)
        {
            var camera = context.CurrentCamera.Node.Name;
            EngineLog.Exception(error, $"'{owner}' failed to give its passes for camera '{camera}': {error.Message}", owner);
            return;
        }

        AddPass(passes);
    }

    private void SetupRenderPasses(TContext context)
    {
        StableSort.ByKey(CollectionsMarshal.AsSpan(m_Passes), static pass => (int)pass.RenderEvent);
        Keep(context, initialize: true);
        Keep(context, initialize: false);
        AssignClears(context);
    }

    /// <summary>
    /// Drops the passes that decline the camera when initialised or prepared; one that raises is logged with its tag and
    /// dropped too.
    /// </summary>
    private void Keep(TContext context, bool initialize)
    {
        for (var i = 0; i < m_Passes.Count;)
        {
            var pass = m_Passes[i];
            bool accepted;
            try
            {
                accepted = initialize ? pass.TryInitialize(this, context) : pass.TryPrepare(context);
            }
            catch (Exception error)
            {
                LogFailure(pass, error, context);
                accepted = false;
            }

            if (accepted)
            {
                i++;
            }
            else
            {
                m_Passes.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// The base camera's first pass on its colour target clears colour to the background, and every camera's first pass on the
    /// depth target clears depth. When no pass takes a clear, the camera's targets are bound and cleared before the first pass,
    /// so that nothing of an earlier frame or a reused temporary shows through.
    /// </summary>
    private void AssignClears(TContext context)
    {
        var (colorWanted, depthWanted) = (context.IsBaseCamera, true);
        var background = context.BaseCamera.BackgroundColor;
        var clearColor = Lumwick.Platform.Graphics.ColorSpace == ColorSpace.Linear ? background.Linear : background;
        foreach (var pass in m_Passes)
        {
            if (!colorWanted && !depthWanted)
            {
                break;
            }

            if (colorWanted && pass.ColorTarget == context.ColorTarget)
            {
                pass.SetClearColorDirectly(clearColor);
                colorWanted = false;
            }

            if (depthWanted && pass.DepthTarget == context.DepthTarget)
            {
                pass.IsClearDepth = true;
                depthWanted = false;
            }
        }

        if (colorWanted || depthWanted)
        {
            var graphics = context.Graphics;
            graphics.SetRenderTarget(
                context.ColorTarget, RenderBufferLoadAction.Load, RenderBufferStoreAction.Store,
                context.DepthTarget, RenderBufferLoadAction.Load, RenderBufferStoreAction.Store);
            graphics.SetViewport(new Rect(0, 0, context.RenderWidth, context.RenderHeight));
            graphics.ClearRenderTarget(depthWanted, colorWanted, clearColor);
        }
    }

    private void ExecutePasses(TContext context, int untilEvent)
    {
        while (m_PassIndex < m_Passes.Count && (int)m_Passes[m_PassIndex].RenderEvent < untilEvent)
        {
            var pass = m_Passes[m_PassIndex++];
            try
            {
                pass.Execute(context);
            }
            catch (Exception error)
            {
                LogFailure(pass, error, context);
            }
        }
    }

    private void CleanupRender(TContext context)
    {
        OnCleanupRender(context);
        foreach (var pass in m_Passes)
        {
            try
            {
                pass.Clearnup(context);
            }
            catch (Exception error)
            {
                LogFailure(pass, error, context);
            }
        }
    }

    private static void LogFailure(TarnelBaseRenderPass<TContext> pass, Exception error, TContext context) =>
        EngineLog.Exception(
            error, $"Render pass '{pass.ProfilerTag}' failed for camera '{context.CurrentCamera.Node.Name}': {error.Message}",
            context.CurrentCamera);
}
