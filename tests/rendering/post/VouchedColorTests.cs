using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>Bloom keeps its work only while the colour it reads is vouched for whole.</summary>
public sealed class VouchedColorTests : PostScene
{
    private static readonly Color Dark = new(0.05f, 0.05f, 0.05f);

    private readonly Painted _painted = new();

    public VouchedColorTests()
    {
        var bloom = (Bloom)Group.CreateProcessor(typeof(Bloom))!;
        (bloom.Threshold, bloom.Intensity) = (0.8f, 1);
        AddCube(Color.White, new Vector3(-2, 0, 6));
        Asset.Passes.InsertRange(0, [_painted, new HalfClear()]);
    }

    [Fact]
    public void A_pass_that_clears_part_of_the_colour_leaves_the_rest_unknown_so_bloom_reads_it_again()
    {
        _painted.Picture = Square(Width * 3 / 4);
        Capture();
        var before = Capture();
        _painted.Picture = Square(Width * 3 / 4 + 10);
        var kept = Capture();
        RecordingDevice.Attach();
        var fresh = Capture();
        Assert.True(Scene.Difference(before, fresh) > 0, "The picture beside the cleared half shows.");
        Assert.Equal(0, Scene.Difference(kept, fresh));
    }

    /// <summary>A dark picture with a white square of 12 pixels around a column of the middle row.</summary>
    private static Texture2D Square(int column) =>
        Picture((x, y) => System.Math.Abs(x - column) < 6 && System.Math.Abs(y - Height / 2) < 6 ? Color.White : Dark);

    /// <summary>Copies a picture over the whole colour, which nothing vouches for.</summary>
    private sealed class Painted() : TarnelBaseRenderPass<TestContext>(TarnelPassEvent.BeforeRenderingOpaques, 1)
    {
        public Texture2D? Picture { get; set; }

        protected override bool OnInitialized(TestContext context)
        {
            (ColorTarget, DepthTarget) = (context.ColorTarget, context.DepthTarget);
            return Picture is not null;
        }

        protected override void OnExecute(TestContext context) => context.Graphics.Blit(Picture!, ColorTarget);
    }

    /// <summary>Clears the left half of the colour and depth, and draws the objects there.</summary>
    private sealed class HalfClear() : TarnelDrawObjectPass<TestContext>(true)
    {
        protected override bool OnInitialized(TestContext context)
        {
            ShaderTypes = [ShaderPass.DefaultTag];
            if (!base.OnInitialized(context))
            {
                return false;
            }

            Viewport = new Rect(0, 0, context.RenderWidth / 2, context.RenderHeight);
            (IsClearColor, IsClearDepth, ClearColor) = (true, true, Color.Black);
            return true;
        }
    }
}
