/*
 * Compares pictures drawn through subclasses of the built-in effects with pictures drawn through a
 * plain copying effect. Each subclass overrides only the drawing and copies its source, so its
 * frames must equal the plain ones exactly. If the base effect's own drawing or a picture it kept
 * were used instead, its settings would show. Three frames in a row are compared, because reuse
 * can only begin once a first frame has been drawn.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// An effect of a sub-app's own that derives from one of the effects that keep their pictures and draws otherwise runs its own
/// drawing every frame, as the chain ran it before those effects kept anything.
/// </summary>
public sealed class DerivedPostEffectTests : PerlanScene
{
    public DerivedPostEffectTests()
    {
        // A lit scene in high dynamic range, so that the effects would have something to change.
        LightScenes.BuildShadowScene(Camera);
        (Perlan.HDR, Perlan.MultiSampleAntiAliasing, Perlan.PreRenderedDepth) = (true, true, true);
        (Perlan.CreateColorTexture, Perlan.CreateDepthTexture) = (true, true);
    }

    [Theory]
    [InlineData("bloom")]
    [InlineData("vignette")]
    [InlineData("tone mapping")]
    public void A_derived_effect_that_draws_its_own_way_is_drawn_its_own_way_every_frame(string effect)
    {
        var plain = Pictures(null);
        // The settings are strong enough to alter the picture if the base class drew. A name other
        // than the first two falls to tone mapping.
        var derived = Pictures(effect switch
        {
            "bloom" => new CopyingBloom { Threshold = 0.2f, Intensity = 1 },
            "vignette" => new CopyingVignette { Intensity = 0.6f },
            _ => new CopyingToneMapping { Tone = ToneMapping.ToneType.ACES, Exposure = 1 },
        });
        for (var frame = 0; frame < plain.Length; frame++)
        {
            Assert.Equal(0, Scene.Difference(plain[frame], derived[frame]));
        }
    }

    /// <summary>Three frames with the effect alone, or with an effect that copies the picture as it is.</summary>
    private Texture2D[] Pictures(ImageProcessor? effect)
    {
        var group = new ImageProcessorGroup();
        // Null stands for the baseline, which still goes through the chain, so both sides take the
        // same route and differ only in the effect.
        group.Processors.Add(effect ?? new Copying());
        // A new group replaces the one before, so effects from an earlier call do not add to the
        // picture.
        Perlan.PostProcessing = group;
        return [Capture(), Capture(), Capture()];
    }

    /// <summary>
    /// Shared by all four effects, so a difference between pictures cannot come from the way they
    /// copy.
    /// </summary>
    private static void Copy(ISulvekGraphics graphics, RenderTarget source, RenderTarget destination) =>
        graphics.Blit(source, destination);

    private sealed class Copying : ImageProcessor
    {
        public override int Priority => 0;

        public override bool Initialize(ISulvekGraphics graphics) => true;

        public override void Execute(
            ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor) =>
            Copy(graphics, source, destination);
    }

    /// <summary>
    /// Initialization is left to the base class, as it is in the two below; only the drawing is
    /// replaced.
    /// </summary>
    private sealed class CopyingBloom : Bloom
    {
        public override void Execute(
            ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor) =>
            Copy(graphics, source, destination);
    }

    private sealed class CopyingVignette : Vignette
    {
        public override void Execute(
            ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor) =>
            Copy(graphics, source, destination);
    }

    private sealed class CopyingToneMapping : ToneMapping
    {
        public override void Execute(
            ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor) =>
            Copy(graphics, source, destination);
    }
}
