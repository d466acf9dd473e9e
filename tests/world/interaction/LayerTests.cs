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
        c.Node.Layer = Plain;

        layers.SetLayer(12);
        Assert.Equal([12, 12, 12, Plain, 12], Layers(box.Transform, a, b, c, pet.Transform));

        pet.GetController<EntityLayerController>()!.SetLayer(petLayer);
        layers.PushLayerSetting(2);
        layers.PushLayerSetting(3);
        Assert.Equal([3, 3, 3, Plain, 3], Layers(box.Transform, a, b, c, pet.Transform));

        layers.PopLayerSetting();
        layers.PopLayerSetting();
        layers.PopLayerSetting();
        Assert.Equal([12, 12, 12, Plain, petLayer], Layers(box.Transform, a, b, c, pet.Transform));
    }

    private static int[] Layers(params Transform[] nodes) => [.. nodes.Select(node => node.Node.Layer)];
}
