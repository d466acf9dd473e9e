namespace Tarnel.Rendering;

/// <summary>Renderer lists on the engine's render context.</summary>
public static class EngineRenderContextExtension
{
    /// <summary>True when the list holds something to draw; lists are complete once made.</summary>
    public static bool WaitForRendererListCompleted(this RenderContext context, RendererList rendererList) =>
        !rendererList.IsEmpty;
}
