/*
 * Simulates a process kill after each file write of a move between parents, and checks that the
 * reloaded stage shows the entity in its old or new place, or matches the backup. The recorder
 * captures a stop per write during the second Move only. Each stop is then put back on disk, the
 * stage is reloaded, and Describe turns the hierarchy into text that can be compared.
 */
using Lumwick.Platform;
using static Lumwick.Orvu.SimWorld.Tests.TestWorld;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class InterruptedMoveTests(ITestOutputHelper output) : IDisposable
{
    private const string Backup = "";

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("box", "shelf", "chest")]
    [InlineData("box", null, "chest")]
    [InlineData("box", "shelf", null)]
    [InlineData("teddy", null, "chest")]
    [InlineData("teddy", "shelf", null)]
    public void A_kill_after_any_write_leaves_the_entity_in_one_of_its_two_places(string mover, string? from, string? to)
    {
        foreach (var id in (string[])["box", "shelf", "chest"])
            _world.AddBox(id);

        _world.AddBall();
        _world.AddTemplate("teddy", Saved);
        using var recorder = new WriteRecorder($"{Paths.Persistent}/{SimWorldSvSerializer.FILE_PATH_BASE}", "room*");
        // Setup and the first move are kept out of the recording, so all stops belong to the move
        // under test.
        recorder.IsPaused = true;
        _world.LoadStage(nodes: $$"""{ "name": "Teddy", "components": [{{Entity("teddy", Saved)}}] }""");
        _world.Spawn("shelf");
        _world.Spawn("chest");
        // The ball gives the box a child, so moving the box must carry a nested record along.
        _world.Spawn("ball").DirectlySetParent(_world.Spawn("box"), slotIndex: 1);

        var before = Move(mover, from);
        recorder.IsPaused = false;
        var latest = Move(mover, to);
        recorder.IsPaused = true;
        recorder.Dispose();

        var outcomes = new List<string>();
        foreach (var stop in recorder.Stops)
        {
            _world.Restart();
            // The files go back after the restart and before the reload, so that the reload reads
            // the state of this stop.
            recorder.PutBack(stop);
            var store = _world.ReloadStage().Serializer!;
            var state = Describe();
            outcomes.Add(state == latest ? "latest" : state == before ? "before" : state == Backup ? "backup" : state);

            // A record that was left over would bring the entity back once it is deleted.
            Assert.Equal(SimWorldMan.EntityRegistry.Entities.Count, CountRecords(store));
        }

        output.WriteLine($"{mover} from {from} to {to}: {string.Join("; ", outcomes.CountBy(outcome => outcome))}");
        // After the last write the move must be complete.
        Assert.Equal("latest", outcomes[^1]);
        Assert.Empty(outcomes.Except(["latest", "before", "backup"]));
    }

    /// <summary>Who is in whom. The scene's own teddy is left out where it stands alone, as it does in the backup.</summary>
    private static string Describe() => string.Join(", ",
        from entity in SimWorldMan.EntityRegistry.Entities.Values
        where !entity.IsSceneEntity || entity.GetParent() is not null
        orderby entity.EntityId
        select $"{entity.EntityId} in {entity.GetParent()?.EntityId}");

    private static int CountRecords(IStageSerializer store) =>
        store.CommonInstances.Sum(id => CountRecords(store.GetEntityData(id, StageEntityKind.Common)!))
        + store.PresetInstances.Count();

    /// <summary>
    /// Counts a record and all those nested in it: a box holding a ball gives 2.
    /// </summary>
    private static int CountRecords(EntityChildData record) => 1 + (record.EntityData?.Children?.Values.Sum(CountRecords) ?? 0);

    private string Move(string mover, string? parent)
    {
        var entity = _world.Single(mover);
        // RemoveFromParent must also report success for an entity without a parent, as in the row
        // that moves the box from null.
        Assert.True(parent is null ? entity.RemoveFromParent() : entity.DirectlySetParent(_world.Single(parent), slotIndex: 0));
        return Describe();
    }
}
