/*
 * Tests where entities get their definitions and parts from: providers installed by scene loaders,
 * templates, defaults made in code, and metadata texts. Two of the tests spawn entities, unload
 * the stage and reload it, so that they examine restored entities rather than freshly spawned
 * ones.
 */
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
        // With the provider removed, the ball can be restored only if the loader in the scene
        // installs it again before the stage looks up its entities.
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
        // The count lives in the blackboard, where it is read back below as a raw value.
        ball.Count().Value = 4;
        var node = new SceneNode("Made");
        // The component is added to an inactive node, so the parts checked below must exist
        // without the node ever being activated.
        node.SetActive(false);
        var made = node.AddComponent<SWEntity>();

        Assert.Equal(EntityPersistenceConf.Mode.Normal, ball.entityConf!.persistenceConf!.mode);
        Assert.Equal(4, ball.Blackboard!.GetVariable("count")!.RawValue);
        // An entity made in code has persistence off, unlike the ball, whose template turns it on.
        Assert.Equal(
            (EntityStates.Settle, EntityPersistenceConf.Mode.Off, 0),
            (made.entityConf!.initState, made.entityConf.persistenceConf!.mode, made.properties!.Properties.Count));
        Assert.NotNull(made.timers);
        Assert.NotNull(made.Blackboard);
        node.Destroy();
        world.Unload(stage);
        Assert.Empty(world.Host.Failures);
    }

    [Fact]
    public void Each_restored_entity_reads_the_metadata_texts_of_its_kind_and_one_without_texts_has_none()
    {
        using var world = new TestWorld();
        world.AddTemplate("cow", $$"""{{TestWorld.Saved}}, "metadata": { "dict": { "sound": "moo" } }""");
        world.AddBall();
        var stage = world.LoadStage();
        world.Spawn("cow");
        world.Spawn("ball");
        world.Unload(stage);

        // Sorting by entity id puts the ball at 0 and the cow at 1, whatever order the stage holds
        // them in.
        var restored = world.ReloadStage().Entities.Values.OrderBy(entity => entity.EntityId).ToArray();
        var (ball, cow) = (restored[0].entityConf!.metadata!, restored[1].entityConf!.metadata!);
        // Tuple elements are evaluated from left to right, so sound is assigned before the third
        // element reads it.
        Assert.Equal(("moo", true, "moo"), (cow["sound"], cow.TryGetValue("sound", out var sound), sound));
        // The metadata object exists even for a template without texts, and its indexer returns
        // null for a missing key where a Dictionary would throw.
        Assert.Equal(((string?)null, false), (ball["sound"], ball.TryGetValue("sound", out _)));
        Assert.Empty(world.Host.Failures);
    }
}
