/*
 * Checks that an entity's state outlives its stage and a restart of the world, whether it is kept
 * with the stage or in a data bag. Each test is a chain of Visit calls; a call shows a scene with
 * one entity, runs the test's action on it and tears everything down. A later call sees just what
 * was stored, so the order of the calls matters.
 */
using Lumwick.Platform;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class StageStoreTests : SaveFixture
{
    private const string Normal = """{ "mode": "Normal" }""";
    /// <summary>
    /// Stages whose entity names the same dataBagId share its state.
    /// </summary>
    private const string InBag = """{ "mode": "DataBag", "dataBagConf": { "dataBagId": "bear" } }""";

    [Theory]
    [InlineData(PersistenceMethod.ToFile)]
    [InlineData(PersistenceMethod.InMemory)]
    public void A_scene_entity_keeps_its_state_and_once_deleted_stays_gone(PersistenceMethod method)
    {
        Visit("farm", method, Normal, bear => bear!.EntityData!.GetOrCreateSection<NoteSection>().Text = "fed");
        Visit("farm", method, Normal, bear =>
        {
            Assert.Equal("fed", NoteOf(bear));
            bear!.Destroy(alsoWipeData: true);
        });
        // Assert.Null is itself the action: the scene file still lists the bear, but no entity may
        // appear.
        Visit("farm", method, Normal, Assert.Null);
    }

    [Fact]
    public void A_data_bag_carries_its_state_from_stage_to_stage()
    {
        Visit("farm", PersistenceMethod.ToFile, InBag, bear => bear!.EntityData!.GetOrCreateSection<NoteSection>().Text = "fed");
        // GetSection does not create the note, so this fails unless the bag brought it along.
        Visit("pond", PersistenceMethod.ToFile, InBag, bear => bear!.EntityData!.GetSection<NoteSection>()!.Text += ", washed");
        Visit("farm", PersistenceMethod.ToFile, InBag, bear => Assert.Equal("fed, washed", NoteOf(bear)));
    }

    [Fact]
    public void An_entity_in_a_data_bag_holds_its_handle_until_its_release()
    {
        Visit("farm", PersistenceMethod.ToFile, InBag, bear =>
        {
            var persistence = bear!.GetController<EntityPersistenceController>()!;
            Assert.Same(persistence.DataBagRef, bear.GetDataBagRef());
            Assert.NotNull(persistence.DataBagRef?.Value);
            // A second handle is refused while one is held.
            Assert.Throws<InvalidOperationException>(() => persistence.SetDataBagRC(new(null)));

            bear.Destroy();
            Assert.Null(persistence.DataBagRef);
        });
    }

    [Fact]
    public void What_changes_while_saving_is_paused_is_not_stored()
    {
        Visit("farm", PersistenceMethod.ToFile, Normal, bear =>
        {
            var note = bear!.EntityData!.GetOrCreateSection<NoteSection>();
            note.Text = "fed";
            // The text set before the pause must still be stored, although the bear is torn down
            // while paused.
            bear.GetController<EntityPersistenceController>()!.Paused = true;
            note.Text = "hungry";
        });
        Visit("farm", PersistenceMethod.ToFile, Normal, bear => Assert.Equal("fed", NoteOf(bear)));
    }

    private static string? NoteOf(SWEntity? entity) => entity!.EntityData!.GetSection<NoteSection>()?.Text;

    /// <summary>Shows a stage with one entity of its scene, and then restarts the world.</summary>
    private void Visit(string stage, PersistenceMethod method, string persistence, Action<SWEntity?> play)
    {
        // The persistence text goes in unquoted, so it must be a whole JSON object. The instance
        // id stays 7, so repeated visits to a stage mean the same entity.
        File.WriteAllText($"{Paths.Persistent}/room.template.json", $$"""
            {
              "components": [{ "$type": "SimWorldStage", "stageName": "{{stage}}", "persistenceMethod": "{{method}}" }],
              "children": [{ "components": [{
                "$type": "SWEntity", "entityId": "bear", "instanceId": 7, "sceneEntityBits": 1,
                "entityConf": { "persistenceConf": {{persistence}} }
              }] }]
            }
            """);
        SimWorldMan.SetInstance(new CommonEntityLifeCycleMan());
        using var assets = new AssetFolder(Paths.Persistent);
        var room = assets.Load<SceneNode>("room.template.json").Instantiate();
        Host.Step(2);

        play(room.GetComponentBelow<SWEntity>());

        room.DestroyNow();
        Restart();
        // Comes last, so that failures in the teardown and restart count too.
        Assert.Empty(Host.Failures);
    }
}
