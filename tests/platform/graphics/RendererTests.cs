/*
 * Draws small scenes and checks single pixels to pin down how renderers, materials, cameras and
 * pipelines combine into a picture. Most tests place sprites or quads, take a frame, change one
 * property and take another, so each expected colour depends on the state left by the steps before
 * it. Positions are chosen so that a pixel belongs to one known object or camera. The last test
 * swaps in OutlineAsset, whose pipeline draws one tagged pass through a temporary texture.
 */
namespace Lumwick.Platform.Tests;

public sealed class RendererTests : Stage
{
    /// <summary>
    /// Each step gives the hidden sprite an advantage in a stronger criterion: green wins by being
    /// enabled later, red by moving nearer, green by its order, red by its layer. The earlier
    /// advantages stay in place, which proves the precedence.
    /// </summary>
    [Fact]
    public void Sprites_sort_by_layer_then_order_then_distance_then_enabling()
    {
        var (red, green) = (AddSprite(Color.Red), AddSprite(Color.Green));
        MiddleShouldShow(Color.Green);
        red.Transform.Translate(Vector3.Back);
        MiddleShouldShow(Color.Red);
        green.SortingOrder = 1;
        MiddleShouldShow(Color.Green);
        red.SortingLayer = 1;
        MiddleShouldShow(Color.Red);
    }

    [Fact]
    public void Sprites_blend_over_what_is_behind_and_hide_behind_what_is_opaque()
    {
        AddSprite(Color.Red.WithAlpha(0.5f));
        var wall = AddQuad(Unlit(Color.Blue), z: 1);
        MiddleShouldShow(new Color(0.5f, 0, 0.5f));
        // The wall goes from z = 1 to z = -1, in front of the sprite. The sprite is blended, yet
        // it must still be tested against the opaque wall's depth.
        wall.Transform.Translate(Vector3.Back * 2);
        MiddleShouldShow(Color.Blue);
    }

    [Fact]
    public void A_sprite_stands_upright_flips_and_follows_changes_to_its_texture()
    {
        var texture = Texture2D.Decode(FourColors().EncodePng(), "four.png");
        var sprite = AddSprite(Color.White, texture: texture);
        Capture().ShouldShow(Middle - 7, Middle - 7, Color.Red);
        sprite.FlipY = true;
        Capture().ShouldShow(Middle - 7, Middle - 7, Color.Blue);
        // Texel (0, 1) is the blue one that the flip brought to this corner, so the write has to
        // reach a texture that was already drawn.
        texture.SetPixel(0, 1, Color.Yellow);
        Capture().ShouldShow(Middle - 7, Middle - 7, Color.Yellow);
    }

    /// <summary>
    /// The blue sprite comes first and the green one last, with 5,000 red ones between. Green in
    /// the middle shows that order holds across batches, and blue at the side that the first batch
    /// is not lost.
    /// </summary>
    [Fact]
    public void More_sprites_than_one_batch_holds_all_draw_in_order()
    {
        AddSprite(Color.Blue, x: 8);
        for (var i = 0; i < 5000; i++)
        {
            AddSprite(Color.Red);
        }

        AddSprite(Color.Green);
        var picture = Capture();
        picture.ShouldShow(8, Middle, Color.Blue);
        picture.ShouldShow(Middle, Middle, Color.Green);
    }

    [Fact]
    public void A_batch_that_moves_shrinks_and_grows_between_frames_draws_only_its_sprites()
    {
        // Red squares 4 pixels wide: between frames they move, drop out and come back more than before, and a sprite of another
        // picture splits the batch in the middle of a frame.
        var sprites = new List<SpriteRenderer>();
        void AddSmall(int x)
        {
            sprites.Add(AddSprite(Color.Red, x: x));
            // A sprite is 16 wide, so a quarter of it covers 4 pixels, from x - 2 to x + 2, and
            // neighbours 8 apart do not touch.
            sprites[^1].Transform.localScale = Vector3.One / 4;
        }

        foreach (var x in (int[])[4, 12, 20])
        {
            AddSmall(x);
        }

        ShouldShowRedAt(Capture(), red: [4, 12, 20], clear: [28, 52]);

        // The first sprite jumps to 52 while the other two drop out, so a batch that kept old
        // vertices or an old count would leave red at 4, 12 or 20.
        sprites[0].Transform.position = new Vector3(52, Middle, 0);
        (sprites[1].Enabled, sprites[2].Enabled) = (false, false);
        ShouldShowRedAt(Capture(), red: [52], clear: [4, 12, 20]);

        (sprites[1].Enabled, sprites[2].Enabled) = (true, true);
        foreach (var x in (int[])[28, 36, 44])
        {
            AddSmall(x);
        }

        (sprites[4].Sprite, sprites[4].Color) = (new Sprite(FourColors()) { PixelsPerUnit = 2 / 16f }, Color.White);
        var picture = Capture();
        ShouldShowRedAt(picture, red: [12, 20, 28, 44, 52], clear: [4]);
        // The sprite at 36 shows 2 texels at 2/16 per unit, 16 units scaled by a quarter to 4
        // pixels. Each texel is 2 pixels wide, so 35 and 37 lie in its left and right halves.
        picture.ShouldShow(35, Middle - 1, Color.Red);
        picture.ShouldShow(37, Middle - 1, Color.Green);
        picture.ShouldShow(35, Middle, Color.Blue);
        picture.ShouldShow(37, Middle, Color.White);
    }

    private static void ShouldShowRedAt(Texture2D picture, int[] red, int[] clear)
    {
        foreach (var x in red)
        {
            picture.ShouldShow(x, Middle, Color.Red);
        }

        foreach (var x in clear)
        {
            Assert.True(picture.GetPixel(x, Middle).r < 0.5f, $"The pixel at {x} is still red.");
        }
    }

    [Fact]
    public void Back_faces_are_left_out_also_under_a_mirroring_scale()
    {
        var quad = AddQuad(Unlit(Color.Red));
        // A negative x scale reverses the winding of the triangles. Culling has to allow for that,
        // or the front would vanish; the half turn afterwards shows the true back, which leaves
        // the black background.
        quad.Transform.localScale = new Vector3(-16, 16, 16);
        MiddleShouldShow(Color.Red);
        quad.Transform.Rotate(new Vector3(0, 180, 0));
        MiddleShouldShow(Color.Black);
    }

    [Fact]
    public void A_lit_surface_gets_the_ambient_plus_the_light_by_its_angle()
    {
        AddQuad(Material.DefaultLit);
        var light = Add<Light>();
        (light.Color, light.Ambient, light.Transform.eulerAngles) = (Color.Red, new Color(0, 0, 0.2f), new Vector3(60, 0, 0));
        // The light is turned 60 degrees from facing the quad, and cos 60 = 0.5 halves its red.
        // The ambient blue of 0.2 is added regardless of the angle.
        MiddleShouldShow(new Color(0.5f, 0, 0.2f));
    }

    [Fact]
    public void Own_materials_and_property_blocks_change_one_renderer_only()
    {
        var shared = Unlit(Color.Red);
        var (cloned, _, blocked) = (AddQuad(shared, x: 8), AddQuad(shared), AddQuad(shared, x: 56));
        // Reading Material gives this renderer a clone, which also becomes its SharedMaterial, so
        // the other two quads keep the red one.
        cloned.Material.Color = Color.Green;
        var block = new PropertyBlock();
        block.SetColor("_Color", Color.Blue);
        blocked.SetPropertyBlock(block, slot: 0);
        // The renderer must keep the values it was given: emptying the block afterwards may not
        // take the blue away.
        block.Clear();

        var picture = Capture();
        picture.ShouldShow(8, Middle, Color.Green);
        picture.ShouldShow(Middle, Middle, Color.Red);
        picture.ShouldShow(56, Middle, Color.Blue);
        Assert.Same(cloned.Material, cloned.SharedMaterial);
    }

    [Fact]
    public void Sub_meshes_take_their_slots_and_indices_go_beyond_16_bits()
    {
        const int padding = 70_000;
        var mesh = new Mesh();
        // The four corners come after 70,000 unused vertices, so their indices exceed the 65,535
        // of a 16-bit index. Indices cut to 16 bits would point into the padding, where all
        // vertices coincide and nothing is drawn.
        mesh.SetVertices([.. new Vector3[padding], new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)]);
        mesh.SetTriangles([padding, padding + 1, padding + 2]);
        mesh.SetTriangles([padding, padding + 2, padding + 3], subMesh: 1);
        var renderer = AddQuad(Unlit(Color.Red));
        (renderer.Mesh, renderer.SharedMaterials) = (mesh, [Unlit(Color.Red), Unlit(Color.Green)]);

        var picture = Capture();
        // The first triangle covers the upper left half of the square and the second the lower
        // right, each with the material of its own slot.
        picture.ShouldShow(Middle - 8, Middle + 8, Color.Red);
        picture.ShouldShow(Middle + 8, Middle - 8, Color.Green);
    }

    [Fact]
    public void A_mesh_with_a_stray_index_is_named_once_and_skipped()
    {
        // The quad is instantiated first because Primitives.Quad is shared; breaking its triangles
        // directly would reach other users of it.
        var mesh = Primitives.Quad.Instantiate();
        mesh.Name = "torn";
        // Index 9 lies beyond the quad's vertices, so the mesh cannot be drawn and the background
        // has to show.
        mesh.SetTriangles([0, 2, 9]);
        AddQuad(Unlit(Color.Red)).Mesh = mesh;
        Host.Step();
        MiddleShouldShow(Color.Black);
        Assert.Contains("torn", TakeFailure());
    }

    [Fact]
    public void Cameras_draw_by_depth_each_with_its_layers_viewport_and_clear_mode()
    {
        AddSprite(Color.Red).Node.Layer = 3;
        var inset = AddCamera();
        (inset.Depth, inset.Viewport, inset.BackgroundColor) = (-1, new Rect(0, 0, 0.25f, 0.25f), Color.Blue);
        (Camera.Clear, Camera.CullingMask) = (CameraClear.Depth, ~(1 << 3));
        AddSprite(Color.Green, x: 56);

        // The inset has the lower depth and draws first. The main camera clears depth only, so the
        // inset's blue and red stay in the corner, while the red sprite is missing from the middle
        // because its layer is masked out there.
        var picture = Capture();
        picture.ShouldShow(1, 1, Color.Blue);
        picture.ShouldShow(8, 8, Color.Red);
        picture.ShouldShow(Middle, Middle, Color.Black);
        picture.ShouldShow(56, Middle, Color.Green);
    }

    [Fact]
    public void A_camera_that_keeps_depth_tests_against_what_the_cameras_before_it_cleared_also_when_they_tested_none()
    {
        const int NearLayer = 3;
        const int FarLayer = 4;
        var near = AddQuad(Unlit(Color.Red), z: -5);
        var far = AddQuad(Unlit(Color.Green), z: 5);
        (near.Node.Layer, near.Transform.localScale) = (NearLayer, Vector3.One * Size);
        (far.Node.Layer, far.Transform.localScale) = (FarLayer, Vector3.One * Size);
        Camera.CullingMask = 1 << NearLayer;
        var later = AddCamera();
        (later.Depth, later.Clear, later.CullingMask) = (1, CameraClear.Nothing, 1 << FarLayer);
        // The later camera clears nothing, so the depth of the near quad still stands and hides
        // the far one.
        MiddleShouldShow(Color.Red);

        // The first camera now tests no depth, so nothing of the last frame's may be left for the later one.
        near.Enabled = false;
        MiddleShouldShow(Color.Green);

        // A camera between them that clears only the left half's depth lets the far quad through there alone.
        near.Enabled = true;
        var inset = AddCamera();
        (inset.Depth, inset.Clear, inset.CullingMask, inset.Viewport) = (0.5f, CameraClear.Depth, 0, new Rect(0, 0, 0.5f, 1));
        var picture = Capture();
        // The inset's depth of 0.5 places it between the two cameras. Its empty mask draws
        // nothing, so its only effect is the cleared depth left of the middle.
        picture.ShouldShow(8, Middle, Color.Green);
        picture.ShouldShow(56, Middle, Color.Red);
    }

    [Fact]
    public void A_render_texture_can_be_drawn_at_once_read_back_and_shown()
    {
        var (target, spy) = (new RenderTexture(16, 16), AddCamera());
        (spy.TargetTexture, spy.BackgroundColor, spy.CullingMask, spy.Enabled) = (target, Color.Cyan, 0, false);
        // The camera is disabled, so no ordinary frame draws it: the cyan can come only from this
        // call.
        spy.Render();
        target.ReadBack().ShouldShow(3, 3, Color.Cyan);

        AddSprite(Color.White, texture: target);
        MiddleShouldShow(Color.Cyan);
    }

    [Fact]
    public void Particles_draw_in_their_colour_over_life()
    {
        var system = Add<ParticleSystem>();
        (system.Rate, system.Speed, system.Size, system.Lifetime) = (0, 0, 16, 1);
        system.ColorOverLife = Gradient.Between(Color.Red, Color.Blue);
        system.Emit(1);
        // With no rate and no speed, one particle stays in the middle. These 29 steps and the
        // frame that is then captured make 30 of 1/60 second, half of its life, where red and blue
        // mix evenly.
        Host.Step(29);
        MiddleShouldShow(new Color(0.5f, 0, 0.5f));
    }

    [Fact]
    public void The_overlay_draws_last_in_pixels()
    {
        AddQuad(Unlit(Color.Red), z: -9);
        Graphics.DrawingOverlay += Draw;
        var picture = Capture();
        // The handler is taken off before the assertions, so a failing one cannot leave it drawing
        // over later frames.
        Graphics.DrawingOverlay -= Draw;
        picture.ShouldShow(Middle, Middle, Color.Green);
        // The overlay quad is 4 pixels wide, 2 to either side, so 3 pixels from the middle the red
        // quad shows again.
        picture.ShouldShow(Middle + 3, Middle, Color.Red);

        static void Draw(CommandList commands) => commands.DrawMesh(
            Primitives.Quad, Matrix4x4.TRS(new Vector3(Middle, Middle, 5), Quaternion.Identity, Vector3.One * 4),
            Unlit(Color.Green));
    }

    [Fact]
    public void Each_draw_of_a_list_sees_its_own_renderers_rendering_layer_whatever_the_globals_held()
    {
        var material = Custom("""
            #fragment
            uniform uint engine_RenderingLayer;
            void main() { outColor = vec4(float(engine_RenderingLayer & 1u), float((engine_RenderingLayer >> 1) & 1u), 0, 1); }
            """);
        // Neighbours that share a mask, with one between them that differs.
        uint[] masks = [1, 1, 2, 1];
        for (var i = 0; i < masks.Length; i++)
        {
            // The shader turns bit 0 into red and bit 1 into green, so mask 1 gives red and mask 2
            // green. All quads share one material, which leaves the mask as the only difference.
            AddQuad(material, x: 8 + 16 * i).RenderingLayerMask = masks[i];
        }

        PropertyId layer = "engine_RenderingLayer";
        // The globals are left with an int, an array of another type, no entry, or an unrelated
        // change under another name. After each, every draw must see its renderer's mask and not
        // the leftover.
        foreach (var leftOver in new Action[]
        {
            () => Shader.Globals.SetInt(layer, 1),
            () => Shader.Globals.SetArray<float>(layer, [1, 2]),
            () => Shader.Globals.Remove(layer),
            () => Shader.Globals.SetInt("_Other", 1),
        })
        {
            leftOver();
            var frame = Capture();
            for (var i = 0; i < masks.Length; i++)
            {
                frame.ShouldShow(8 + 16 * i, Middle, masks[i] == 1 ? Color.Red : Color.Green);
            }
        }
    }

    [Fact]
    public void A_pipeline_replaces_the_default_renderer_until_its_asset_is_destroyed()
    {
        AddQuad(Custom("""
            #pass
            #fragment
            void main() { outColor = vec4(1, 0, 0, 1); }
            #pass
            #tag Outline
            #fragment
            void main() { outColor = vec4(0, 1, 0, 1); }
            """));
        Graphics.PipelineAsset = new OutlineAsset();
        MiddleShouldShow(Color.Green);
        // Destroying the asset is enough to bring the default renderer back, which draws the
        // untagged red pass and skips the tagged one.
        Graphics.PipelineAsset.DestroyNow();
        MiddleShouldShow(Color.Red);
    }

    private sealed class OutlineAsset : RenderPipelineAsset
    {
        public override RenderPipeline CreatePipeline() => new OutlinePipeline();
    }

    private sealed class OutlinePipeline : RenderPipeline
    {
        public override void Render(RenderContext context, ReadOnlySpan<Camera> cameras)
        {
            // The list takes its renderers from the culling results and keeps only passes tagged
            // Outline, which is why green appears and the red pass does not.
            var list = context.CreateRendererList(
                new RendererListDescription(context.Cull(cameras[0])) { PassTags = ["Outline"] });
            context.SetupCamera(cameras[0]);
            using var commands = CommandList.Rent();
            commands.GetTemporary("_Buffer", new RenderTextureDescriptor(Size, Size));
            commands.SetRenderTarget(PropertyId.Of("_Buffer"));
            commands.DrawRendererList(list);
            commands.Blit(PropertyId.Of("_Buffer"), RenderTargetId.CameraTarget);
            // The commands were only recorded until here. They draw into the temporary texture and
            // then blit it to the camera's target; without the blit nothing would reach the
            // screen.
            context.Execute(commands);
        }
    }
}
