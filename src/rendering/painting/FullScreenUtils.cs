namespace Tarnel.Rendering;

/// <summary>Draws one pass of a material over exactly the current viewport of the bound target.</summary>
public static class FullScreenUtils
{
    /// <summary>Records the draw; the shader's inputs are global properties that the caller has set.</summary>
    public static void Draw(CommandList commands, Material material, int pass) => commands.DrawFullScreen(material, pass);
}
