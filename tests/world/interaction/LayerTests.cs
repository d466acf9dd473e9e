/*
 * Checks how an entity's layer spreads to the nodes and entities below it, and how pushed layers
 * are undone. SetLayer changes the base value, while pushes stack on top of it and pops uncover
 * the earlier ones. The tests hang a pet under a box, change the layers through the box's
 * controller and compare the nodes' layers as a list.
 */
using Lumwick.Platform;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class LayerTests : InteractionTest
{
    private const int Plain = 0;

    [Fact]
    public void A_layer_reaches_three_levels_and_a_pop_gives_each_entity_back_its_own()
    {
        Add("box", Movable(), children: """{ "name": "A", "children": [{ "name": "B", "children": [{ "name": "C" }] }] }""");
        Add("pet", Movable());
        var box = Begin("box");
        var pet = World.Spawn("pet", Start);
        var (a, b, c) = (box.Transform.Find("A")!, box.Transform.Find("A/B")!, box.Transform.Find("A/B/C")!);
        pet.Transform.SetParent(a);
        var layers = box.GetController<EntityLayerController>()!;
        var petLayer = pet.Node.Layer;
        // C is the fourth level, counting the box as the first. Its layer is set by hand so that
        // any later change to it would show.
        c.Node.Layer = Plain;

        layers.SetLayer(12);
        Assert.Equal([12, 12, 12, Plain, 12], Layers(box.Transform, a, b, c, pet.Transform));

        // Gives the pet a base of its own again, so after the pops it returns to petLayer while
        // the box's nodes return to 12.
        pet.GetController<EntityLayerController>()!.SetLayer(petLayer);
        layers.PushLayerSetting(2);
        layers.PushLayerSetting(3);
        Assert.Equal([3, 3, 3, Plain, 3], Layers(box.Transform, a, b, c, pet.Transform));

        layers.PopLayerSetting();
        layers.PopLayerSetting();
        // The third pop has no push to match and must leave the base layers as they are.
        layers.PopLayerSetting();
        Assert.Equal([12, 12, 12, Plain, petLayer], Layers(box.Transform, a, b, c, pet.Transform));
    }

    [Fact]
    public void An_entity_pushes_again_after_popping_all_and_its_release_pops_what_is_left()
    {
        Add("box", Movable());
        Add("pet", Movable());
        var (box, pet) = (Begin("box"), World.Spawn("pet", Start));
        pet.Transform.SetParent(box.Transform);
        var layers = box.GetController<EntityLayerController>()!;
        var (boxLayer, petLayer) = (box.Node.Layer, pet.Node.Layer);

        layers.PushLayerSetting(2);
        layers.PopLayerSetting();
        layers.PushLayerSetting(3);
        layers.PushLayerSetting(4);
        Assert.Equal([4, 4], Layers(box.Transform, pet.Transform));

        layers.PopLayerSetting();
        Assert.Equal([3, 3], Layers(box.Transform, pet.Transform));

        // The pet leaves the box while layer 3 is still pushed, so the release has to restore an
        // entity that is no longer below it.
        pet.Transform.SetParent(null);
        box.Destroy();
        Assert.Equal(petLayer, pet.Node.Layer);
        Assert.Equal(boxLayer, box.Node.Layer);
    }

    private static int[] Layers(params Transform[] nodes) => [.. nodes.Select(node => node.Node.Layer)];
}
