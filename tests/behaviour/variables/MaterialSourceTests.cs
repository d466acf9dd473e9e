/*
 * Checks the sources that let a handle read and write material properties, either through a
 * renderer's slot or on a shared material. The constructor puts one material into two slots, so a
 * write that strays shows up in slot 1 or in the material itself. Under the default pipeline the
 * tests look for the written value in the slot's property block; under another pipeline, and for
 * keywords, they look in the renderer's material.
 */
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class MaterialSourceTests : VariableTest
{
    private const string Gloss = "_Gloss";
    private const string Picture = "_MainTex";

    private readonly Material _material = new(Shader.Sprite);
    private readonly MeshRenderer _renderer;

    public MaterialSourceTests()
    {
        _material.SetFloat(Gloss, 0.5f);
        _renderer = Owner.AddComponent<MeshRenderer>();
        _renderer.SharedMaterials = [_material, _material];
    }

    [Fact]
    public void Under_the_default_pipeline_a_write_changes_one_slot_and_keeps_what_others_wrote()
    {
        var gloss = Ready(new FloatRef(On(new RenderMaterialFloatRefType(), Gloss)));
        var color = Ready(On(new RenderMaterialColorRefType(), "_Color"));
        var heard = Announcements(gloss);
        Assert.Equal(0.5f, gloss.Value);
        // Reading 0.5 came from the material and must not put anything into the block.
        Assert.True(BlockOf(slot: 0).IsEmpty);

        // Equal to the value already held, so it is not announced; that is why only the 0 is
        // heard.
        gloss.Value = 0.5f;
        gloss.Value = 0;
        color.SetValue(Color.Red);

        Assert.Equal([0f], heard);
        Assert.True(BlockOf(slot: 0).HasProperty(Gloss));
        Assert.Equal((0f, Color.Red), (BlockOf(slot: 0).GetFloat(Gloss), BlockOf(slot: 0).GetColor("_Color")));
        Assert.True(BlockOf(slot: 1).IsEmpty);
        Assert.Equal(0.5f, _material.GetFloat(Gloss));
    }

    [Fact]
    public void Offset_and_scale_leave_each_other_alone()
    {
        // Scale and offset share one vector, scale in x and y, offset in z and w. Writing the
        // offset must therefore carry the material's scale over, giving (2, 2, 0.5, 0).
        _material.SetTextureScale(Picture, new Vector2(2, 2));
        var offset = Ready(On(new RenderMaterialTextureOffsetRefType(), Picture));
        var scale = Ready(On(new RenderMaterialTextureScaleRefType(), Picture));

        offset.SetValue(new Vector2(0.5f, 0));
        Assert.Equal(new Vector4(2, 2, 0.5f, 0), BlockOf(slot: 0).GetVector("_MainTex_ST"));

        scale.SetValue(new Vector2(3, 3));
        // This second offset write has to take the scale from the block, where it is now (3, 3),
        // and not from the material, where it is still (2, 2).
        offset.SetValue(new Vector2(0.5f, 1));
        Assert.Equal(new Vector4(3, 3, 0.5f, 1), BlockOf(slot: 0).GetVector("_MainTex_ST"));
    }

    [Fact]
    public void A_texture_can_be_cleared_for_one_renderer()
    {
        _material.MainTexture = Texture2D.White;
        var picture = Ready(On(new RenderMaterialTextureRefType(), Picture));

        // A node is no texture, so the write throws instead of returning false.
        Assert.Throws<InvalidOperationException>(() => picture.SetValue(Owner));
        Assert.True(picture.SetValue(null));
        Assert.False(picture.SetValue(null));
        // A cleared texture is an override with the value null, not a missing entry, so the
        // property must be present as well as null. The second clear changes nothing and returns
        // false.
        Assert.True(BlockOf(slot: 0).HasProperty(Picture));
        Assert.Null(BlockOf(slot: 0).GetTexture(Picture));
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.8f)]
    public void Under_another_pipeline_a_write_goes_into_a_material(bool useShared, float expectedShared)
    {
        Graphics.PipelineAsset = new OtherPipeline();
        // Without useSharedMaterial the renderer ends up with a material of its own and the shared
        // one keeps 0.5; with it, the shared one becomes 0.8.
        Ready(On(new RenderMaterialFloatRefType { useSharedMaterial = useShared }, Gloss)).SetValue(0.8f);

        Assert.Equal(0.8f, _renderer.SharedMaterial.GetFloat(Gloss));
        Assert.Equal(expectedShared, _material.GetFloat(Gloss));
        Assert.True(BlockOf(slot: 0).IsEmpty);
    }

    [Fact]
    public void A_keyword_always_goes_into_a_material()
    {
        // A materialIndex of -3 is no error here: the write reaches the renderer's SharedMaterial,
        // which is then no longer _material.
        var keyword = Ready(On(new RenderMaterialKeywordRefType { materialIndex = -3 }, "SHINY"));

        Assert.False(keyword.SetValue(false));
        Assert.True(keyword.SetValue(true));
        Assert.True(_renderer.SharedMaterial.IsKeywordEnabled("SHINY") && !_material.IsKeywordEnabled("SHINY"));
    }

    [Fact]
    public void A_shared_source_lives_as_long_as_its_material()
    {
        var gloss = Ready(new SharedMaterialFloatRefType { material = _material, propertyName = Gloss });
        gloss.SetValue(1);
        Assert.Equal(1, _material.GetFloat(Gloss));

        _material.DestroyNow();
        // The source was valid when initialised and turns invalid with its material; a handle
        // initialised afterwards reports the loss as its error.
        Assert.False(gloss.IsValid);
        Assert.Equal("材质为空", ErrorOf(Ready(new FloatRef(gloss))));
    }

    [Theory]
    [InlineData(2, Gloss, "Renderer的材质数量小于materialIndex！")]
    [InlineData(0, "", "PropertyName变量不能为空！")]
    public void A_bad_setting_is_the_handles_error(int slot, string property, string message) =>
        Assert.Equal(message, ErrorOf(Ready(new IntRef(On(new RenderMaterialIntRefType { materialIndex = slot }, property)))));

    private RenderMaterialRefType<T> On<T>(RenderMaterialRefType<T> source, string property)
    {
        source.renderer = _renderer;
        source.propertyName = property;
        return source;
    }

    private PropertyBlock BlockOf(int slot)
    {
        var block = new PropertyBlock();
        _renderer.GetPropertyBlock(block, slot);
        return block;
    }

    private sealed class OtherPipeline : RenderPipelineAsset
    {
        /// <summary>
        /// The tests need a pipeline asset to be set, not a pipeline that draws.
        /// </summary>
        public override RenderPipeline CreatePipeline() => throw new NotSupportedException();
    }
}
