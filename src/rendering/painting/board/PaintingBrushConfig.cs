/*
 * Supplies the picture, pivot and offset that a board's painters copy when they are created.
 * PainterConfig.OnEnable calls Initialize on brushes not yet ready, which either borrows the
 * single source texture or packs the pieces into a render texture owned here. The setters just
 * store values, so a changed setting shows after Initialize runs again.
 */
namespace Tarnel.Rendering;

/// <summary>One brush image, either a texture as it stands or several texture pieces packed into one picture.</summary>
public sealed class PaintingBrushConfig : ConfigAsset
{
    [Authored] private List<SubBrush> m_Brushes = [];
    [Authored] private int m_Width = 4;
    [Authored] private int m_Height = 4;
    [Authored] private bool m_SRGB;
    [Authored] private FilterMode m_SampleMode = FilterMode.Bilinear;
    [Authored] private Material? m_Util;
    [Authored] private Vector2 m_PaintingOffset;
    [Authored] private Vector2 m_Pivot = new(0.5f, 0.5f);
    private bool m_IsInitialized;
    private DynamicAtlas? m_Atlas;
    /// <summary>
    /// Owned and destroyed here, whereas m_Brush is either this same texture or a borrowed one that
    /// must not be destroyed.
    /// </summary>
    private RenderTexture? m_Source;
    private Texture? m_Brush;

    public List<SubBrush> Brushes => m_Brushes;

    public int Width { get => m_Width; set => m_Width = System.Math.Clamp(value, 1, DynamicAtlas.MaximumSize); }

    public int Height { get => m_Height; set => m_Height = System.Math.Clamp(value, 1, DynamicAtlas.MaximumSize); }

    public bool SRGB { get => m_SRGB; set => m_SRGB = value; }

    public FilterMode SampleMode { get => m_SampleMode; set => m_SampleMode = value; }

    public Material? Util { get => m_Util; set => m_Util = value; }

    public Vector2 PaintingOffset { get => m_PaintingOffset; set => m_PaintingOffset = value; }

    public Vector2 Pivot { get => m_Pivot; set => m_Pivot = value; }

    public bool IsInitialized => m_IsInitialized;

    /// <summary>The brush image that painters stamp.</summary>
    public Texture? Brush => m_Brush;

    /// <summary>Makes the brush image: the single texture itself when it fits exactly, else the pieces packed.</summary>
    public void Initialize()
    {
        // Leaves IsInitialized false, so the next OnEnable of a painter tries again; a missing
        // single texture below does the same.
        if (m_Brushes.Count == 0)
        {
            return;
        }

        if (m_Brushes.Count == 1)
        {
            var only = m_Brushes[0];
            if (!only.texture.IsAlive())
            {
                return;
            }

            m_Brush = only.texture;
            // A 64 by 64 texture filling a 64 by 64 picture is used directly; in a 128 wide
            // picture it has to be packed.
            if (only.rect == new Rect(0, 0, only.texture.Width, only.texture.Height)
                && m_Width == only.texture.Width && m_Height == only.texture.Height)
            {
                // Frees a picture packed by an earlier call; m_Brush already points to the
                // borrowed texture and survives.
                ReleaseSource();
                m_IsInitialized = true;
                return;
            }
        }

        // A packed texture of the right size is drawn into again; another size needs a new one.
        if (m_Source.IsAlive() && (m_Source.Width != m_Width || m_Source.Height != m_Height))
        {
            ReleaseSource();
        }

        if (!m_Source.IsAlive())
        {
            // The sRGB format matters in linear colour space, where sampling it converts to linear
            // values.
            var format = m_SRGB && Lumwick.Platform.Graphics.ColorSpace == ColorSpace.Linear
                ? TextureFormat.Rgba8Srgb
                : TextureFormat.Rgba8;
            m_Source = new RenderTexture(new RenderTextureDescriptor(m_Width, m_Height, format)) { Name = Name + " brush" };
        }

        m_Atlas ??= new DynamicAtlas();
        (m_Atlas.Width, m_Atlas.Height) = (m_Width, m_Height);
        // Size and utility material are set before the pieces are added, and Generate then draws
        // them into the target.
        m_Atlas.Initialize(m_Util!);
        foreach (var part in m_Brushes)
        {
            m_Atlas.Add(part.texture, part.rect);
        }

        m_Atlas.Generate(m_Source);
        m_Source.FilterMode = m_SampleMode;
        m_Brush = m_Source;
        m_IsInitialized = true;
    }

    /// <summary>Releases the packed image; the brush is made again by the next <see cref="Initialize"/>.</summary>
    public void Dispose()
    {
        ReleaseSource();
        // Lets OnEnable rebuild the brush. A borrowed texture stays in Brush, as ReleaseSource
        // clears it just for the packed one.
        m_IsInitialized = false;
    }

    public void OnDisable() => Dispose();

    private void ReleaseSource()
    {
        if (m_Source.IsAlive())
        {
            // Cleared before the texture is destroyed, so Brush does not hand out a dead picture.
            if (ReferenceEquals(m_Brush, m_Source))
            {
                m_Brush = null;
            }

            m_Source.DestroyNow();
        }

        m_Source = null;
    }

    /// <summary>A piece of the brush image: a texture and the pixel rectangle it fills.</summary>
    public struct SubBrush
    {
        public Rect rect;
        public Texture? texture;
    }
}
