/*
 * Builds the visible picture of a painting board in each late frame from two board-sized textures:
 * the background in Base and the frame's composite in Source. Composite makes or resizes them,
 * bakes the background when it changes, lets OnUpdate draw the layers, and gives the raw image
 * either Source or its anti-aliased copy. Clean goes the other way: it folds Source back into
 * Base, paints over it and empties the board. Clean therefore does nothing until Composite has
 * created the textures, and disabling the component drops them.
 */
using Lumwick.Platform.UI;

namespace Tarnel.Rendering;

/// <summary>
/// Shows a painting board: every frame it lays the board's layers over a background into one board-sized picture, optionally
/// smooths its edges, and hands it to the raw image on the same node. Clean bakes the picture into the background.
/// </summary>
public class CombineBoardEffect : SceneBehaviour
{
    [Authored] private Texture? m_Background;
    [Authored] private Shader? m_CopyShader;
    [Authored] private bool m_AntiAliasing;
    [Authored] private float m_FixedThreshold = 0.0833f;
    [Authored] private float m_RelativeThreshold = 0.166f;
    [Authored] private float m_SubpixelBlending = 0.75f;
    [Authored] private bool m_EdgeBlending = true;
    private Material? m_CopyMaterial;
    private RenderTexture? m_Source;
    private RenderTexture? m_Base;
    private RenderTexture? m_FinalTexture;
    private Texture? m_LastBackground;
    /// <summary>
    /// Reused by the single-rectangle Clean so that the call allocates no array; its content means
    /// nothing between calls.
    /// </summary>
    private readonly Rect[] m_TempViewports = new Rect[1];

    private const string EdgeBlendingKeyword = "FXAA_DISABLE_EDGE_BLENDING";

    /// <summary>The passes of the copy shader.</summary>
    public enum Pass
    {
        /// <summary>
        /// The values are handed to FullScreenUtils.Draw as pass indices, so they must keep the
        /// order of the passes in the copy shader.
        /// </summary>
        Blend = 0,
        Add = 1,
        BlendAdd = 2,
        Save = 3,
        FXAA = 4,
    }

    public Texture? Background { get => m_Background; set => m_Background = value; }

    public Shader? CopyShader { get => m_CopyShader; set => m_CopyShader = value; }

    public bool AntiAliasing { get => m_AntiAliasing; set => m_AntiAliasing = value; }

    /// <summary>
    /// Clamped only in the setter: AntiAlias sends the field itself to the shader, so a value put
    /// straight into m_FixedThreshold is used as it stands. Setting 0.01 stores 0.0312.
    /// </summary>
    public float FixedThreshold { get => m_FixedThreshold; set => m_FixedThreshold = Scalar.Clamp(value, 0.0312f, 0.0833f); }

    public float RelativeThreshold
    {
        get => m_RelativeThreshold; set =>
        m_RelativeThreshold = Scalar.Clamp(value, 0.063f, 0.333f);
    }

    public float SubpixelBlending { get => m_SubpixelBlending; set => m_SubpixelBlending = Scalar.Clamp01(value); }

    public bool EdgeBlending { get => m_EdgeBlending; set => m_EdgeBlending = value; }

    /// <summary>The copy material, made from <see cref="CopyShader"/> when needed; null while the shader is missing.</summary>
    public Material? CopyMaterial => Core.Ensure(ref m_CopyMaterial, m_CopyShader, HideFlags.HideAndDontSave);

    /// <summary>The background that the layers lie on.</summary>
    public RenderTexture? Base => m_Base;

    /// <summary>The picture of the current frame.</summary>
    public RenderTexture? Source => m_Source;

    /// <summary>The board on the node, whose layers are shown.</summary>
    protected PaintingBoard Board { get; private set; } = null!;

    public void Clean(Texture colour, Texture alpha, Rect rect)
    {
        m_TempViewports[0] = rect;
        Clean(colour, alpha, m_TempViewports);
    }

    /// <summary>
    /// Works on the list's own storage without a copy, so the list must not grow or shrink before
    /// the call returns.
    /// </summary>
    public void Clean(Texture colour, Texture alpha, List<Rect> rects)
    {
        ArgumentNullException.ThrowIfNull(rects);
        Clean(colour, alpha, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(rects));
    }

    /// <summary>
    /// A null array becomes an empty span, so it bakes the picture and clears the board without
    /// painting a rectangle, whereas a null list throws.
    /// </summary>
    public void Clean(Texture colour, Texture alpha, Rect[] rects) => Clean(colour, alpha, rects.AsSpan());

    /// <summary>
    /// Makes the current picture the background, paints the colour through the alpha texture into each rectangle (board
    /// pixels), and empties every layer.
    /// </summary>
    public void Clean(Texture colour, Texture alpha, ReadOnlySpan<Rect> rects)
    {
        // Returning here also leaves the layers alone, so no stamps are emptied without having
        // been baked first.
        if (CopyMaterial is not { } material || !m_Base.IsAlive() || !m_Source.IsAlive())
        {
            return;
        }

        using var commands = CommandList.Rent("CombineBoardEffect.Clean");
        commands.BeginSample(commands.Name);
        commands.SetRenderTarget(m_Base);
        commands.SetViewport(new Rect(0, 0, m_Base.Width, m_Base.Height));
        // The picture has to reach the background before the rectangles are painted, since this
        // board-wide draw would otherwise go over them.
        commands.SetGlobalTexture(PaintingBoard.Constants.SourceTextureId, m_Source);
        FullScreenUtils.Draw(commands, material, (int)Pass.Save);
        commands.SetGlobalTexture(Constants.ColorTextureId, colour);
        commands.SetGlobalTexture(PaintingBoard.Constants.AlphaTextureId, alpha);
        var (bw, bh) = ((float)m_Base.Width, (float)m_Base.Height);
        foreach (var rect in rects)
        {
            commands.SetViewport(rect);
            // Size and position of the rectangle as shares of the board. On a 512 by 256 board, a
            // rectangle at (128, 64) sized 256 by 64 gives (0.5, 0.25, 0.25, 0.25).
            commands.SetGlobalVector(PaintingBoard.Constants.ColorSTId,
                new Vector4(rect.width / bw, rect.height / bh, rect.x / bw, rect.y / bh));
            FullScreenUtils.Draw(commands, material, (int)Pass.BlendAdd);
        }

        commands.EndSample(commands.Name);
        Lumwick.Platform.Graphics.Execute(commands);
        // Comes after the bake has been submitted. Layers left in place would be drawn a second
        // time over a background that already contains them.
        Board.ClearBoard();
    }

    protected override void OnCreated() => Board = GetComponent<PaintingBoard>()!;

    // After the board has drawn its stamps of the frame.
    protected override void OnLateFrame() => Composite();

    /// <summary>
    /// What Clean baked lives only in m_Base and goes with it, so the next Composite starts again
    /// from m_Background.
    /// </summary>
    protected override void OnDisabled()
    {
        Release(ref m_Source);
        Release(ref m_Base);
        Release(ref m_FinalTexture);
    }

    protected override void OnDestroyed() => Core.Destroy(m_CopyMaterial);

    /// <summary>The frame's composite; only layers change the picture, so a board without them keeps what it showed.</summary>
    internal void Composite()
    {
        // Composite can be called from within the assembly before OnCreated has run, so the board
        // is looked up here if it is still missing.
        Board ??= GetComponent<PaintingBoard>()!;
        var image = GetComponent<RawImage>()!;
        var (w, h) = (Board.Width, Board.Height);
        var descriptor = new RenderTextureDescriptor(w, h, TextureFormat.Rgba8);
        // m_Base is taken together with m_Source and at the same size, so checking one is enough
        // to drop both.
        if (m_Source.IsAlive() && (m_Source.Width != w || m_Source.Height != h))
        {
            Release(ref m_Base);
            Release(ref m_Source);
        }

        if (!m_Source.IsAlive())
        {
            m_Source = RenderTexture.GetTemporary(descriptor);
            m_Base = RenderTexture.GetTemporary(descriptor);
            // New temporary textures hold no defined content, so the background is baked before
            // anything reads m_Base.
            BakeBackground();
        }
        else if (!ReferenceEquals(m_Background, m_LastBackground))
        {
            // A swapped background replaces the whole of m_Base, including what Clean had painted
            // into it.
            BakeBackground();
        }

        if (Board.NumSubBoardsOrZero == 0 || CopyMaterial is null)
        {
            return;
        }

        OnUpdate();
        image.Texture = m_AntiAliasing ? AntiAlias(descriptor) : m_Source;
        // The image already points to m_Source by now, so the smoothed copy is no longer shown and
        // can go back to the pool.
        if (!m_AntiAliasing)
        {
            Release(ref m_FinalTexture);
        }
    }

    /// <summary>Lays the background and then every layer into <see cref="Source"/>: stable layers under dynamic ones.</summary>
    protected virtual void OnUpdate()
    {
        var material = CopyMaterial!;
        var (w, h) = (m_Source!.Width, m_Source.Height);
        using var commands = CommandList.Rent(nameof(CombineBoardEffect));
        commands.BeginSample(commands.Name);
        // The layers are gathered in a temporary target, and m_Source receives the finished result
        // in one copy at the end.
        commands.GetTemporary(Constants.TempId, m_Source.Descriptor, FilterMode.Bilinear);
        commands.SetRenderTarget(Constants.TempId);
        commands.SetViewport(new Rect(0, 0, w, h));
        commands.ClearTarget(ClearFlags.Color, Color.Clear);
        commands.SetGlobalTexture(PaintingBoard.Constants.SourceTextureId, m_Base);
        FullScreenUtils.Draw(commands, material, (int)Pass.Add);
        var layers = Board.NumSubBoards;
        // With layers 0 and 1 the order is stable 0, stable 1, dynamic 0, dynamic 1, so the
        // dynamic texture of a low layer still lies over the stable texture of a higher one.
        for (var i = 0; i < layers; i++)
        {
            commands.SetGlobalTexture(PaintingBoard.Constants.SourceTextureId, Board.GetStable(i));
            FullScreenUtils.Draw(commands, material, (int)Pass.Blend);
        }

        for (var i = 0; i < layers; i++)
        {
            if (Board.GetDynamic(i) is { } dynamic)
            {
                commands.SetGlobalTexture(PaintingBoard.Constants.SourceTextureId, dynamic);
                FullScreenUtils.Draw(commands, material, (int)Pass.Blend);
            }
        }

        commands.SetRenderTarget(m_Source);
        commands.SetViewport(new Rect(0, 0, w, h));
        commands.SetGlobalTexture(PaintingBoard.Constants.SourceTextureId, Constants.TempId);
        FullScreenUtils.Draw(commands, material, (int)Pass.Save);
        commands.ReleaseTemporary(Constants.TempId);
        commands.EndSample(commands.Name);
        Lumwick.Platform.Graphics.Execute(commands);
    }

    /// <summary>Draws one layer's stable and dynamic textures over the bound target.</summary>
    protected static void DrawLayer(CommandList commands, Material material, RenderTexture stable, RenderTexture? dynamic)
    {
        // Called layer by layer, this gives stable 0, dynamic 0, stable 1, dynamic 1, which
        // differs from the order in OnUpdate.
        commands.SetGlobalTexture(PaintingBoard.Constants.SourceTextureId, stable);
        FullScreenUtils.Draw(commands, material, (int)Pass.Blend);
        if (dynamic.IsAlive())
        {
            commands.SetGlobalTexture(PaintingBoard.Constants.SourceTextureId, dynamic);
            FullScreenUtils.Draw(commands, material, (int)Pass.Blend);
        }
    }

    private static void Release(ref RenderTexture? texture)
    {
        RenderTexture.ReleaseTemporary(texture);
        // A returned texture may be handed out again, so the field is emptied at once; the IsAlive
        // checks and the ??= in AntiAlias then ask for a new one.
        texture = null;
    }

    private void BakeBackground()
    {
        Lumwick.Platform.Graphics.Blit(m_Background.IsAlive() ? m_Background : Texture2D.White, m_Base!);
        // Remembers the reference, null included. Composite bakes again only when another texture
        // object is set; new pixels inside the same texture go unnoticed.
        m_LastBackground = m_Background;
    }

    private RenderTexture AntiAlias(RenderTextureDescriptor descriptor)
    {
        // Checked apart from m_Source, because Composite does not drop this texture when the board
        // changes size.
        if (m_FinalTexture.IsAlive() && (m_FinalTexture.Width != descriptor.Width || m_FinalTexture.Height != descriptor.Height))
        {
            Release(ref m_FinalTexture);
        }

        m_FinalTexture ??= RenderTexture.GetTemporary(descriptor);
        using var commands = CommandList.Rent("Anti Aliasing");
        commands.BeginSample(commands.Name);
        commands.SetRenderTarget(m_FinalTexture);
        commands.SetViewport(new Rect(0, 0, descriptor.Width, descriptor.Height));
        commands.SetGlobalTexture(Constants.AliasingTextureId, m_Source!);
        commands.SetGlobalVector(Constants.FXAAParamsId, new Vector4(m_FixedThreshold, m_RelativeThreshold, m_SubpixelBlending,
            0));
        commands.SetGlobalKeyword(EdgeBlendingKeyword, m_EdgeBlending);
        FullScreenUtils.Draw(commands, CopyMaterial!, (int)Pass.FXAA);
        commands.EndSample(commands.Name);
        Lumwick.Platform.Graphics.Execute(commands);
        // The component still owns the texture that the image shows, and draws into it again on
        // the next composite.
        return m_FinalTexture;
    }

    /// <summary>The compositing's shader property ids.</summary>
    public static class Constants
    {
        public static readonly PropertyId TempId = "_CombineBoardEffectTemp";
        public static readonly PropertyId ColorTextureId = "_ColorTexture";
        public static readonly PropertyId AliasingTextureId = "_AliasingTexture";
        public static readonly PropertyId FXAAParamsId = "_FXAAParams";
    }
}
