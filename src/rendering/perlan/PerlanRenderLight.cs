namespace Tarnel.Rendering;

/// <summary>The light component of the app's pipeline, as scenes name it.</summary>
public class PerlanRenderLight : TarnelLightComponet;
