namespace Tarnel.Rendering;

/// <summary>
/// The project-wide settings of the render framework: its four utility shaders and whether draws ask for probe data. A shader
/// that is not set is the framework's own of that name.
/// </summary>
public class TarnelRenderPipelineGlobalSettings : RenderPipelineGlobalSettings
{
    [Authored] private Shader? m_CopyColorShader;
    [Authored] private Shader? m_CopyDepthShader;
    [Authored] private Shader? m_MotionVectorShader;
    [Authored] private Shader? m_DepthOnlyShader;
    [Authored] private bool m_UseLightProbe = true;
    [Authored] private bool m_UseReflectionProbes;

    public Shader? CopyColorShader => Own(ref m_CopyColorShader, "Hidden/Tarnel/Copy Color");

    public Shader? CopyDepthShader => Own(ref m_CopyDepthShader, "Hidden/Tarnel/Copy Depth");

    public Shader? MotionVectorShader => Own(ref m_MotionVectorShader, "Hidden/Tarnel/Motion Vectors");

    public Shader? DepthOnlyShader => Own(ref m_DepthOnlyShader, "Hidden/Tarnel/Depth Only");

    /// <summary>Draws ask for light-probe and occlusion-probe data.</summary>
    public bool UseLightProbe { get => m_UseLightProbe; set => m_UseLightProbe = value; }

    public bool UseReflectionProbes { get => m_UseReflectionProbes; set => m_UseReflectionProbes = value; }

    /// <summary>Copies the fields of other settings of this kind; anything else is ignored.</summary>
    public virtual void Clone(object o)
    {
        if (o is not TarnelRenderPipelineGlobalSettings other)
        {
            return;
        }

        (m_CopyColorShader, m_CopyDepthShader) = (other.m_CopyColorShader, other.m_CopyDepthShader);
        (m_MotionVectorShader, m_DepthOnlyShader) = (other.m_MotionVectorShader, other.m_DepthOnlyShader);
        (m_UseLightProbe, m_UseReflectionProbes) = (other.m_UseLightProbe, other.m_UseReflectionProbes);
    }

    public void Setup() => OnSetup();

    protected virtual void OnSetup()
    {
    }

    private static Shader? Own(ref Shader? field, string name) =>
        field.IsAlive() ? field : field = TarnelShaders.Find(name);

    /// <summary>Registers settings as those of a pipeline type.</summary>
    public static class Helper<TSettings, TPipeline>
        where TSettings : TarnelRenderPipelineGlobalSettings
        where TPipeline : RenderPipeline
    {
        /// <summary>The settings registered for the pipeline type.</summary>
        public static TSettings? Instance => Lumwick.Platform.Graphics.GetGlobalSettings<TPipeline, TSettings>();

        /// <summary>Makes settings those of the pipeline type and sets them up; null removes the registration.</summary>
        public static void UpdateGraphicsSettings(TSettings? settings)
        {
            if (ReferenceEquals(settings, Lumwick.Platform.Graphics.GetGlobalSettings(typeof(TPipeline))))
            {
                return;
            }

            Lumwick.Platform.Graphics.SetGlobalSettings<TPipeline>(settings);
            settings?.Setup();
        }
    }
}
