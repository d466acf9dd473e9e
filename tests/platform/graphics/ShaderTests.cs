/*
 * Draws quads with small shaders written in place and compares pixels of the captured picture with
 * the colours that the shader's inputs should give. The tests cover where values and keywords come
 * from, render state read from properties, passes that are left out, and the report and magenta
 * drawing of a faulty shader. Most set up a material through Custom, add it with AddQuad, then
 * change a property and look again, so each later check relies on the state left by the earlier
 * ones. The blend test alone draws nothing and resolves the pass's state directly.
 */
namespace Lumwick.Platform.Tests;

public sealed class ShaderTests : Stage
{
    [Fact]
    public void A_value_comes_from_the_material_before_the_globals()
    {
        // The index shows which source won: the global _Pick of 1 selects green, then the
        // material's 0 selects red. The array stays global throughout, so one draw mixes both
        // sources.
        var material = Custom(
            "#fragment\nuniform vec4 _Paint[2];\nuniform int _Pick;\nvoid main() { outColor = _Paint[_Pick]; }");
        AddQuad(material);
        Shader.Globals.SetArray("_Paint", [Color.Red, Color.Green]);
        Shader.Globals.SetInt("_Pick", 1);
        MiddleShouldShow(Color.Green);
        material.SetInt("_Pick", 0);
        MiddleShouldShow(Color.Red);
    }

    [Fact]
    public void Keywords_of_the_material_and_global_ones_choose_a_variant()
    {
        // Each keyword adds one channel, so the colour tells which variant ran: RED alone gives
        // (1, 0, 0), and RED with the global BLUE gives (1, 0, 0.5), which needs both sets joined.
        // The shader's own comment also takes characters outside ASCII through the parser.
        var material = Custom("""
            #keywords RED BLUE
            #fragment
            void main() // 颜色随关键字变化
            {
                outColor = vec4(0, 0, 0, 1);
            #ifdef RED
                outColor.r = 1;
            #endif
            #ifdef BLUE
                outColor.b = 0.5;
            #endif
            }
            """);
        AddQuad(material);
        material.SetKeyword("RED", true);
        MiddleShouldShow(Color.Red);
        Shader.GlobalKeywords.Add("BLUE");
        MiddleShouldShow(new Color(1, 0, 0.5f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Camera_and_global_properties_arrive_as_blocks_and_as_single_values(bool single)
    {
        var material = Custom(
            "#fragment\nvoid main() { outColor = vec4(engine_OrthoParams.y / _ScreenParams.x, _Time.y, 0, 1); }");
        // The keyword switches between the two ways the values arrive; the expected colour is the
        // same for both.
        material.SetKeyword("ENGINE_LEGACY_PROPERTY", single);
        AddQuad(material);
        // The green channel is _Time.y, so the number of steps and the expected 0.25 belong
        // together.
        Host.Step(14);
        MiddleShouldShow(new Color(0.5f, 0.25f, 0));
    }

    [Fact]
    public void Tiling_and_offset_move_a_texture()
    {
        var material = new Material(Shader.Unlit) { MainTexture = FourColors() };
        // With a scale of 0.25 and an offset of 0.5 across, the quad's coordinates from 0 to 1
        // become 0.5 to 0.75 across and 0 to 0.25 up, which stays within a single colour of the
        // texture.
        material.SetTextureScale("_MainTex", Vector2.One * 0.25f);
        material.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
        AddQuad(material);
        Capture().ShouldShow(Middle - 7, Middle + 7, Color.Green);
    }

    [Fact]
    public void Render_state_can_come_from_properties_as_a_stencil_mask_needs()
    {
        // The mask writes only the stencil value 5. Without colour it stays invisible, and without
        // depth it cannot hide the quad drawn over it.
        var mask = Custom(
            "#colormask None\n#zwrite Off\n#stencil 5 Always Replace\n#fragment\nvoid main() { outColor = vec4(1); }");
        AddQuad(mask, x: 24);
        // The later queue matters, since the mask must have written its stencil before this quad
        // tests against it.
        var masked = Custom("#queue Geometry+1\n#stencil [_Ref] Equal\n#fragment\nvoid main() { outColor = vec4(1, 0, 0, 1); }");
        AddQuad(masked);
        // A reference of 5 matches where the mask lies, and 0 matches where the stencil was left
        // untouched, so the two halves swap colours. The point at Middle - 12 lies beyond the
        // masked quad and stays black both times.
        foreach (var (reference, inside, outside) in new[] { (5, Color.Red, Color.Black), (0, Color.Black, Color.Red) })
        {
            masked.SetInt("_Ref", reference);
            var picture = Capture();
            picture.ShouldShow(Middle - 4, Middle, inside);
            picture.ShouldShow(Middle + 4, Middle, outside);
            picture.ShouldShow(Middle - 12, Middle, Color.Black);
        }
    }

    [Fact]
    public void Render_state_left_to_a_property_follows_each_draw_and_goes_back_to_its_default_when_the_property_goes()
    {
        var material = Custom("#colormask [_Mask]\n#fragment\nvoid main() { outColor = vec4(1, 0, 0, 1); }");
        // Both quads share the material and only the left gets a block, so the right one staying
        // red shows that one draw's mask does not leak into the next. Taking the block away with
        // null must bring back a mask that writes colour.
        var left = AddQuad(material, x: Middle - 12);
        AddQuad(material, x: Middle + 12);
        var hidden = new PropertyBlock();
        hidden.SetInt("_Mask", (int)ColorChannels.None);
        foreach (var (block, leftShows) in new[] { (hidden, Color.Black), (null, Color.Red) })
        {
            left.SetPropertyBlock(block);
            var picture = Capture();
            picture.ShouldShow(Middle - 12, Middle, leftShows);
            picture.ShouldShow(Middle + 12, Middle, Color.Red);
        }
    }

    // Factors by number: 2 SrcColor, 4 DstColor, 6 SrcAlpha, 7 OneMinusSrcAlpha, 9 OneMinusDstAlpha.
    [Theory]
    [InlineData("#blend [_Src] [_Dst]", 6, 7, "One Zero One Zero", "SrcAlpha OneMinusSrcAlpha SrcAlpha OneMinusSrcAlpha")]
    [InlineData("#blend [_Src] Zero One [_Dst]", 4, 9, "One Zero One Zero", "DstColor Zero One OneMinusDstAlpha")]
    [InlineData("#blend [_Src] One", 2, null, "One One One One", "SrcColor One SrcColor One")]
    [InlineData("#blend [_Src] [_Dst] Zero", null, 4, "One Zero Zero Zero", "One DstColor Zero DstColor")]
    public void Blend_factors_left_to_properties_follow_them_draw_by_draw(
        string blend, int? source, int? destination, string unset, string set)
    {
        // An unset source factor resolves to One and an unset destination to Zero. Alpha factors
        // that are not written take those of the colour, even when only the fourth is missing: in
        // the last case _Dst as 4 gives DstColor for both destinations, while the source alpha
        // stays Zero.
        var state = Custom(blend + "\n#fragment\nvoid main() { outColor = vec4(1); }").Shader.Passes[0].State;
        var (properties, values) = (new PropertyBlock(), new DrawValues());
        // The block is handed over while still empty and filled afterwards. The second Resolve
        // must see the new numbers without another Set.
        values.Set(Matrix4x4.Identity, null, properties, null);
        var before = state.Resolve(values).Blend;
        if (source is { } s)
            properties.SetInt("_Src", s);

        if (destination is { } d)
            properties.SetInt("_Dst", d);

        var after = state.Resolve(values).Blend;
        Assert.Equal((unset, set), (Named(before), Named(after)));

        static string Named(BlendState blend) =>
            $"{blend.Source} {blend.Destination} {blend.SourceAlpha} {blend.DestinationAlpha}";
    }

    [Fact]
    public void A_pass_that_asks_for_a_property_is_left_out_while_the_property_is_zero()
    {
        var material = Custom("#drawwhen _Glow\n#fragment\nvoid main() { outColor = vec4(1, 0, 0, 1); }");
        AddQuad(material);
        MiddleShouldShow(Color.Black);
        // Only blue is above zero, and alpha is zero, so one component other than zero is enough
        // for the pass to be drawn. Before this the property was not set at all, which counts as
        // zero.
        material.SetColor("_Glow", new Color(0, 0, 0.5f, 0));
        MiddleShouldShow(Color.Red);
        material.SetColor("_Glow", new Color(0, 0, 0, 0));
        MiddleShouldShow(Color.Black);
    }

    [Theory]
    [InlineData("#drawwhen", "test.shader(4)")]
    [InlineData("#fragment\n\nvoid main() { outColor = nonsense; }", "test.shader(6)")]
    [InlineData("#blend Much", "test.shader(4)")]
    [InlineData("#picturable always", "test.shader(4)")]
    [InlineData("#include \"gone.glsl\"", "gone.glsl")]
    [InlineData("#fragment\nuniform sampler1D _Line;\nvoid main() { outColor = texture(_Line, 0.5); }", "_Line")]
    public void A_faulty_shader_is_reported_once_with_its_place_and_draws_in_magenta(string lines, string named)
    {
        // Custom puts three lines ahead of the given ones, so a fault in the first is reported at
        // 4 and one in the third at 6.
        AddQuad(Custom(lines));
        // The green sprite shows that a faulty shader does not keep other things from being drawn.
        AddSprite(Color.Green, x: 8);
        Host.Step();
        var picture = Capture();
        picture.ShouldShow(Middle, Middle, Color.Magenta);
        picture.ShouldShow(8, Middle, Color.Green);
        Assert.Contains(named, TakeFailure());
    }
}
