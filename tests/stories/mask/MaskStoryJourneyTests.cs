using Lumwick.Platform;
using StoryPlus;

namespace Orvu.Stories.Tests;

public sealed class MaskStoryJourneyTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("orvu-maskstory-").FullName;
    private MaskStoryApp _app;

    public MaskStoryJourneyTests() => _app = new MaskStoryApp(_data);

    public void Dispose()
    {
        _app.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_story_plays_through_its_gate_into_the_mask_interactive_which_shows_the_borrowed_video_at_once()
    {
        _app.Enter();
        Assert.Equal(2, _app.Sent("mask-story-enter", "The Mask Story", "\"1\""));
        _app.FinishClip();
        _app.RunUntilClip(1);
        _app.FinishClip();
        _app.RunUntilLoaded(MaskStoryApp.Flow.PreloadSceneDatasList[0].SceneName);
        var video = Scenes.FindComponents<MaskVideoLoadActive>().Single();
        Assert.True(video.Borrowed);
        Assert.True(MaskStoryApp.Flow.Ininteraction);
    }
}
