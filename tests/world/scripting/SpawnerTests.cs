/*
 * Checks the spawner of a machine whose template lists four entries: one plain, one with its own
 * pose and action, one locked by a condition and one naming an unknown template. The constructor
 * spawns that machine, and the tests ask for entries by name through TrySpawn.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class SpawnerTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly EntitySpawningController _spawner;

    public SpawnerTests()
    {
        _world.AddBall();
        _world.AddTemplate(
            "machine",
            $$"""
            "sections": [{ "$type": "EntitySpawningGroupConf", "confs": [
              { "entityId": "ball" },
              { "name": "big", "entityId": "ball", "spawnArea": { "$type": "SpawnAreaSinglePoint", "targetPoint": "./Spout" },
                "setRotationMode": "FixedValue", "rotationEuler": [0, 90, 0],
                "setScaleMode": "MinMaxRandomize", "minScale": [2, 5, 5], "maxScale": [2, 6, 6],
                "actionsOnEntitySpawn": [{{Note("spawned")}}] },
              { "name": "locked", "entityId": "ball", "condition": { "$type": "FixedCondition" } },
              { "name": "lost", "entityId": "ghost", "actionsOnEntitySpawn": [{{Note("ghost")}}] }
            ] }]
            """,
            children: """{ "name": "Spout", "position": [0, 2, 0] }""");
        _world.LoadStage();
        // The machine stands at x = 1 with its Spout 2 above it, so "big" must appear at (1, 2,
        // 0), and the plain entry at the machine itself.
        _spawner = _world.Spawn("machine", new Vector3(1, 0, 0)).GetController<EntitySpawningController>()!;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_entry_gives_the_pose_and_the_name_of_the_event()
    {
        var heard = Hear(_spawner.OwnerEntity);

        var plain = _spawner.TrySpawn("")!.Transform;
        // The lookup ignores case, but the event carries the name as the entry writes it.
        var big = _spawner.TrySpawn("BIG")!.Transform;

        Assert.Equal((new Vector3(1, 0, 0), Vector3.One), (plain.position, plain.localScale));
        // Both scale bounds have x = 2, which makes the random x exact; y and z are drawn
        // separately between 5 and 6.
        Assert.Equal((new Vector3(1, 2, 0), 2f), (big.position, big.localScale.x));
        Assert.Equal(90, big.eulerAngles.y, 0.01f);
        Assert.InRange(big.localScale.y, 5, 6);
        Assert.NotEqual(big.localScale.y, big.localScale.z);
        Assert.Equal(["OnSpawnsEntity/__no_name__", "OnSpawnsEntity/big"], heard);
        Assert.Equal(["spawned"], _world.Notes);
    }

    /// <summary>
    /// An unknown entry and a closed condition return null in silence; a missing template also logs
    /// one failure.
    /// </summary>
    [Theory]
    [InlineData("nameless", 0)]
    [InlineData("locked", 0)]
    [InlineData("lost", 1)]
    public void Of_the_refusals_only_an_unknown_template_is_an_error(string entry, int errors)
    {
        var heard = Hear();

        Assert.Null(_spawner.TrySpawn(entry));

        Assert.Empty(heard.Concat(_world.Notes));
        Assert.Equal(errors, _world.Host.Failures.Count);
        Assert.All(_world.Host.Failures, line => Assert.Contains("ghost不在注册表内", line.Message));
    }

    [Fact]
    public void A_spawn_without_persistence_is_gone_after_a_restart()
    {
        var kept = _spawner.TrySpawn("big")!;
        _spawner.TrySpawn("big", disablePersistence: true);

        _world.Restart();
        _world.LoadStage();

        // Both balls came from the same entry, so the flag alone decides which one the save brings
        // back.
        Assert.Equal(kept.InstanceId, _world.Single("ball").InstanceId);
    }
}
