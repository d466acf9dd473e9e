namespace Tarnel.Rendering;

/// <summary>
/// Packs textures into one render target at run time, by drawing each into its pixel rectangle in the order added.
/// </summary>
public sealed class DynamicAtlas
{
    public const int MaximumSize = 8192;

    private const string SampleName = "Generate Dynamic Atlas";

    private readonly List<Rect> m_ViewPorts = [];
    private readonly List<RenderTargetId> m_Textures = [];
    private int m_Width = 4;
    private int m_Height = 4;
    private bool m_SRGB = true;
    private Material? m_Util;

    public int Width { get => m_Width; set => m_Width = System.Math.Min(value, MaximumSize); }

    public int Height { get => m_Height; set => m_Height = System.Math.Min(value, MaximumSize); }

    /// <summary>Whether the atlas holds sRGB-encoded colour: only when asked for and the colour space is linear.</summary>
    public bool SRGB
    {
        get => m_SRGB && Lumwick.Platform.Graphics.ColorSpace == ColorSpace.Linear;
        set => m_SRGB = value;
    }

    public int Count => m_Textures.Count;

    /// <summary>Keeps the material that draws one texture, "_SourceTexture", into a rectangle, and empties the atlas.</summary>
    public void Initialize(Material util)
    {
        m_Util = util;
        Clear();
    }

    public void Clear()
    {
        m_ViewPorts.Clear();
        m_Textures.Clear();
    }

    /// <summary>Puts a texture into a rectangle of pixels; a rectangle less than a pixel wide or high is refused.</summary>
    public void Add(RenderTargetId texture, Rect rect)
    {
        if (rect.width < 1 || rect.height < 1)
        {
            EngineLog.Error("DynamicAtlas::Set(Texture,Rect),rect width or height is less than 1.");
            return;
        }

        m_Textures.Add(texture);
        m_ViewPorts.Add(rect);
    }

    /// <summary>Removes every entry of the texture, keeping the others in order.</summary>
    public void RemoveAll(RenderTargetId texture)
    {
        for (var i = m_Textures.Count - 1; i >= 0; i--)
        {
            if (m_Textures[i] == texture)
            {
                m_Textures.RemoveAt(i);
                m_ViewPorts.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Records the atlas into target: cleared to transparent, then each entry that overlaps it, later ones on top.
    /// </summary>
    /// <exception cref="NullReferenceException">There is no live util material.</exception>
    public void Generate(CommandList command, RenderTargetId target)
    {
        if (!m_Util.IsAlive())
        {
            throw new NullReferenceException("DynamicAtlas util material was not find.");
        }

        command.BeginSample(SampleName);
        command.SetRenderTarget(target);
        command.SetViewport(new Rect(0, 0, m_Width, m_Height));
        command.ClearTarget(ClearFlags.Color, Color.Clear);
        for (var i = 0; i < m_Textures.Count; i++)
        {
            var rect = m_ViewPorts[i];
            if (rect.x <= m_Width && rect.y + rect.height > 0 && rect.x + rect.width > 0 && rect.y <= m_Height)
            {
                command.SetGlobalTexture(Constants.SourceTextureId, m_Textures[i]);
                command.DrawFullScreen(rect, m_Util, 0);
            }
        }

        command.EndSample(SampleName);
    }

    /// <summary>Draws the atlas into target at once.</summary>
    public void Generate(RenderTargetId target)
    {
        using var command = CommandList.Rent(SampleName);
        Generate(command, target);
        Lumwick.Platform.Graphics.Execute(command);
    }

    public static class Constants
    {
        public static readonly int SourceTextureId = PropertyId.Of("_SourceTexture");
    }
}
