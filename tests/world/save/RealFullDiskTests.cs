namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class RealFullDiskTests(ITestOutputHelper output) : SaveFixture
{
    private const float Retry = 5.1f;

    [Fact]
    public void A_disk_that_really_fills_up_and_frees_keeps_the_world_as_the_child_left_it()
    {
        using var volume = SmallVolume.TryMount(Folder, "3m", out var refusal);
        if (volume is null)
            Assert.Skip($"There is no small volume to fill up here: {refusal}");

        // The saves open on the volume from now on.
        Restart();
        var entities = Load().Data!.CommonEntities!;
        entities[1] = Entity(1, Entity(2));
        Host.Advance(Retry);

        // The backup that the tick queued may still be copying on the queue's worker. Were the disk filled meanwhile, the copy
        // would fail and give its room back, and the changes below would find it.
        FinishJobs();
        volume.Fill();
        Host.ClearLog();
        for (var id = 10u; id < 60; id++)
            entities[id] = Entity(id, Entity(id * 10));

        entities.Remove(1);
        Host.Advance(2 * Retry);

        volume.Free();
        entities[3] = Entity(3);
        Host.Advance(Retry);
        var lines = Host.Log;
        Restart();

        foreach (var line in lines)
            output.WriteLine(line.ToPlainString());

        Assert.Contains(lines, line => line.Message.Contains("was not saved"));
        Assert.Equal(
            string.Join(',', ["3", .. Enumerable.Range(10, 50).Select(id => $"{id}({id * 10})")]),
            Describe(Load().Data!.CommonEntities));
    }
}
