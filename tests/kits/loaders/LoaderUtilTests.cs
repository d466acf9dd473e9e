/*
 * Checks how LoaderUtil places textures, sprites and interface templates in a container and sizes
 * them by fill mode. The tests call LoadIntoContainer directly, with no loader or host step, and
 * read the RectTransform of the node it returns. Where no sizing should happen, the result is
 * compared with a newly created RectTransform, so the tests do not depend on what the default size
 * is.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class LoaderUtilTests : KitTest
{
    /// <summary>
    /// Covering the 100 by 100 box needs the larger of the ratios 100/200 and 100/100, so Fill
    /// stays at 200 by 100. Fit needs the smaller, 0.5, and gives 100 by 50. Center and Align keep
    /// the texture's own size. The mode is passed as a number so that 5, which selects no layout,
    /// can be tried as well.
    /// </summary>
    public static TheoryData<int, float, float, float, float, float, float> Modes => new()
    {
        // mode, size, anchor (min = max), pivot
        { (int)LoaderUtil.FillMode.Fill, 200, 100, 0.5f, 0.5f, 0.5f, 0.5f },
        { (int)LoaderUtil.FillMode.Fit, 100, 50, 0.5f, 0.5f, 0.5f, 0.5f },
        { (int)LoaderUtil.FillMode.Center, 200, 100, 0.5f, 0.5f, 0.5f, 0.5f },
        { (int)LoaderUtil.FillMode.Align, 200, 100, 0, 1, 0, 1 },
        { 5, 100, 100, 0.5f, 0.5f, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_200_by_100_texture_in_a_100_by_100_container(
        int mode, float width, float height, float anchorX, float anchorY, float pivotX, float pivotY)
    {
        var box = RectTransform.Create("box");
        box.SizeDelta = new Vector2(100, 100);
        // Only Align uses alignValue, as both anchor and pivot: (0, 1) puts the content's top left
        // corner on the container's.
        var options = new LoaderUtil.LoadOptions { fillMode = (LoaderUtil.FillMode)mode, alignValue = new Vector2(0, 1) };

        var placed = LoaderUtil.LoadIntoContainer(box, new Texture2D(200, 100), options);

        var rect = (RectTransform)placed.Transform;
        var fresh = RectTransform.Create("fresh");
        // For mode 5 the row's own figures are ignored, and the rectangle must be as it was
        // created.
        Assert.Equal(mode < 5 ? new Vector2(width, height) : fresh.SizeDelta, rect.SizeDelta);
        Assert.Equal(mode < 5 ? new Vector2(anchorX, anchorY) : fresh.AnchorMin, rect.AnchorMin);
        Assert.Equal(rect.AnchorMin, rect.AnchorMax);
        Assert.Equal(mode < 5 ? new Vector2(pivotX, pivotY) : fresh.Pivot, rect.Pivot);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Same(box, rect.Parent);
        Assert.Equal("LoadedTexture", placed.Name);
    }

    [Fact]
    public void Stretch_takes_the_container_and_options_set_the_graphic_and_its_scale()
    {
        var box = RectTransform.Create("box");
        box.SizeDelta = new Vector2(100, 100);
        var stretched = (RectTransform)LoaderUtil.LoadIntoContainer(
            box, new Texture2D(20, 10), new LoaderUtil.LoadOptions { fillMode = LoaderUtil.FillMode.Stretch }).Transform;
        // With the anchors on opposite corners, a size delta of zero means exactly the container's
        // size, whatever the texture measures.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (stretched.AnchorMin, stretched.AnchorMax, stretched.SizeDelta));

        var options = new LoaderUtil.LoadOptions
        {
            fillMode = LoaderUtil.FillMode.Center, sizeScale = new Vector2(2, 3), imageMaskable = false, imageRaycastTarget = false,
        };
        var sprite = new Sprite(new Texture2D(20, 10));
        var image = LoaderUtil.LoadIntoContainer(box, sprite, options).GetComponent<Image>()!;
        // The scale applies to each axis by itself: 20 x 2 = 40 and 10 x 3 = 30.
        Assert.Equal(new Vector2(40, 30), ((RectTransform)image.Transform).SizeDelta);
        Assert.False(image.Maskable || image.RaycastTarget);
        Assert.Same(sprite, image.Sprite);
        // The cast picks the texture overload, since a bare null would fit several.
        Assert.Throws<ArgumentNullException>("tex", () => LoaderUtil.LoadIntoContainer(box, (Texture)null!, null));
    }

    [Theory]
    [InlineData(LoaderUtil.FillMode.Fill)]
    [InlineData(LoaderUtil.FillMode.Fit)]
    public void A_ui_template_without_a_size_takes_the_container_s_size_instead_of_none(LoaderUtil.FillMode mode)
    {
        // A panel stretched over its parent: no preferred size and a size delta of zero, so no proportions to keep.
        var box = RectTransform.Create("box");
        box.SizeDelta = new Vector2(120, 80);
        var panel = RectTransform.Create("panel");
        (panel.AnchorMin, panel.AnchorMax, panel.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);

        var placed = LoaderUtil.LoadIntoContainer(box, panel.Node, isUI: true, new LoaderUtil.LoadOptions { fillMode = mode });

        Assert.Equal(new Vector2(120, 80), ((RectTransform)placed.Transform).SizeDelta);
    }

    [Fact]
    public void A_container_that_is_no_interface_element_leaves_the_content_unsized()
    {
        var container = new SceneNode("plain").Transform;
        var placed = (RectTransform)LoaderUtil.LoadIntoContainer(container, new Texture2D(200, 100), null).Transform;
        // A plain transform has no rectangle to measure against, so even the 200 by 100 texture
        // does not change the default size. Null options are accepted here too.
        Assert.Equal(RectTransform.Create("fresh").SizeDelta, placed.SizeDelta);
    }
}
