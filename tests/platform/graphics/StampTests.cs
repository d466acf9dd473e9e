namespace Lumwick.Platform.Tests;

/// <summary>
/// A stamp holds the draws of the list that set it, and is ended by that list or, left open, at the end of the frame, so that
/// no other code can make a pass keep a picture on a stamp that missed draws, nor stop another list's drawing. The lists run in
/// a pipeline of a sub-app's kind, one after another.
/// </summary>
public sealed class StampTests : Stage
{
    private readonly RenderTexture _target = new(8, 8);
    private readonly DrawStamp _stamp = new();
    private readonly DrawStamp _theirs = new();

    private static Material White => field ??= new Material(Shader.Parse(
        "#include \"Blit.glsl\"\n#ztest Always\n#fragment\nvoid main() { outColor = vec4(1.0); }", "white.shader"));

    /// <summary>White over the middle half of the target in each direction, as a quad drawn with no matrix covers it.</summary>
    private static Material WhiteMiddle => field ??= new Material(Shader.Parse(
        "#include \"Common.glsl\"\n#cull Off\n#ztest Always\n#vertex\nvoid main() { gl_Position = vec4(inPosition.xy, 0.0, 1.0); }\n"
        + "#fragment\nvoid main() { outColor = vec4(1.0); }", "white-middle.shader"));

    [Theory]
    [InlineData("nobody")]
    [InlineData("another list ends it")]
    [InlineData("another list sets its own")]
    public void A_stamp_holds_the_draws_of_the_list_that_set_it_whatever_another_list_does(string meddler)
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

        // The owner's draw went into its stamp in every case, not onto the target, and nothing else did; the stamp that the
        // other list left open was ended with the frame.
        Assert.False(_stamp.IsUncertain);
        Assert.Equal(meddler == "another list sets its own", _theirs.IsUncertain);
        _target.ReadBack().ShouldShow(4, 4, Color.Black);
    }

    /// <summary>
    /// What another list draws while a stamp is open between its owner's runs lands in the stamp's midst and is not in it, as
    /// the render context's own draws between a pass's submits are not: a pass that kept its picture on that stamp would keep
    /// it on draws it missed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_another_list_draws_while_a_stamp_is_open_makes_it_uncertain(bool drawToo)
    {
        Draw(context =>
        {
            using var owner = CommandList.Rent("owner");
            StampOnBlack(owner, _stamp, drawToo, WhiteMiddle);
            context.Execute(owner);

            using var other = CommandList.Rent("other");
            other.DrawMesh(Primitives.Quad, Matrix4x4.Identity, White);
            context.Execute(other);
            owner.Clear();
            owner.SetStamp(null);
            context.Execute(owner);
        });

        Assert.True(_stamp.IsUncertain);
        _target.ReadBack().ShouldShow(0, 0, Color.White);
    }

    /// <summary>
    /// What another list binds between the runs of an owner whose stamp is open sends the owner's later draws elsewhere than
    /// those before it: the stamp can no longer be vouched for. A list that binds nothing, or a read-back that puts the binding
    /// back, leaves it certain.
    /// </summary>
    [Theory]
    [InlineData("another target")]
    [InlineData("another viewport")]
    [InlineData("another scissor")]
    [InlineData("a read-back")]
    [InlineData("nothing")]
    public void What_another_list_binds_while_a_stamp_is_open_makes_it_uncertain(string bound)
    {
        var elsewhere = new RenderTexture(8, 8);
        Draw(context =>
        {
            using var owner = CommandList.Rent("owner");
            owner.SetRenderTarget(_target);
            owner.ClearTarget(ClearFlags.Color, Color.Black);
            owner.SetStamp(_stamp, drawToo: true);
            context.Execute(owner);

            using var other = CommandList.Rent("other");
            if (bound == "another target")
                other.SetRenderTarget(elsewhere);
            else if (bound == "another viewport")
                other.SetViewport(new Rect(0, 0, 2, 2));
            else if (bound == "another scissor")
                other.SetScissor(new Rect(0, 0, 2, 2));
            else if (bound == "a read-back")
                Graphics.ReadPixels(elsewhere).DestroyNow();

            context.Execute(other);
            owner.Clear();
            owner.DrawMesh(Primitives.Quad, Matrix4x4.Identity, White);
            owner.SetStamp(null);
            context.Execute(owner);
        });

        var moved = bound.StartsWith("another", StringComparison.Ordinal);
        Assert.Equal(moved, _stamp.IsUncertain);
        _target.ReadBack().ShouldShow(4, 4, moved ? Color.Black : Color.White);
    }

    /// <summary>
    /// A list that sets a stamp and never ends it, as sub-app code that throws between the two calls does, stops no other
    /// list's drawing in that frame or any later one; its stamp is ended with the frame, or with a list run at once, and can
    /// no longer be vouched for.
    /// </summary>
    [Theory]
    [InlineData("a kept list that the context runs")]
    [InlineData("a list run at once")]
    [InlineData("a rented list returned to the pool")]
    public void A_stamp_left_open_stops_no_other_lists_drawing(string left)
    {
        var kept = new CommandList { Name = "kept" };
        for (var frame = 1; frame <= 3; frame++)
        {
            Draw(context =>
            {
                if (frame == 1)
                    LeaveOpen(context);

                // A renter of the pooled list that the stamp's owner returned, in that case, which ends a stamp of its own.
                using var wellBehaved = CommandList.Rent("well-behaved");
                wellBehaved.SetRenderTarget(_target);
                wellBehaved.ClearTarget(ClearFlags.Color, Color.Red);
                wellBehaved.SetStamp(_theirs, drawToo: true);
                wellBehaved.DrawMesh(Primitives.Quad, Matrix4x4.Identity, WhiteMiddle);
                wellBehaved.SetStamp(null);
                context.Execute(wellBehaved);
            });

            var picture = _target.ReadBack();
            picture.ShouldShow(0, 0, Color.Red);
            picture.ShouldShow(4, 4, Color.White);
            Assert.True(_stamp.IsUncertain, $"frame {frame}");
            Assert.False(_theirs.IsUncertain, $"frame {frame}");
        }

        void LeaveOpen(RenderContext context)
        {
            switch (left)
            {
                case "a kept list that the context runs":
                    kept.SetStamp(_stamp);
                    context.Execute(kept);
                    break;
                case "a list run at once":
                    kept.SetStamp(_stamp);
                    Graphics.Execute(kept);
                    break;
                default:
                    var owner = CommandList.Rent("owner");
                    owner.SetStamp(_stamp);
                    context.Execute(owner);
                    owner.Dispose();
                    using (var next = CommandList.Rent("next"))
                        Assert.Same(owner, next);

                    break;
            }
        }
    }

    /// <summary>
    /// A run whose last quads fail to draw, as those that a renderer left behind when even its error could not be told, ends as
    /// any run does: the lists run after it, the next renter of the pooled list among them, do not run inside it, so a stamp that
    /// a list keeps open from one run to its next stays open and certain.
    /// </summary>
    [Fact]
    public void A_run_whose_last_quads_fail_to_draw_leaves_no_later_list_running_inside_it()
    {
        var broken = Add<Untellable>();
        Draw(context =>
        {
            using var commands = CommandList.Rent("broken");
            commands.DrawRendererList(context.CreateRendererList(new RendererListDescription(context.Cull(Camera))));
            context.Execute(commands);
        });

        // The failed draw of the quad is told, at the end of the run.
        Assert.Contains(Host.Failures, failure => failure.ToString().Contains("'_Unfed'", StringComparison.Ordinal));
        Host.ClearLog();
        broken.Node.Destroy();
        for (var frame = 2; frame <= 3; frame++)
        {
            _stamp.Clear();
            Draw(context =>
            {
                using var commands = CommandList.Rent("well-behaved");
                commands.SetRenderTarget(_target);
                commands.ClearTarget(ClearFlags.Color, Color.Red);
                commands.SetStamp(_stamp, drawToo: true);
                context.Execute(commands);
                commands.Clear();
                commands.DrawMesh(Primitives.Quad, Matrix4x4.Identity, WhiteMiddle);
                commands.SetStamp(null);
                context.Execute(commands);
            });

            var picture = _target.ReadBack();
            picture.ShouldShow(0, 0, Color.Red);
            picture.ShouldShow(4, 4, Color.White);
            Assert.False(_stamp.IsUncertain, $"frame {frame}");
        }
    }

    /// <summary>
    /// A shadow caster whose draw renders a camera, whose pipeline stamps shadows of its own, hands the render context back to
    /// the stamp it interrupted: the casters after it are stamped, not drawn onto the bound target, and of the two stamps only
    /// the interrupted one can no longer be vouched for.
    /// </summary>
    [Fact]
    public void Shadows_stamped_inside_a_casters_draw_leave_the_rest_of_the_outer_casters_stamped()
    {
        var camera = new SceneNode("Camera").AddComponent<Camera>();
        camera.Transform.position = new Vector3(0, 0, -10);
        new SceneNode("Sun").AddComponent<Light>().Type = LightType.Directional;
        var (first, _) = (AddCaster(), AddCaster());
        var inner = new DrawStamp();
        var nested = 0;
        first.Drawing = () =>
        {
            if (nested++ == 0)
                camera.Render();
        };

        Draw(context =>
        {
            var stamp = nested == 0 ? _stamp : inner;
            if (nested == 0)
            {
                using var commands = CommandList.Rent("target");
                commands.SetRenderTarget(_target);
                commands.ClearTarget(ClearFlags.Color, Color.Black);
                context.Execute(commands);
            }

            context.StampShadows(new ShadowDrawingSettings(context.Cull(camera), 0), stamp);
        });

        Assert.Equal(2, nested);
        Assert.True(_stamp.IsUncertain);
        Assert.False(inner.IsUncertain);
        _target.ReadBack().ShouldShow(4, 4, Color.Black);

        static Caster AddCaster()
        {
            var caster = new SceneNode("Caster").AddComponent<Caster>();
            caster.SharedMaterial = ShadowWhiteMiddle;
            return caster;
        }
    }

    /// <summary>
    /// Casters whose draws were kept as they were stamped are drawn from what was kept; one whose draw fails there, as its
    /// material reads samples that nothing gives, which a stamp does not find, is told and leaves the casters after it drawn.
    /// </summary>
    [Fact]
    public void A_kept_draw_that_fails_leaves_the_kept_draws_after_it_drawn()
    {
        var camera = new SceneNode("Camera").AddComponent<Camera>();
        camera.Transform.position = new Vector3(0, 0, -10);
        new SceneNode("Sun").AddComponent<Light>().Type = LightType.Directional;
        new SceneNode("Broken caster").AddComponent<Caster>().SharedMaterial = ShadowUnfed;
        new SceneNode("Caster").AddComponent<Caster>().SharedMaterial = ShadowWhiteMiddle;
        var recording = new DrawRecording();
        Draw(context =>
        {
            context.StampShadows(new ShadowDrawingSettings(context.Cull(camera), 0), _stamp, recording);
            using var commands = CommandList.Rent("target");
            commands.SetRenderTarget(_target);
            commands.ClearTarget(ClearFlags.Color, Color.Black);
            context.Execute(commands);
            context.DrawRecorded(recording);
        });

        Assert.Contains("'_Unfed'", TakeFailure());
        _target.ReadBack().ShouldShow(4, 4, Color.White);
    }

    /// <summary>
    /// A draw that reads a texture the stamp assumed through one input and a picture through another gives other pixels than
    /// one that reads them the other way round, even where the picture's version is the number of the assumed texture.
    /// </summary>
    [Fact]
    public void Draws_that_read_an_assumed_texture_and_a_picture_the_other_way_round_do_not_match()
    {
        var (earlier, assumed) = (new RenderTexture(8, 8), new RenderTexture(8, 8));
        (assumed.FilterMode, assumed.WrapMode) = (FilterMode.Point, WrapMode.Clamp);

        // Version 1 from its making, as the second texture assumed is numbered.
        var picture = new Texture2D(2, 2) { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };
        var difference = new Material(Shader.Parse(
            "#include \"Blit.glsl\"\n#fragment\nuniform sampler2D _First;\nuniform sampler2D _Second;\n"
            + "void main() { outColor = texture(_First, uv) - texture(_Second, uv); }", "difference.shader"));
        var (straight, swapped) = (new DrawStamp(), new DrawStamp());
        Draw(context =>
        {
            Texture[][] reads = [[assumed, picture], [picture, assumed]];
            foreach (var (stamp, read) in new[] { straight, swapped }.Zip(reads))
            {
                var properties = new PropertyBlock();
                properties.SetTexture("_First", read[0]);
                properties.SetTexture("_Second", read[1]);
                using var commands = CommandList.Rent("assuming");
                commands.SetRenderTarget(_target);
                commands.SetStamp(stamp);
                commands.Assume(stamp, earlier);
                commands.Assume(stamp, assumed);
                commands.DrawMesh(Primitives.Quad, Matrix4x4.Identity, difference, properties: properties);
                commands.SetStamp(null);
                context.Execute(commands);
            }
        });

        Assert.False(straight.IsUncertain || swapped.IsUncertain);
        Assert.False(straight.Matches(swapped));
    }

    [Fact]
    public void A_stamp_written_as_its_draws_are_drawn_matches_one_written_in_their_place()
    {
        foreach (var (stamp, drawToo) in new[] { (_theirs, false), (_stamp, true) })
        {
            Draw(context =>
            {
                using var commands = CommandList.Rent("stamped");
                StampOnBlack(commands, stamp, drawToo, White);
                commands.SetStamp(null);
                context.Execute(commands);
            });
            _target.ReadBack().ShouldShow(4, 4, drawToo ? Color.White : Color.Black);
        }

        Assert.False(_stamp.IsUncertain);
        Assert.True(_stamp.Matches(_theirs));
    }

    /// <summary>White over the middle, as a shadow caster's pass.</summary>
    private static Material ShadowWhiteMiddle => field ??= new Material(Shader.Parse(
        "#include \"Common.glsl\"\n#tag ShadowCaster\n#cull Off\n#ztest Always\n#vertex\n"
        + "void main() { gl_Position = vec4(inPosition.xy, 0.0, 1.0); }\n#fragment\nvoid main() { outColor = vec4(1.0); }",
        "shadow-white-middle.shader"));

    /// <summary>A shadow caster's pass that reads samples that nothing gives, so that it cannot be drawn.</summary>
    private static Material ShadowUnfed => field ??= new Material(Shader.Parse(
        "#include \"Common.glsl\"\n#tag ShadowCaster\n#cull Off\n#ztest Always\n#vertex\n"
        + "void main() { gl_Position = vec4(inPosition.xy, 0.0, 1.0); }\n#fragment\nuniform sampler2DMS _Unfed;\n"
        + "void main() { outColor = texelFetch(_Unfed, ivec2(0), 0); }",
        "shadow-unfed.shader"));

    /// <summary>Draws a quad where it stands, and first does what it is told.</summary>
    private sealed class Caster : Renderer
    {
        public Action Drawing { get; set; } = () => { };

        public override Bounds Bounds => new(Transform.position, Vector3.One);

        protected internal override void Draw(in DrawCall call)
        {
            Drawing();
            call.DrawMesh(Primitives.Quad, Transform.LocalToWorld);
        }
    }

    /// <summary>
    /// Hands in a quad that cannot be drawn, as its material reads samples that nothing gives, and then fails with an error
    /// whose message fails too.
    /// </summary>
    private sealed class Untellable : Renderer
    {
        private static readonly Material Unfed = new(Shader.Parse(
            "#include \"Blit.glsl\"\n#ztest Always\n#fragment\nuniform sampler2DMS _Unfed;\n"
            + "void main() { outColor = texelFetch(_Unfed, ivec2(0), 0); }", "unfed.shader"));

        public Untellable() => SharedMaterial = Unfed;

        public override Bounds Bounds => new(Transform.position, Vector3.One);

        protected internal override void Draw(in DrawCall call)
        {
            call.DrawQuad(Vector3.Zero, Vector3.Right, Vector3.Up, null, new Rect(0, 0, 1, 1), Color.White);
            throw new UntellableException();
        }

        private sealed class UntellableException : Exception
        {
            public override string Message => throw new InvalidOperationException("The message is lost.");
        }
    }

    private readonly Pipeline _pipeline = new();

    public StampTests() => Graphics.PipelineAsset = _pipeline;

    /// <summary>Clears the target to black, then opens the stamp and draws a quad.</summary>
    private void StampOnBlack(CommandList commands, DrawStamp stamp, bool drawToo, Material material)
    {
        commands.SetRenderTarget(_target);
        commands.ClearTarget(ClearFlags.Color, Color.Black);
        commands.SetStamp(stamp, drawToo);
        commands.DrawMesh(Primitives.Quad, Matrix4x4.Identity, material);
    }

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
