using System.Runtime.Loader;

namespace Lumwick.Platform;

/// <summary>The settings of all pipelines of one type, that a pipeline's asset does not carry.</summary>
public abstract class RenderPipelineGlobalSettings : ConfigAsset;

/// <summary>What the device offers, and the settings that hold for every pipeline.</summary>
public static partial class Graphics
{
    private static readonly Dictionary<Type, RenderPipelineGlobalSettings> GlobalSettings = [];

    public static DeviceCapabilities Capabilities => Device.Capabilities;

    /// <summary>False in a headless run: code that would dispatch takes its other path there.</summary>
    public static bool SupportsComputeShaders => Capabilities.SupportsCompute;

    public static bool SupportsCopyTexture => Capabilities.SupportsCopyTexture;

    /// <summary>Full-screen effects draw into render textures, which every device, and a headless run, has.</summary>
    public static bool SupportsImageEffects => true;

    /// <summary>How colours are to be blended; content and effects that encode colours read it. Gamma unless set.</summary>
    public static ColorSpace ColorSpace { get; set; }

    /// <summary>Whether light intensities are meant in linear colour; a pipeline sets it to match the colour space.</summary>
    public static bool LightsUseLinearIntensity { get; set; }

    public static bool SupportsRenderTextureFormat(TextureFormat format) => Capabilities.CanRender(format);

    public static bool SupportsBlendingOnRenderTextureFormat(TextureFormat format) => Capabilities.CanBlend(format);

    /// <summary>Makes the settings those of every pipeline of that type; null removes them.</summary>
    public static void SetGlobalSettings(Type pipelineType, RenderPipelineGlobalSettings? settings)
    {
        if (!typeof(RenderPipeline).IsAssignableFrom(pipelineType))
        {
            throw new ArgumentException($"'{pipelineType}' is no render pipeline.", nameof(pipelineType));
        }

        if (settings is null)
        {
            GlobalSettings.Remove(pipelineType);
        }
        else
        {
            GlobalSettings[pipelineType] = settings;
        }
    }

    public static void SetGlobalSettings<TPipeline>(RenderPipelineGlobalSettings? settings)
        where TPipeline : RenderPipeline => SetGlobalSettings(typeof(TPipeline), settings);

    /// <summary>The settings of a pipeline type; null when none were set or they were destroyed.</summary>
    public static RenderPipelineGlobalSettings? GetGlobalSettings(Type pipelineType) =>
        GlobalSettings.GetValueOrDefault(pipelineType).IfAlive();

    public static TSettings? GetGlobalSettings<TPipeline, TSettings>()
        where TPipeline : RenderPipeline
        where TSettings : RenderPipelineGlobalSettings => GetGlobalSettings(typeof(TPipeline)) as TSettings;

    /// <summary>Forgets settings whose pipeline or own type belongs to code that is unloading.</summary>
    private static void ForgetSettingsOf(AssemblyLoadContext code)
    {
        foreach (var (type, settings) in GlobalSettings.ToArray())
        {
            if (AssemblyLoadContext.GetLoadContext(type.Assembly) == code
                || AssemblyLoadContext.GetLoadContext(settings.GetType().Assembly) == code)
            {
                GlobalSettings.Remove(type);
            }
        }
    }

    private static void ResetSettings()
    {
        GlobalSettings.Clear();
        ColorSpace = ColorSpace.Gamma;
        LightsUseLinearIntensity = false;
    }
}
