using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Story;

namespace Orvu.Stories.Tests;

public sealed class StoryJourneyTests : IDisposable
{
    private readonly StoryApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void The_sample_story_plays_its_clips_interactives_and_ends_back_home()
    {
        _app.Enter();
        Assert.Equal(0, StoryApp.Flow.CurrentIndex);

        // The idle clip waits for a tap on the star.
        _app.RunUntilClip(1);
        Assert.True(StoryApp.Flow.IsInteractiving);
        _app.Engine.Advance(3);
        Assert.Equal(1, StoryApp.Flow.CurrentIndex);
        _app.Tap("Star");

        // After the blue clip the cake is entered: the story's canvas goes and its music pauses.
        _app.RunUntilClip(2);
        _app.RunUntil(() => SceneNode.Find("Cake") is not null && SceneNode.Find("Story/Canvas") is null);
        Assert.True(Aud.GetChannel(StoryBgmManager.ChannelName, createIfNull: false)!.IsPaused);
        _app.Engine.Advance(1);
        _app.Tap("Cake");

        _app.RunUntilClip(3);
        _app.RunUntil(() => SceneNode.Find("Cake") is null && !StoryApp.Flow.IsInteractiving);
        Assert.NotNull(SceneNode.Find("Story/Canvas"));
        Assert.False(Aud.GetChannel(StoryBgmManager.ChannelName, createIfNull: false)!.IsPaused);

        _app.RunUntil(() => RunningSubApp.Id != StoryApp.Id && !Scene.HasSession);
        var routes = _app.Routes.Select(call => call.Json ?? "").ToList();
        Assert.Contains(routes, json => json.Contains(StoryVideoPlayerManager.CompletionEvent));
        Assert.True(TempData.GetBool(StoryModel.COMPLETE_STATE));
        Assert.Equal(1, _app.VideoStartPlays);
        Assert.True(_app.Players.Most <= 4, $"{_app.Players.Most} players lived at once");
        Assert.True(_app.Players.FramesOverWindow <= 7, $"{_app.Players.FramesOverWindow} frames with the replaced player");
    }
}
