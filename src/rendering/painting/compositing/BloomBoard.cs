/*
 * On each update, draws the first two layers into two temporaries, records a bloom from one onto
 * the other and composes the outcome into the source picture, all on one rented command list that
 * is executed at the end. OnUpdate first ensures the bloom material, which DoBloom relies on, and
 * leaves the work to the base class when the glow is not possible. Draws get their inputs through
 * global shader properties, so each must be recorded after the textures, parameters, target and
 * viewport it needs. The blur textures occupy a run of consecutive property ids, which the nested
 * Constants registers and Temp indexes.
 */
namespace Tarnel.Rendering;

/// <summary>
/// A board picture whose second layer glows with a bloom made from the first: layer 0 is blurred down a pyramid and added onto
/// layer 1. With fewer than two layers, or without its bloom shader, it composites as a plain <see cref="CombineBoardEffect"/>.
/// </summary>
public sealed class BloomBoard : CombineBoardEffect
{
    /// <summary>
    /// Each blur level takes two textures, one per direction, so eight allow four levels.
    /// </summary>
    private const int BlurTextures = 8;

    [Authored] private int m_Interations = 3;
    [Authored] private float m_BlurSize = 1.25f;
    [Authored] private float m_Threshold = 0.5f;
    [Authored] private float m_ThresholdKnee = 0.5f;
    [Authored] private float m_Intensity = 0.5f;
    [Authored] private Shader? m_BloomShader;
    private Material? m_BloomMaterial;

    /// <summary>The passes of the bloom shader.</summary>
    public enum BloomPass
    {
        /// <summary>
        /// These numbers go to the draw calls as pass indices, so they must match the order of the
        /// passes in the bloom shader.
        /// </summary>
        Blit = 0,
        PreFilter = 1,
        Blur = 2,
        Combine = 3,
    }

    /// <summary>
    /// Clamped to 1 to 4 so that the highest index used, 2 * levels - 1, stays within the
    /// registered blur textures: setting 6 gives 4 levels and Temp(0) to Temp(7), setting 0 gives
    /// 1.
    /// </summary>
    public int Interations { get => m_Interations; set => m_Interations = System.Math.Clamp(value, 1, BlurTextures / 2); }

    public float BlurSize { get => m_BlurSize; set => m_BlurSize = Scalar.Clamp(value, 0, 2); }

    public float Threshold { get => m_Threshold; set => m_Threshold = Scalar.Clamp01(value); }

    public float ThresholdKnee { get => m_ThresholdKnee; set => m_ThresholdKnee = Scalar.Clamp01(value); }

    public float Intensity { get => m_Intensity; set => m_Intensity = Scalar.Clamp(value, 0, 2); }

    public Shader? BloomShader { get => m_BloomShader; set => m_BloomShader = value; }

    /// <summary>
    /// Records the glow of input onto base into output: a threshold, a blur pyramid of <see cref="Interations"/> levels that
    /// is combined back up, and the final combine with base.
    /// </summary>
    public void DoBloom(CommandList commands, RenderTarget input, RenderTarget output, RenderTarget baseTarget,
        RenderTextureDescriptor descriptor)
    {
        ArgumentNullException.ThrowIfNull(commands);
        // The material is made in OnUpdate, so a call from elsewhere needs an update with a bloom
        // shader set to have come first.
        var material = m_BloomMaterial!;
        commands.BeginSample("Bloom");
        var (width, height) = (descriptor.Width, descriptor.Height);
        // The pyramid starts at half size, without depth or multisampling: a 1024 x 512 picture
        // gives a first level of 512 x 256.
        var working = descriptor with
        {
            Width = descriptor.Width / 2,
            Height = descriptor.Height / 2,
            DepthFormat = TextureFormat.None,
            Samples = 1
        };
        commands.SetGlobalVector(Constants.BloomThresholdId, new Vector4(Scalar.GammaToLinear(m_Threshold), m_ThresholdKnee, 0,
            0));
        commands.SetViewport(new Rect(0, 0, working.Width, working.Height));
        commands.GetTemporary(Constants.BloomInputId, working, FilterMode.Point);
        commands.SetRenderTarget(Constants.BloomInputId);
        commands.SetGlobalTexture(Constants.BloomBaseTextureId, input);
        FullScreenUtils.Draw(commands, material, (int)BloomPass.PreFilter);

        // Both vectors carry the intensity first; the blur size sits in the second component for
        // the horizontal pass and in the third for the vertical one.
        var horizontal = new Vector4(m_Intensity, m_BlurSize, 0, 0);
        var vertical = new Vector4(m_Intensity, 0, m_BlurSize, 0);
        Blur(commands, material, Constants.BloomInputId, Temp(0), working, horizontal);
        Blur(commands, material, Temp(0), Temp(1), working, vertical);
        // Level n reads the finished blur of the level above, Temp(2n - 1), and leaves its own in
        // Temp(2n + 1), with Temp(2n) in between. Level 0 is done before the loop because it reads
        // the prefiltered input instead.
        for (var level = 1; level < m_Interations; level++)
        {
            // Halving stops at one pixel a side, so a small or very narrow picture never asks for
            // a texture of zero size.
            working = working with
            {
                Width = System.Math.Max(working.Width / 2, 1),
                Height = System.Math.Max(working.Height / 2, 1)
            };
            commands.SetViewport(new Rect(0, 0, working.Width, working.Height));
            Blur(commands, material, Temp(2 * level - 1), Temp(2 * level), working, horizontal);
            Blur(commands, material, Temp(2 * level), Temp(2 * level + 1), working, vertical);
        }

        var last = 2 * m_Interations - 1;
        // With a single level there is nothing to combine, and the result is the vertical blur in
        // Temp(1).
        var bloom = 1;
        if (m_Interations >= 2)
        {
            // Walks back up, adding the smaller result u to the finished blur b + 1 of the next
            // larger level. It writes into b, that level's horizontal texture, whose content is no
            // longer needed, because b + 1 is being read. With three levels, u = 5 gives b = 2 and
            // reads 5 and 3; then u = 2 gives b = 0 and reads 2 and 1, and the loop ends.
            for (var u = last; ;)
            {
                working = working with { Width = working.Width * 2, Height = working.Height * 2 };
                commands.SetViewport(new Rect(0, 0, working.Width, working.Height));
                // Only the first step starts from an odd index, a vertical blur; later ones start
                // from the even index just written, hence the different distance to the next even
                // one.
                var b = u % 2 == 1 ? u - 3 : u - 2;
                commands.SetGlobalTexture(Constants.BloomAddTextureId, Temp(b + 1));
                commands.SetRenderTarget(Temp(b));
                commands.SetGlobalTexture(Constants.BloomBaseTextureId, Temp(u));
                FullScreenUtils.Draw(commands, material, (int)BloomPass.Combine);
                u = b;
                if (b <= 0)
                {
                    break;
                }
            }

            bloom = 0;
        }

        var full = new Rect(0, 0, width, height);
        commands.SetViewport(full);
        // A texture cannot be reliably sampled while it is being drawn into, so a base that is
        // also the output is copied first. The copy is allocated under the add texture's own id,
        // which is why this branch does not bind that property separately.
        var copied = baseTarget == output;
        if (copied)
        {
            var copy = new RenderTextureDescriptor(width, height, descriptor.ColorFormat);
            commands.GetTemporary(Constants.BloomAddTextureId, copy, FilterMode.Point);
            commands.SetRenderTarget(Constants.BloomAddTextureId);
            commands.SetGlobalTexture(Constants.BloomBaseTextureId, baseTarget);
            FullScreenUtils.Draw(commands, material, (int)BloomPass.Blit);
        }
        else
        {
            commands.SetGlobalTexture(Constants.BloomAddTextureId, baseTarget);
        }

        commands.SetGlobalVector(Constants.BloomParams0Id, vertical);
        commands.SetRenderTarget(output);
        commands.SetViewport(full);
        commands.SetGlobalTexture(Constants.BloomBaseTextureId, Temp(bloom));
        commands.DrawFullScreen(material, (int)BloomPass.Combine, output == RenderTarget.CameraTarget);
        // Releases exactly the textures the blurs took, 0 to 2 * levels - 1.
        for (var t = last; t >= 0; t--)
        {
            commands.ReleaseTemporary(Temp(t));
        }

        commands.ReleaseTemporary(Constants.BloomInputId);
        if (copied)
        {
            commands.ReleaseTemporary(Constants.BloomAddTextureId);
        }

        commands.EndSample("Bloom");
    }

    protected override void OnUpdate()
    {
        // Needed before the check below, since a missing material is what selects the plain
        // composite.
        m_BloomMaterial = Core.Ensure(ref m_BloomMaterial, m_BloomShader, HideFlags.HideAndDontSave);
        if (Board.NumSubBoards < 2 || m_BloomMaterial is null)
        {
            base.OnUpdate();
            return;
        }

        var copy = CopyMaterial!;
        var source = Source!;
        var descriptor = source.Descriptor;
        var whole = new Rect(0, 0, source.Width, source.Height);
        using var commands = CommandList.Rent(nameof(BloomBoard));
        RenderTarget a = Constants.BoardTemp0Id;
        RenderTarget b = Constants.BoardTemp1Id;
        // Only layers 0 and 1 are drawn on this path; further sub-boards do not reach the picture.
        for (var layer = 0; layer < 2; layer++)
        {
            var target = layer == 0 ? Constants.BoardTemp0Id : Constants.BoardTemp1Id;
            commands.GetTemporary(target, descriptor, FilterMode.Bilinear);
            commands.SetRenderTarget(target);
            commands.SetViewport(whole);
            commands.ClearTarget(ClearFlags.Color, Color.Clear);
            DrawLayer(commands, copy, Board.GetStable(layer), Board.GetDynamic(layer));
        }

        // The glow is asked for under the second layer's name, so it lands on that layer itself.
        DoBloom(commands, a, b, b, descriptor);
        // DoBloom leaves its own target and viewport set, so both are set again here. Layer 0 is
        // not drawn into the source itself: it shows only as the glow now contained in the second
        // temporary, which is added over the blended base.
        commands.SetRenderTarget(source);
        commands.SetViewport(whole);
        commands.ClearTarget(ClearFlags.Color, Color.Clear);
        commands.SetGlobalTexture(PaintingBoard.Constants.SourceTextureId, Base);
        FullScreenUtils.Draw(commands, copy, (int)Pass.Blend);
        commands.SetGlobalTexture(PaintingBoard.Constants.SourceTextureId, Constants.BoardTemp1Id);
        FullScreenUtils.Draw(commands, copy, (int)Pass.Add);
        commands.ReleaseTemporary(Constants.BoardTemp0Id);
        commands.ReleaseTemporary(Constants.BoardTemp1Id);
        Lumwick.Platform.Graphics.Execute(commands);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The material was made by this class, so it is destroyed here; the authored shader is
        // left alone.
        Core.Destroy(m_BloomMaterial);
    }

    /// <summary>
    /// Valid for k from 0 to 7, and only because the ids are checked to be consecutive when
    /// Constants is initialised.
    /// </summary>
    private static PropertyId Temp(int k) => new(Constants.BloomTemp0Id.Value + k);

    /// <summary>
    /// Allocates the destination itself, so the caller must release it, and must set the viewport
    /// to the same size beforehand.
    /// </summary>
    private static void Blur(CommandList commands, Material material, PropertyId from, PropertyId to,
        RenderTextureDescriptor size, Vector4 parameters)
    {
        commands.GetTemporary(to, size, FilterMode.Bilinear);
        commands.SetRenderTarget(to);
        commands.SetGlobalVector(Constants.BloomParams0Id, parameters);
        commands.SetGlobalTexture(Constants.BloomBaseTextureId, from);
        FullScreenUtils.Draw(commands, material, (int)BloomPass.Blur);
    }

    /// <summary>The bloom's shader property ids; the eight blur textures are numbered on from the first.</summary>
    public static new class Constants
    {
        public static readonly PropertyId BloomTemp0Id = RegisterBlurTextures();
        public static readonly PropertyId BloomThresholdId = "_BloomThreshold";
        public static readonly PropertyId BloomParams0Id = "_BloomParams0";
        public static readonly PropertyId BloomBaseTextureId = "_BloomBaseTexture";
        public static readonly PropertyId BloomAddTextureId = "_BloomAddTexture";
        public static readonly PropertyId BloomInputId = "_BloomInput";
        public static readonly PropertyId BoardTemp0Id = "_BloomBoardTemp0";
        public static readonly PropertyId BoardTemp1Id = "_BloomBoardTemp1";

        private static PropertyId RegisterBlurTextures()
        {
            // Registering all names in one go makes their ids consecutive, unless one was already
            // known. That case throws, as Temp would otherwise address some unrelated property;
            // thrown from a static initialiser, it surfaces as a TypeInitializationException at
            // the first use of Constants.
            var first = PropertyId.Of("_BloomTemp0");
            for (var k = 1; k < BlurTextures; k++)
            {
                if (PropertyId.Of($"_BloomTemp{k}").Value != first.Value + k)
                {
                    throw new InvalidOperationException($"The blur texture names were known before the first: '_BloomTemp{k}' is "
                        + "not numbered on from '_BloomTemp0'.");
                }
            }

            return first;
        }
    }
}
