using Lumwick.Platform;

namespace Orvu.Stories.Tests;

/// <summary>The authored records of a story, as the scene's reader reads them from a downloaded file.</summary>
public sealed class StoryRecordTests : StoryRig
{
    private const string Records = """
        { "components": [
          { "$type": "StoryVideoPlayerManager", "skipIndex": 1, "interactiveParameters": [
            { "isIdle": false }, { "isIdle": true }, { "isIdle": false, "bigInteractiveName": "scenes/cake.scene.json" }] },
          { "$type": "StoryBgmManager", "bgmOptions": [
            { "videoIndex": 0, "time": 0.5, "isLoop": true, "appearDuration": 0.5, "disappearVideoIndex": 2, "disappearDuration": 0.5 }] },
          { "$type": "StoryEventCollectManager", "iD": "colours", "videoEvents": ["red", "green", "blue"],
            "bigInteractiveEvents": [{ "name": "scenes/cake.scene.json", "event": "cake" }], "clickBigInteractiveEvents": [] }
        ] }
        """;

    /// <summary>
    /// Random, cut and tampered records load or give the authored-data error, thrown or logged from a validation hook,
    /// never another error. A case may allocate 8 MB.
    /// </summary>
    [Fact]
    public void Damaged_records_load_or_give_the_authored_data_error()
    {
        var store = new AssetFolder(Host.DataFolder);
        File.WriteAllText(Path.Combine(Host.DataFolder, "intact.template.json"), Records);
        store.Lease("intact.template.json", typeof(SceneNode)).Dispose();
        var number = 0;
        var (read, refused) = Damage.Check(Damage.OfJson(Records, 1200, seed: 58), bytes =>
        {
            Host.ClearLog();
            var name = $"story{number++}.template.json";
            var path = Path.Combine(Host.DataFolder, name);
            File.WriteAllBytes(path, bytes);
            try
            {
                store.Lease(name, typeof(SceneNode)).Dispose();
            }
            finally
            {
                File.Delete(path);
            }

            var logged = Host.Failures.FirstOrDefault(entry => entry.Exception is not AuthoredDataException);
            Assert.True(logged == default, $"{logged}");
        }, error => error is AuthoredDataException, mostBytes: 8 << 20);

        // Most damage breaks the text or the type of a value; what is left reads.
        Assert.InRange(read, 10, 600);
        Assert.InRange(refused, 600, 1190);
    }
}
