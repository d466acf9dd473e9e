/*
 * Supplies a render pass that takes one blurred still and keeps showing it. GetRenderPasses copies
 * the component's settings into the pass at each request, and the pass then makes its material in
 * OnInitialized and draws in OnExecute. The still is blurred only when none is kept, so new
 * settings show from the next still on. Disabling disposes the pass with its still and material,
 * so enabling again freezes a new picture.
 */
namespace Tarnel.Rendering;

/// <summary>
/// Freezes its camera's picture as a blurred still: while enabled, its pass blurs the colour buffer once into a kept texture
/// and from then on draws that texture over the buffer in every frame. A change of the buffer's size takes a new still.
/// </summary>
/// <remarks>A sub-app's pipeline names its own context: <c>sealed class MyFrameBlur : FrameBlur&lt;MyContext&gt;</c>.</remarks>
public class FrameBlur<TContext> : SceneBehaviour, ITarnelCustomPass<TContext>
    where TContext : TarnelRenderContext
{
    private const int MinIterations = 1;
    private const int MaxIterations = 4;
    private const float MinBlurSize = 0.5f;
    private const float MaxBlurSize = 2;

    [Authored] private Shader? m_CoreShader;
    [Authored] private int m_Iterations = 2;
    [Authored] private float m_BlurSize = 1;

    private FrameBlurPass? m_Pass;
    private readonly List<TarnelBaseRenderPass<TContext>?> m_Passes = [];

    public Shader? CoreShader { get => m_CoreShader; set => m_CoreShader = value; }

    /// <summary>
    /// Values set here are held to the range: 0 becomes 1 and 9 becomes 4.
    /// </summary>
    public int Iterations { get => m_Iterations; set => m_Iterations = System.Math.Clamp(value, MinIterations, MaxIterations); }

    public float BlurSize { get => m_BlurSize; set => m_BlurSize = System.Math.Clamp(value, MinBlurSize, MaxBlurSize); }

    /// <summary>The pass while the component is enabled.</summary>
    public FrameBlurPass? Pass => m_Pass;

    /// <summary>
    /// The same list is cleared and refilled on each call, so a caller must not rely on an earlier
    /// result staying unchanged. It is empty while the component is disabled.
    /// </summary>
    public List<TarnelBaseRenderPass<TContext>?>? GetRenderPasses()
    {
        m_Passes.Clear();
        if (m_Pass is not null)
        {
            (m_Pass.CoreShader, m_Pass.Iterations, m_Pass.BlurSize) = (m_CoreShader, m_Iterations, m_BlurSize);
            m_Passes.Add(m_Pass);
        }

        return m_Passes;
    }

    protected override void OnEnabled() => m_Pass = new FrameBlurPass();

    protected override void OnDisabled()
    {
        m_Pass?.Dispose();
        m_Pass = null;
    }

    /// <summary>Blurs the colour buffer into a kept texture once, then draws the kept texture in every frame.</summary>
    public sealed class FrameBlurPass : TarnelBaseRenderPass<TContext>, IDisposable
    {
        /// <summary>
        /// Just before the opaque objects are done, so that the still covers the scene and transparent things draw over it.
        /// </summary>
        public const int Event = (int)TarnelPassEvent.AfterRenderingOpaques - 1;

        /// <summary>Below this width or height the blur is not taken down further.</summary>
        private const int MinDownSampleSide = 16;

        /// <summary>
        /// Owned by the pass: made in OnInitialized and destroyed in Dispose.
        /// </summary>
        private Material? m_CoreMaterial;

        /// <summary>
        /// The values are the shader's pass indices, handed to DrawFullScreen as they are, so they
        /// must match the order of passes in the shader.
        /// </summary>
        public enum Pass
        {
            Blur = 0,
            Copy = 1,
        }

        /// <summary>The blurred still; a temporary texture until the pass is disposed.</summary>
        public RenderTexture? BlurRenderTexture { get; private set; }

        public Shader? CoreShader { get; set; }

        public int Iterations { get; set; } = 2;

        public float BlurSize { get; set; } = 1;

        public FrameBlurPass()
            : base((TarnelPassEvent)Event, 1) => ProfilerTag = "Frame Blur";

        public void Dispose()
        {
            Core.Destroy(m_CoreMaterial);
            m_CoreMaterial = null;
            ReleaseStill();
        }

        /// <summary>
        /// Blur samples the colour target as a texture, so the pass declines when that is the
        /// camera's own target. It also declines when no material can be had, which is what lets
        /// the drawing code take m_CoreMaterial as not null.
        /// </summary>
        protected override bool OnInitialized(TContext context) =>
            context.ColorTarget != BuiltinRenderTexture.CameraTarget
            && Core.Ensure(ref m_CoreMaterial, CoreShader, HideFlags.HideAndDontSave) is not null;

        protected override void OnExecute(TContext context)
        {
            var graphics = context.Graphics;
            var descriptor = new RenderTextureDescriptor(context.RenderWidth, context.RenderHeight, context.ColorFormat);
            // Only the size is compared. An outdated still is released here and replaced just
            // below, within the same call.
            if (BlurRenderTexture is { } kept && (kept.Width != descriptor.Width || kept.Height != descriptor.Height))
            {
                ReleaseStill();
            }

            if (BlurRenderTexture is null)
            {
                // The still has to be taken before the draw below covers the colour buffer. It is
                // held across frames, until ReleaseStill gives it back.
                BlurRenderTexture = RenderTexture.GetTemporary(descriptor);
                Blur(graphics, context.ColorTarget, BlurRenderTexture, descriptor);
            }

            // The copy covers the whole target, so its old colours need not be loaded. Depth is
            // loaded and stored because what draws later still has to be tested against the scene.
            graphics.SetRenderTarget(
                context.ColorTarget, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store,
                DepthTarget, RenderBufferLoadAction.Load, RenderBufferStoreAction.Store);
            graphics.SetViewport(new Rect(0, 0, descriptor.Width, descriptor.Height));
            graphics.SetGlobalTexture(Constants.SourceTextureId, BlurRenderTexture);
            graphics.DrawFullScreen(m_CoreMaterial!, (int)Pass.Copy);
        }

        /// <summary>
        /// Blurs along x and then along y, first at full size and then at half the size in each
        /// further round. Every round leaves its result in Temp0, with Temp1 holding the step
        /// between, so the final copy can read Temp0 however many rounds ran.
        /// </summary>
        private void Blur(EngineGraphics graphics, RenderTargetId source, RenderTargetId destination,
            RenderTextureDescriptor descriptor)
        {
            // Kept apart because the descriptor shrinks in the loop, while the last copy has to
            // fill the full-size destination.
            var full = new Rect(0, 0, descriptor.Width, descriptor.Height);
            descriptor = descriptor with { DepthFormat = TextureFormat.None };
            graphics.GetTemporaryRT(Constants.Temp0Id, descriptor, FilterMode.Bilinear);
            graphics.GetTemporaryRT(Constants.Temp1Id, descriptor, FilterMode.Bilinear);
            Draw(graphics, source, Constants.Temp1Id, full, new Vector4(BlurSize, 0, 0, 0), Pass.Blur);
            Draw(graphics, Constants.Temp1Id, Constants.Temp0Id, full, new Vector4(0, BlurSize, 0, 0), Pass.Blur);
            graphics.ReleaseTemporaryRT(Constants.Temp1Id);

            // Counting starts at 1 because the full-size round is already done. With Iterations at
            // 4, 1920x1080 goes on to 960x540, 480x270 and 240x135. The sides are tested before
            // halving, so a side of 16 still becomes 8, and then the loop ends.
            for (var i = 1; i < Iterations && descriptor.Width >= MinDownSampleSide
                && descriptor.Height >= MinDownSampleSide; i++)
            {
                descriptor = descriptor with { Width = descriptor.Width / 2, Height = descriptor.Height / 2 };
                var small = new Rect(0, 0, descriptor.Width, descriptor.Height);
                graphics.GetTemporaryRT(Constants.Temp1Id, descriptor, FilterMode.Bilinear);
                Draw(graphics, Constants.Temp0Id, Constants.Temp1Id, small, new Vector4(BlurSize, 0, 0, 0), Pass.Blur);
                // Temp0 is taken again under the same id at the smaller size, so the larger one
                // must be released first, and only after the draw above has read it.
                graphics.ReleaseTemporaryRT(Constants.Temp0Id);
                graphics.GetTemporaryRT(Constants.Temp0Id, descriptor, FilterMode.Bilinear);
                Draw(graphics, Constants.Temp1Id, Constants.Temp0Id, small, new Vector4(0, BlurSize, 0, 0), Pass.Blur);
                graphics.ReleaseTemporaryRT(Constants.Temp1Id);
            }

            // Stretches the smallest result back to full size, with the temporary's bilinear
            // filter smoothing it. The copy is given no blur parameters.
            Draw(graphics, Constants.Temp0Id, destination, full, null, Pass.Copy);
            graphics.ReleaseTemporaryRT(Constants.Temp0Id);
        }

        private void Draw(EngineGraphics graphics, RenderTargetId source, RenderTargetId target, Rect viewport,
            Vector4? parameters, Pass pass)
        {
            // The full-screen draw replaces everything in the viewport, so nothing is loaded, and
            // depth is not stored because no later step reads it.
            graphics.SetRenderTarget(
                target, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store,
                RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare);
            graphics.SetViewport(viewport);
            // Source and parameters are global shader values, so they must be set before the draw
            // that uses them and stay set after it.
            graphics.SetGlobalTexture(Constants.SourceTextureId, source);
            if (parameters is { } values)
            {
                graphics.SetGlobalVector(Constants.GaussianParamsId, values);
            }

            graphics.DrawFullScreen(m_CoreMaterial!, (int)pass);
        }

        private void ReleaseStill()
        {
            RenderTexture.ReleaseTemporary(BlurRenderTexture);
            // OnExecute takes a null here as the sign to blur a new still.
            BlurRenderTexture = null;
        }

        public static class Constants
        {
            public static readonly PropertyId Temp0Id = PropertyId.Of("_GaussianBlur0");
            public static readonly PropertyId Temp1Id = PropertyId.Of("_GaussianBlur1");
            public static readonly PropertyId SourceTextureId = PropertyId.Of("_SourceTexture");
            public static readonly PropertyId GaussianParamsId = PropertyId.Of("_GaussianParams");
        }
    }
}
