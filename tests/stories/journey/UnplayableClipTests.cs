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
        if (fault != "skip")
            File.Delete(Path.ChangeExtension(file, ".clip.json"));
        if (fault == "garbage")
            File.WriteAllBytes(file, [.. Enumerable.Repeat((byte)0x5a, 4096)]);
        else if (fault == "skip")
            SkipTo(5);

        using var app = new StoryApp(package: StoryApp.Pack(_content));
        SubAppSystem.Launch(StoryApp.Id);
        app.Engine.RunUntil(() => VideoPlayerManager.HasIns);
        app.Engine.RunUntil(() => RunningSubApp.Id != StoryApp.Id && !Scene.HasSession);

        Assert.Contains(app.Engine.Failures, entry => entry.ToString().Contains(logged, StringComparison.Ordinal));
        Assert.False(TempData.GetBool(StoryModel.COMPLETE_STATE));
        Assert.Empty(app.CompletionQueries);
        Assert.DoesNotContain(app.Routes, call => call.Json?.Contains(StoryVideoPlayerManager.CompletionEvent) == true);
    }

    private void SkipTo(int clip)
    {
        var scene = Path.Combine(_content, "scenes", "story.scene.json");
        var text = File.ReadAllText(scene);
        Assert.Contains("\"skipIndex\": 0,", text);
        File.WriteAllText(scene, text.Replace("\"skipIndex\": 0,", $"\"skipIndex\": {clip},"));
    }
}
