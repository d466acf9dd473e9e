using Lumwick.Platform;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class ProviderTests
{
    [Fact]
    public void The_loaders_of_a_scene_install_their_providers_before_its_stage_restores_anything()
    {
        using var world = new TestWorld();
        world.AddBall();
        world.AddAsset<SimpleEntityProvider>("things", """
            { "$type": "SimpleEntityProvider",
              "entities": [{ "entityId": "ball", "variantId": "", "entityTemplate": "ball.template.json" }] }
            """);
        world.AddAsset<SimpleMatterProvider>("matters", """
            { "$type": "SimpleMatterProvider",
              "matters": [{ "matterId": "milk", "sections": [{ "$type": "MatterAppearance", "color": "#ffffff" }] }] }
            """);
        var stage = world.LoadStage(nodes: """
            { "components": [
              { "$type": "SimpleEntityProviderLoader", "provider": "things.asset.json" },
              { "$type": "SimpleMatterProviderLoader", "provider": "matters.asset.json" }
            ] }
            """);
        world.Spawn("ball");
        world.Unload(stage);
        SimWorldMan.EntityProvider = null;

        Assert.Single(world.ReloadStage().Entities);
        Assert.Equal(Color.White, SimWorldMan.MatterProvider!.GetInfo("milk")!.GetSection<MatterAppearance>()!.color);
        Assert.Empty(world.Host.Failures);
    }
}
