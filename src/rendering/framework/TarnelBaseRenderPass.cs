/*
 * Fixes the sequence of a pass and leaves its content to overridable hooks. TryInitialize resets
 * state, asks OnInitialized, then requests the renderer lists; TryPrepare waits for them and asks
 * OnPrepare; Execute binds the targets and runs OnExecute between profiler marks; Clearnup ends
 * the pass's work for the camera. The hooks communicate with the base through the target, action,
 * clear and viewport properties, whose setters refuse some combinations, so the order of
 * assignments matters.
 */
using JQV;

namespace Tarnel.Rendering;

/// <summary>
/// A unit of drawing: its event in the frame, up to four colour targets and a depth target with their load and store
/// actions, a viewport, optional clears and the renderer lists it draws. Each camera it goes through initialise, prepare,
/// execute and clean-up, unless it declines the camera in one of the first two.
/// </summary>
public abstract class TarnelBaseRenderPass<TContext>
    where TContext : TarnelRenderContext
{
    private const string UnknownPass = "Unknown Pass";

    public const int MaximumTargets = 4;

    private string m_ProfilerTag = UnknownPass;
    private TarnelPassEvent m_RenderEvent;
    /// <summary>
    /// These three arrays are parallel: slot i of each describes colour target i, and the
    /// NumTargets setter replaces them together so that their lengths agree.
    /// </summary>
    private RenderTargetId[] m_ColorTargets = [];
    private RenderBufferLoadAction[] m_ColorLoadActions = [];
    private RenderBufferStoreAction[] m_ColorStoreActions = [];
    private RenderTargetId m_DepthTarget = BuiltinRenderTexture.None;
    private RenderBufferLoadAction m_DepthLoadAction = RenderBufferLoadAction.DontCare;
    private RenderBufferStoreAction m_DepthStoreAction = RenderBufferStoreAction.DontCare;
    private Rect m_Viewport;
    private Color m_ClearColor = Color.Clear;
    private bool m_IsClearDepth;
    private bool m_IsClearColor;
    private TarnelBaseRenderer<TContext>? m_Parent;
    private readonly List<RendererList> m_RendererLists = [];
    /// <summary>
    /// What the pass asked for, kept beside what it got, so that OnPrepare can tell a pass that
    /// wants no objects from one whose request yielded no lists.
    /// </summary>
    private readonly List<RendererListDescription> m_RendererListDescriptors = [];

    protected TarnelBaseRenderPass(int numTargets)
        : this(TarnelPassEvent.BeforeRendering, numTargets)
    {
    }

    protected TarnelBaseRenderPass(TarnelPassEvent evt, int numTargets)
    {
        m_RenderEvent = evt;
        // Goes through the setter while the arrays are still empty, so the new slots start as none
        // targets with don't care actions.
        NumTargets = numTargets;
    }

    public TarnelPassEvent RenderEvent { get => m_RenderEvent; set => m_RenderEvent = value; }

    public Rect Viewport { get => m_Viewport; set => m_Viewport = value; }

    public Color ClearColor { get => m_ClearColor; set => m_ClearColor = value; }

    /// <summary>The name of the pass's profiler sample; a blank value is ignored.</summary>
    public string ProfilerTag
    {
        get => m_ProfilerTag;
        set
        {
            if (!string.IsNullOrWhiteSpace(value))
            {
                m_ProfilerTag = value;
            }
        }
    }

    public bool IsClearColor { get => m_IsClearColor; set => m_IsClearColor = value; }

    /// <summary>Whatever the flag, the depth load action becomes don't care.</summary>
    public bool IsClearDepth
    {
        get => m_IsClearDepth;
        set => (m_IsClearDepth, m_DepthLoadAction) = (value, RenderBufferLoadAction.DontCare);
    }

    public RenderTargetId ColorTarget
    {
        get => m_ColorTargets[0];
        // Assigning none also resets the slot's actions, which keeps the rule that the action
        // setters check: no target, no load or store. A real target leaves the actions as they
        // were, so assign the target first and its actions after it.
        set
        {
            if (value == BuiltinRenderTexture.None)
            {
                (m_ColorLoadActions[0], m_ColorStoreActions[0]) = (RenderBufferLoadAction.DontCare,
                    RenderBufferStoreAction.DontCare);
            }

            m_ColorTargets[0] = value;
        }
    }

    public RenderBufferLoadAction ColorLoadAction
    {
        get => m_ColorLoadActions[0];
        // Don't care is accepted in every state; another action needs a target and no colour
        // clear, and a refusal logs a warning and keeps the old action. The check runs only here:
        // turning IsClearColor on later leaves a load action that is already set.
        set
        {
            if (value != RenderBufferLoadAction.DontCare)
            {
                if (m_ColorTargets[0] == BuiltinRenderTexture.None)
                {
                    Warn("render pass {0} cant set color load action{1},because color target{2} is none.");
                    return;
                }

                if (m_IsClearColor)
                {
                    Warn("render pass {0} cant set color load action{1},because color target is cleared.");
                    return;
                }
            }

            m_ColorLoadActions[0] = value;
        }
    }

    public RenderBufferStoreAction ColorStoreAction
    {
        get => m_ColorStoreActions[0];
        set
        {
            if (value != RenderBufferStoreAction.DontCare && m_ColorTargets[0] == BuiltinRenderTexture.None)
            {
                Warn("render pass {0} cant set color store action{1},because color target{2} is none.");
                return;
            }

            m_ColorStoreActions[0] = value;
        }
    }

    public RenderTargetId DepthTarget
    {
        get => m_DepthTarget;
        set
        {
            if (value == BuiltinRenderTexture.None)
            {
                (m_DepthLoadAction, m_DepthStoreAction) = (RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare);
            }

            m_DepthTarget = value;
        }
    }

    public RenderBufferLoadAction DepthLoadAction
    {
        get => m_DepthLoadAction;
        // Follows the same rule as the colour load action. Because assigning IsClearDepth, even to
        // false, drops an action set earlier, the load action has to be assigned after the flag.
        set
        {
            if (value != RenderBufferLoadAction.DontCare)
            {
                if (m_DepthTarget == BuiltinRenderTexture.None)
                {
                    Log.Warning("render pass " + m_ProfilerTag
                        + " cant set depth load action,because depth target is none.");
                    return;
                }

                if (m_IsClearDepth)
                {
                    Log.Warning("render pass " + m_ProfilerTag
                        + " cant set depth load action,because depth target is cleared.");
                    return;
                }
            }

            m_DepthLoadAction = value;
        }
    }

    public RenderBufferStoreAction DepthStoreAction
    {
        get => m_DepthStoreAction;
        set
        {
            if (value != RenderBufferStoreAction.DontCare && m_DepthTarget == BuiltinRenderTexture.None)
            {
                Log.Warning("render pass " + m_ProfilerTag + " cant set depth store action,because depth target is none.");
                return;
            }

            m_DepthStoreAction = value;
        }
    }

    /// <summary>How many colour targets the pass binds, 1 to 4; a change keeps the first ones and adds none targets.</summary>
    public int NumTargets
    {
        get => m_ColorTargets.Length;
        // A count above four is logged and ignored, leaving the arrays as they were; an unchanged
        // count allocates nothing.
        set
        {
            if (value > MaximumTargets)
            {
                EngineLog.Error(string.Format(
                    System.Globalization.CultureInfo.InvariantCulture,
                    "render pass {0} set numTargets{1},but maximum num target is {2}.", m_ProfilerTag, value, MaximumTargets));
                return;
            }

            if (value == m_ColorTargets.Length)
            {
                return;
            }

            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            // Going from 3 to 2 keeps slots 0 and 1; going from 2 to 4 keeps both and leaves slots
            // 2 and 3 as filled below.
            var kept = System.Math.Min(m_ColorTargets.Length, value);
            var (targets, loads, stores) = (new RenderTargetId[value], new RenderBufferLoadAction[value],
                new RenderBufferStoreAction[value]);
            // Filled before the copy, so that added slots hold none and don't care rather than the
            // default values of their types.
            targets.AsSpan().Fill(BuiltinRenderTexture.None);
            loads.AsSpan().Fill(RenderBufferLoadAction.DontCare);
            stores.AsSpan().Fill(RenderBufferStoreAction.DontCare);
            m_ColorTargets.AsSpan(0, kept).CopyTo(targets);
            m_ColorLoadActions.AsSpan(0, kept).CopyTo(loads);
            m_ColorStoreActions.AsSpan(0, kept).CopyTo(stores);
            (m_ColorTargets, m_ColorLoadActions, m_ColorStoreActions) = (targets, loads, stores);
        }
    }

    public List<RendererList> RendererLists => m_RendererLists;

    public TarnelBaseRenderer<TContext>? Parent => m_Parent;

    /// <summary>The colour targets, for passes that bind more than one.</summary>
    protected RenderTargetId[] ColorTargets => m_ColorTargets;

    /// <summary>
    /// Writes through these arrays skip the checks of the slot 0 setters, so the pass itself must
    /// keep none targets at don't care. Fetch the arrays again after changing NumTargets, which
    /// puts new ones in place.
    /// </summary>
    protected RenderBufferLoadAction[] ColorLoadActions => m_ColorLoadActions;

    protected RenderBufferStoreAction[] ColorStoreActions => m_ColorStoreActions;

    /// <summary>
    /// Orders by event alone: two passes at the same event are neither less nor greater, so their
    /// relative order is left to whatever sorts them.
    /// </summary>
    public static bool operator <(TarnelBaseRenderPass<TContext> left, TarnelBaseRenderPass<TContext> right) =>
        left.RenderEvent < right.RenderEvent;

    public static bool operator >(TarnelBaseRenderPass<TContext> left, TarnelBaseRenderPass<TContext> right) =>
        left.RenderEvent > right.RenderEvent;

    /// <summary>Resets the per-camera state and lets the pass accept or decline the camera.</summary>
    public bool TryInitialize(TarnelBaseRenderer<TContext> renderer, TContext context)
    {
        // The reset comes before OnInitialized so that what the hook sets survives. The colour
        // targets, their actions, the depth target and its store action are not reset; they carry
        // over from the previous camera unless the hook sets them.
        m_Parent = renderer;
        (m_IsClearColor, m_IsClearDepth) = (false, false);
        m_DepthLoadAction = RenderBufferLoadAction.DontCare;
        m_ClearColor = Color.Clear;
        m_Viewport = new Rect(0, 0, context.RenderWidth, context.RenderHeight);
        m_RendererListDescriptors.Clear();
        m_RendererLists.Clear();
        if (!OnInitialized(context))
        {
            return false;
        }

        // Descriptions are gathered after the hook, so they may depend on the state it has set. A
        // declined camera never gets here and requests no lists.
        CreateRendererListDescriptor(m_RendererListDescriptors, context);
        var graphics = context.Graphics;
        graphics.CreateRendererLists(m_RendererListDescriptors, m_RendererLists);
        graphics.PrepareRendererLists(m_RendererLists);
        return true;
    }

    /// <summary>Waits for the lists; a pass that wanted objects and got none declines.</summary>
    public bool TryPrepare(TContext context)
    {
        context.Graphics.WaitRendererLists(m_RendererLists);
        return OnPrepare(context);
    }

    public void Execute(TContext context)
    {
        var graphics = context.Graphics;
        // Opened outside the try, so the finally block closes only a sample that was begun. The
        // tag is read again there, so OnExecute must not change it.
        graphics.BeginSample(ProfilerTag);
        try
        {
            var bound = graphics.SetRenderTarget(
                m_ColorTargets, m_ColorLoadActions, m_ColorStoreActions, m_DepthTarget, m_DepthLoadAction, m_DepthStoreAction);
            // The viewport and the clears are applied only when the call returns 0; OnExecute runs
            // either way.
            if (bound == 0)
            {
                graphics.SetViewport(m_Viewport);
                graphics.ClearRenderTarget(m_IsClearDepth, m_IsClearColor, m_ClearColor);
            }

            OnExecute(context);
        }
        finally
        {
            // A stamp is the pass's own: what it left open, by raising or forgetting, stops no later pass's drawing.
            graphics.EndStampLeftOpen();
            graphics.EndSample(ProfilerTag);
        }
    }

    public void Clearnup(TContext context)
    {
        // The parent is dropped after the hook, so OnClearnup can still use it.
        OnClearnup(context);
        m_Parent = null;
    }

    /// <summary>
    /// Gives the pass the colour clear without touching its colour load action, as the renderer's clear assignment does.
    /// </summary>
    internal void SetClearColorDirectly(Color color) => (m_IsClearColor, m_ClearColor) = (true, color);

    protected virtual void OnClearnup(TContext context)
    {
    }

    protected abstract void OnExecute(TContext context);

    /// <summary>Sets the targets for the camera; false declines it.</summary>
    protected virtual bool OnInitialized(TContext context) => true;

    /// <summary>
    /// Three descriptions and no lists decline the camera; no descriptions accept it, so a pass
    /// that draws no listed objects still runs. An override that does not call the base loses this
    /// check.
    /// </summary>
    protected virtual bool OnPrepare(TContext context) => m_RendererListDescriptors.Count == 0 || m_RendererLists.Count > 0;

    /// <summary>Adds the descriptions of the renderer lists that the pass draws.</summary>
    protected virtual void CreateRendererListDescriptor(List<RendererListDescription> descriptions, TContext context)
    {
    }

    private void Warn(string format) => Log.Warning(
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, m_ProfilerTag, 0, 0));
}
