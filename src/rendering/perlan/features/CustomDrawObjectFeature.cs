namespace Tarnel.Rendering;

/// <summary>
/// Draws the objects of a chosen pass tag straight into the camera's targets at a chosen point of the frame, once or in loops.
/// </summary>
public class CustomDrawObjectFeature : TarnelRenderFeature<PerlanRenderContext>
{
    private readonly TarnelDrawObjectPass<PerlanRenderContext> m_Pass = new();
    private readonly List<TarnelBaseRenderPass<PerlanRenderContext>?> m_Passes = [];
    [Authored] private string m_LightMode = "Custom";
    [Authored] private int m_LoopCount = 1;
    [Authored] private bool m_IsOpaque = true;
    [Authored] private Vector2Int m_QueueRange = new(0, RenderQueue.Last);
    [Authored] private TarnelPassEvent m_PassEvent = TarnelPassEvent.BeforeRenderingOpaques;
    [Authored] private int m_PassEventOffset;
    private string? m_CurrentLightMode;
    private int? m_CurrentLoopCount;

    public CustomDrawObjectFeature() => m_Passes.Add(m_Pass);

    /// <summary>The feature's one pass, with the settings applied.</summary>
    public TarnelDrawObjectPass<PerlanRenderContext> Pass => m_Pass;

    public override List<TarnelBaseRenderPass<PerlanRenderContext>?>? GetRenderPasses()
    {
        Setup();
        return m_Passes;
    }

    /// <summary>A blank light mode leaves the pass without tags, so that it declines, and the rest is not applied then.</summary>
    private void Setup()
    {
        if (m_LightMode != m_CurrentLightMode)
        {
            m_CurrentLightMode = m_LightMode;
            if (string.IsNullOrWhiteSpace(m_LightMode))
            {
                m_Pass.ShaderTypes = null;
                return;
            }

            m_Pass.ShaderTypes = [m_LightMode];
            m_Pass.ProfilerTag = m_LightMode;
        }

        if (m_LoopCount != m_CurrentLoopCount)
        {
            m_CurrentLoopCount = m_LoopCount;
            m_Pass.Loops = m_LoopCount;
        }

        m_Pass.IsOpaque = m_IsOpaque;
        m_Pass.Range = new RenderQueueRange(m_QueueRange.x, m_QueueRange.y);
        m_Pass.RenderEvent = (TarnelPassEvent)((int)m_PassEvent + m_PassEventOffset);
    }
}
