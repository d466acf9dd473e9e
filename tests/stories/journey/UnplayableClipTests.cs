using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Testing;
using Story;

namespace Orvu.Stories.Tests;

/// <summary>A story with a clip it cannot play logs the clip and leaves incomplete, without the completion query.</summary>
public sealed class UnplayableClipTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("orvu-story-content-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Theory]
    [InlineData("video_1.mp4", false)]
    [InlineData("video_3.mp4", false)]
    [InlineData("video_4_idle.mp4", true)]
    public void The_story_logs_the_clip_and_leaves_incomplete(string clip, bool missing)
    {
        StoryApp.CopyFolder(Path.Combine(Repository.Root, "content", StoryApp.Id), _content);
        var file = Path.Combine(_content, "video", clip);
        if (missing)
            File.Delete(file);
        else
            File.WriteAllBytes(file, [.. Enumerable.Repeat((byte)0x5a, 4096)]);

        using var app = new StoryApp(package: StoryApp.Pack(_content));
        SubAppSystem.Launch(StoryApp.Id);
        app.Engine.RunUntil(() => VideoPlayerManager.HasIns);
        app.Engine.RunUntil(() => RunningSubApp.Id != StoryApp.Id && !Scene.HasSession);

        Assert.Contains(app.Engine.Failures, entry => entry.ToString().Contains(clip, StringComparison.Ordinal));
        Assert.False(TempData.GetBool(StoryModel.COMPLETE_STATE));
        Assert.Empty(app.CompletionQueries);
        Assert.DoesNotContain(app.Routes, call => call.Json?.Contains(StoryVideoPlayerManager.CompletionEvent) == true);
    }
}
