namespace Lumwick.Platform.Tests;

/// <summary>
/// A stamp is written by the list that set it, and ended by that list alone, so that no other code can make a pass keep a
/// picture on a stamp that missed draws. The lists run in a pipeline of a sub-app's kind, one after another.
/// </summary>
public sealed class StampTests : Stage
{
    private readonly RenderTexture _target = new(8, 8);
    private readonly DrawStamp _stamp = new();
    private readonly DrawStamp _theirs = new();

    private static Material White => field ??= new Material(Shader.Parse(
        "#include \"Blit.glsl\"\n#ztest Always\n#fragment\nvoid main() { outColor = vec4(1.0); }", "white.shader"));

    [Theory]
    [InlineData("nobody", false)]
    [InlineData("another list ends it", true)]
    [InlineData("another list sets its own", true)]
    public void Only_the_list_that_set_a_stamp_ends_it(string meddler, bool uncertain)
    {
        Draw(context =>
        {
            using var owner = CommandList.Rent("owner");
            owner.SetRenderTarget(_target);
            owner.ClearTarget(ClearFlags.Color, Color.Black);
            owner.SetStamp(_stamp);
            context.Execute(owner);

            using var other = CommandList.Rent("other");
            if (meddler != "nobody")
                other.SetStamp(meddler == "another list ends it" ? null : _theirs);

            context.Execute(other);
            owner.Clear();
            owner.DrawMesh(Primitives.Quad, Matrix4x4.Identity, White);
            owner.SetStamp(null);
            context.Execute(owner);
        });

        // The owner's draw went into its stamp in every case, not onto the target.
        Assert.Equal(uncertain, _stamp.IsUncertain);
        Assert.Equal(meddler == "another list sets its own", _theirs.IsUncertain);
        _target.ReadBack().ShouldShow(4, 4, Color.Black);
    }

    [Fact]
    public void A_stamp_written_as_its_draws_are_drawn_matches_one_written_in_their_place()
    {
        foreach (var (stamp, drawToo) in new[] { (_theirs, false), (_stamp, true) })
        {
            Draw(context =>
            {
                using var commands = CommandList.Rent("stamped");
                commands.SetRenderTarget(_target);
                commands.ClearTarget(ClearFlags.Color, Color.Black);
                commands.SetStamp(stamp, drawToo);
                commands.DrawMesh(Primitives.Quad, Matrix4x4.Identity, White);
                commands.SetStamp(null);
                context.Execute(commands);
            });
            _target.ReadBack().ShouldShow(4, 4, drawToo ? Color.White : Color.Black);
        }

        Assert.False(_stamp.IsUncertain);
        Assert.True(_stamp.Matches(_theirs));
    }

    private readonly Pipeline _pipeline = new();

    public StampTests() => Graphics.PipelineAsset = _pipeline;

    private void Draw(Action<RenderContext> frame)
    {
        _pipeline.Frame = frame;
        Host.Step();
    }

    private sealed class Pipeline : RenderPipelineAsset
    {
        public Action<RenderContext> Frame { get; set; } = _ => { };

        public override RenderPipeline CreatePipeline() => new Drawing(this);

        /// <summary>
        /// Hands shaders their camera and their global block first, so that a stamp can tell what the draws read.
        /// </summary>
        private sealed class Drawing(Pipeline asset) : RenderPipeline
        {
            private readonly GraphicsBuffer _globals = GlobalProperties.CreateBuffer();

            public override void Render(RenderContext context, ReadOnlySpan<Camera> cameras)
            {
                using var commands = CommandList.Rent("globals");
                commands.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
                GlobalProperties.Now(Color.White).Record(commands, _globals);
                context.Execute(commands);
                asset.Frame(context);
            }

            public override void Dispose() => _globals.Dispose();
        }
    }
}
