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

    [Fact]
    public void A_spawned_copy_takes_its_parts_from_the_template_and_an_entity_made_in_code_has_its_own()
    {
        using var world = new TestWorld();
        world.AddBall();
        var stage = world.LoadStage();
        var ball = world.Spawn("ball");
        ball.Count().Value = 4;
        var node = new SceneNode("Made");
        node.SetActive(false);
        var made = node.AddComponent<SWEntity>();

        Assert.Equal(EntityPersistenceConf.Mode.Normal, ball.entityConf!.persistenceConf!.mode);
        Assert.Equal(4, ball.Blackboard!.GetVariable("count")!.RawValue);
        Assert.Equal(
            (EntityStates.Settle, EntityPersistenceConf.Mode.Off, 0),
            (made.entityConf!.initState, made.entityConf.persistenceConf!.mode, made.properties!.Properties.Count));
        Assert.NotNull(made.timers);
        Assert.NotNull(made.Blackboard);
        node.Destroy();
        world.Unload(stage);
        Assert.Empty(world.Host.Failures);
    }
}
