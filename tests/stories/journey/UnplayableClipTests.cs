/*
 * Damages a temporary copy of the sample story, packs it and checks how the fault shows. Broken
 * clips and a start past the last clip pass packing, so those stories are launched and must log
 * the fault and leave incomplete. A null entry in the clip list is refused by the packing itself.
 * A big interactive without a name costs only its node on the progress strip, and the story plays
 * on.
 */
using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Testing;
using Story;

namespace Orvu.Stories.Tests;

/// <summary>A story whose clips cannot be set up or played logs why and leaves incomplete, without the completion query.</summary>
public sealed class UnplayableClipTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("orvu-story-content-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <param name="fault">What is wrong: a clip of garbage, a clip missing, or a first clip past the last.</param>
    /// <param name="logged">What the logged failure names.</param>
    [Theory]
    [InlineData("garbage", "video_1.mp4")]
    [InlineData("garbage", "video_3.mp4")]
    [InlineData("missing", "video_4_idle.mp4")]
    [InlineData("skip", "starts at clip 5 of 5")]
    public void The_story_logs_the_clip_and_leaves_incomplete(string fault, string logged)
    {
        StoryApp.CopyFolder(Path.Combine(Repository.Root, "content", StoryApp.Id), _content);
        // The sample's clips are drawn from recipes when it is packed.
        var file = Path.Combine(_content, "video", logged);
        // With the recipe left in place, packing would draw a good clip again. For video_1.mp4
        // this deletes video_1.clip.json, which is the whole fault in the "missing" case; "skip"
        // names no clip file and leaves the recipes alone.
        if (fault != "skip")
            File.Delete(Path.ChangeExtension(file, ".clip.json"));
        if (fault == "garbage")
            File.WriteAllBytes(file, [.. Enumerable.Repeat((byte)0x5a, 4096)]);
        else if (fault == "skip")
            SkipTo(5);

        using var app = new StoryApp(package: StoryApp.Pack(_content));
        SubAppSystem.Launch(StoryApp.Id);
        // Waits for the story to have begun; otherwise the next wait, for it to be gone, could be
        // met before it ever ran.
        app.Engine.RunUntil(() => VideoPlayerManager.HasIns);
        app.Engine.RunUntil(() => RunningSubApp.Id != StoryApp.Id && !Scene.HasSession);

        Assert.Contains(app.Engine.Failures, entry => entry.ToString().Contains(logged, StringComparison.Ordinal));
        Assert.False(TempData.GetBool(StoryModel.COMPLETE_STATE));
        Assert.Empty(app.CompletionQueries);
        Assert.DoesNotContain(app.Routes, call => call.Json?.Contains(StoryVideoPlayerManager.CompletionEvent) == true);
    }

    [Fact]
    public void A_clip_list_with_a_hole_is_refused_naming_the_scene_and_the_field()
    {
        StoryApp.CopyFolder(Path.Combine(Repository.Root, "content", StoryApp.Id), _content);
        // Only the first match is replaced, so the hole is at index 0, the index that the refusal
        // must name.
        EditScene("{ \"isIdle\": false },", "null,");

        var refused = Assert.ThrowsAny<Exception>(() => StoryApp.Pack(_content));

        Assert.EndsWith(
            "scenes/story.scene.json: nodes[Story].components[StoryVideoPlayerManager]: StoryVideoPlayerManager: interactiveParameters[0] is null",
            refused.Message,
            StringComparison.Ordinal);
    }

    /// <summary>A strip node that no clip's big interactive takes is hidden, where its name was read as a clip number.</summary>
    [Fact]
    public void A_big_interactive_left_without_a_name_costs_its_strip_node_and_nothing_else()
    {
        StoryApp.CopyFolder(Path.Combine(Repository.Root, "content", StoryApp.Id), _content);
        EditScene("\"bigInteractiveName\": \"scenes/cake.scene.json\"", "\"bigInteractiveName\": \"\"");

        using var app = new StoryApp(package: StoryApp.Pack(_content));
        SubAppSystem.Launch(StoryApp.Id);
        app.Engine.RunUntil(() => StoryApp.IsStoryRunning && VideoPlayerManager.HasIns && StoryApp.Flow.CurrentIndex == 1);
        // The extra frames give any further failure time to be logged, since the check below
        // allows exactly one.
        app.Engine.Step(30);

        var strip = Assert.Single(app.Engine.Failures);
        Assert.StartsWith("The progress strip has 1 nodes, and the story only 0 big interactives", strip.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Replaces the first occurrence of the authored text in the scene file. A text that is not
    /// found fails the test here; otherwise the undamaged story would be packed and the test would
    /// fail later for a misleading reason.
    /// </summary>
    private void EditScene(string authored, string damaged)
    {
        var scene = Path.Combine(_content, "scenes", "story.scene.json");
        var text = File.ReadAllText(scene);
        var at = text.IndexOf(authored, StringComparison.Ordinal);
        Assert.True(at >= 0);
        File.WriteAllText(scene, text[..at] + damaged + text[(at + authored.Length)..]);
    }

    /// <summary>
    /// Sets the clip the story starts at. The index counts from zero, so with five clips the last
    /// is 4, and 5 is the first value past the end. The check before the write makes sure there is
    /// a value to replace.
    /// </summary>
    private void SkipTo(int clip)
    {
        var scene = Path.Combine(_content, "scenes", "story.scene.json");
        var text = File.ReadAllText(scene);
        Assert.Contains("\"skipIndex\": 0,", text);
        File.WriteAllText(scene, text.Replace("\"skipIndex\": 0,", $"\"skipIndex\": {clip},"));
    }
}
