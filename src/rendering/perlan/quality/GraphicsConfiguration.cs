using JQV;

namespace Tarnel.Rendering;

/// <summary>
/// Picks one of three presets by the device's graphics level, or by a level set on it, and applies it when enabled and
/// whenever the level changes. A missing preset changes nothing and is tried again every frame.
/// </summary>
public abstract class GraphicsConfiguration<TSetting> : SceneBehaviour
    where TSetting : EngineObject
{
    [Authored] private TSetting? m_LowSetting;
    [Authored] private TSetting? m_MiddleSetting;
    [Authored] private TSetting? m_HighSetting;
    [Authored] private Sys.PerfLevel m_Quality = Sys.PerfLevel.None;
    private Sys.PerfLevel m_Current = Sys.PerfLevel.None;

    public TSetting? LowSetting { get => m_LowSetting; set => m_LowSetting = value; }

    public TSetting? MiddleSetting { get => m_MiddleSetting; set => m_MiddleSetting = value; }

    public TSetting? HighSetting { get => m_HighSetting; set => m_HighSetting = value; }

    /// <summary>The level last applied; None until a preset was.</summary>
    public Sys.PerfLevel Current => m_Current;

    /// <summary>
    /// The level set here; while that is None, the device's graphics level, or Good where the device can't say.
    /// </summary>
    public Sys.PerfLevel Quality
    {
        get => m_Quality != Sys.PerfLevel.None ? m_Quality : Sys.Perf is { } perf ? perf.Graphics : Sys.PerfLevel.Good;
        set
        {
            m_Quality = value;
            Apply(Quality);
        }
    }

    /// <summary>Average takes the middle preset, Poor the low one, and every other level the high one.</summary>
    public TSetting? GetSetting(Sys.PerfLevel quality) => (quality switch
    {
        Sys.PerfLevel.Average => m_MiddleSetting,
        Sys.PerfLevel.Poor => m_LowSetting,
        _ => m_HighSetting,
    }).IfAlive();

    public void Apply(Sys.PerfLevel quality)
    {
        if (GetSetting(quality) is { } setting)
        {
            Apply(setting);
            m_Current = quality;
        }
    }

    protected abstract void Apply(TSetting setting);

    protected override void OnEnabled() => Apply(Quality);

    protected override void OnFrame()
    {
        if (Quality is var quality && quality != m_Current)
        {
            Apply(quality);
        }
    }
}

/// <summary>Writes one of three camera presets into the pipeline camera on its node.</summary>
public class CameraGraphicsConfiguration : GraphicsConfiguration<CameraQuailitySetting>
{
    /// <summary>Reads the camera back into the preset of the current level, when there is one.</summary>
    public void Save()
    {
        if (GetSetting(Quality) is { } setting && Node.GetComponent<PerlanRenderCamera>() is { } camera)
        {
            setting.Read(camera);
        }
    }

    protected override void Apply(CameraQuailitySetting setting)
    {
        if (Node.GetComponent<PerlanRenderCamera>() is { } camera)
        {
            setting.Write(camera);
        }
    }
}

/// <summary>
/// Registers one of three global-settings presets as the settings of the app's pipeline, from the next frame on.
/// </summary>
public class SceneGraphicsConfiguration : GraphicsConfiguration<PerlanRenderPipelineGlobalSettings>
{
    protected override void Apply(PerlanRenderPipelineGlobalSettings setting) =>
        TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings,
            PerlanRenderPipeline>.UpdateGraphicsSettings(setting);
}
