using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Story;

namespace Orvu.Stories.Tests;

public sealed class StoryJourneyTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("orvu-story-").FullName;
    private StoryApp _app;

    public StoryJourneyTests() => _app = new StoryApp(_data);

    private static Aud.IAudioChannel Music => Aud.GetChannel(StoryBgmManager.ChannelName, createIfNull: false)!;

    public void Dispose()
    {
        _app.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_sample_story_plays_its_clips_interactives_and_ends_back_home()
    {
        _app.Enter();
        Assert.Equal(0, StoryApp.Flow.CurrentIndex);

        // The idle clip loops until the star is tapped.
        _app.RunUntilClip(1);
        _app.Engine.Advance(3);
        Assert.Equal(1, StoryApp.Flow.CurrentIndex);
        _app.Tap("Star");

        // After the blue clip the cake is entered: the story's canvas goes and its music pauses.
        _app.RunUntilClip(2);
        _app.RunUntil(() => SceneNode.Find("Cake") is not null && SceneNode.Find("Story/Canvas") is null);
        Assert.True(Music.IsPaused);
        _app.Engine.Advance(1);
        _app.Tap("Cake");

        // The next clip is idle: its little interactive keeps the controls away until the star is tapped.
        _app.RunUntilClip(3);
        _app.RunUntil(() => SceneNode.Find("Cake") is null && !Music.IsPaused);
        _app.Engine.Advance(1);
        Assert.True(StoryApp.Flow.IsInteractiving);
        _app.Tap(new Vector2(1100, 200));
        Assert.Equal(0, StoryVideoPlayerUI.Ins.ControlsGroup!.Alpha);
        _app.Tap("Star");

        // The ending stays over the last picture until its home button is tapped.
        _app.RunUntilClip(4);
        _app.Tap("Ending home");
        _app.RunUntilHome();
        Assert.Contains(_app.Routes, call => call.Json?.Contains(StoryVideoPlayerManager.CompletionEvent) == true);
        Assert.Equal([StoryApp.Id], _app.CompletionQueries);
        Assert.True(TempData.GetBool(StoryModel.COMPLETE_STATE));
        Assert.Equal(1, _app.VideoStartPlays);
        Assert.True(_app.Players.Most <= 4, $"{_app.Players.Most} players lived at once");
        Assert.True(_app.Players.FramesOverWindow <= 7 * 4, $"{_app.Players.FramesOverWindow} frames with a replaced player");
    }

    [Fact]
    public void With_little_memory_an_idle_clip_completed_as_it_starts_goes_on_to_the_next_clip()
    {
        // The device's memory is asked again once the last answer is five seconds old.
        _app.Host.Routes.Answer("util/getAvailMemory", _ => 1535L * 1024 * 1024);
        _app.Engine.Advance(6);
        SubAppSystem.Launch(StoryApp.Id);
        _app.RunUntil(() => StoryVideoPlayerManager.HasIns && StoryVideoPlayerEvent.HasIns);
        var hub = StoryVideoPlayerEvent.Ins;
        hub.VideoStartPlayEvent += index =>
        {
            if (index == 1)
                StoryEvent.LittleInteractiveComplete();
        };

        _app.RunUntilClip(2);
        Assert.Equal(2, StoryApp.Flow.WindowSize);
        Assert.True(StoryApp.IsStoryRunning);
    }

    [Fact]
    public void After_a_restart_the_strip_shows_the_reached_interactive_and_enters_it_again()
    {
        _app.Enter();
        _app.RunUntilClip(1);
        _app.Tap("Star");
        _app.RunUntilClip(2);
        _app.RunUntil(() => SceneNode.Find("Cake") is not null);
        _app.Engine.Advance(1);
        _app.Tap("Cake");
        _app.RunUntilClip(3);

        // The process dies during the clip: the data folder as it stands then is all that the next start finds, whatever the
        // orderly shutdown of this app writes after it.
        var saved = Directory.GetFiles(_data, StoryApp.Id + ".jqvd", SearchOption.AllDirectories).Single();
        _app.RunUntil(() => Saved(saved).Contains("\"progress\":3"));
        var killed = Directory.CreateTempSubdirectory("orvu-story-killed-").FullName;
        StoryApp.CopyFolder(_data, killed);
        _app.Dispose();
        Directory.Delete(_data, recursive: true);
        StoryApp.CopyFolder(killed, _data);
        Directory.Delete(killed, recursive: true);

        _app = new StoryApp(_data);
        _app.Enter();
        Assert.Equal(3, StoryModel.Data.IntValue[StoryModel.PROGRESS_KEY]);
        var strip = StoryVideoPlayerUI.Ins.StoryProgressBar!;
        Assert.True(strip.Node.ActiveSelf);
        Assert.Equal(StoryInteractiveNode.Reached, strip.Nodes[0].State);

        // The controls, and the strip with them, show from the start.
        _app.Tap(strip.Nodes[0].Node.Name);
        _app.RunUntil(() => SceneNode.Find("Cake") is not null && SceneNode.Find("Story/Canvas") is null);
        Assert.True(Music.IsPaused);
        _app.Engine.Advance(1);
        _app.Tap("Cake");

        // The jump cleared the music; the loop that the first clip started plays again with the next clip.
        _app.RunUntilClip(3);
        _app.RunUntil(() => Music.GetInfo("music") is { IsPlaying: true });
        Assert.True(Music.GetInfo("music")!.Loop);
    }

    /// <summary>The save file's text; it is briefly missing while a new one replaces it.</summary>
    private static string Saved(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (FileNotFoundException)
        {
            return "";
        }
    }

    [Fact]
    public void Pause_holds_video_and_music_the_controls_hide_and_back_leaves_incomplete()
    {
        _app.Enter();
        _app.Engine.Advance(1);
        var controls = StoryVideoPlayerUI.Ins;

        // The controls show from the start; a tap on the clip hides them at once, and the next shows them again.
        Assert.Equal(1, controls.ControlsGroup!.Alpha, 0.01);
        _app.Tap(new Vector2(1100, 200));
        _app.Engine.Advance(0.5);
        Assert.Equal(0, controls.ControlsGroup.Alpha, 0.01);
        _app.Tap(new Vector2(1100, 200));
        _app.Engine.Advance(0.5);
        Assert.Equal(1, controls.ControlsGroup.Alpha, 0.01);
        _app.Tap("Pause");
        _app.Engine.Advance(0.5);
        Assert.False(VideoPlayerManager.Ins.CurrentVideoPlayer!.IsPlaying);
        Assert.True(Music.IsPaused);
        Assert.True(controls.BackAndPlayContainer!.ActiveSelf);

        _app.Tap("Play");
        _app.Engine.Advance(0.5);
        Assert.True(VideoPlayerManager.Ins.CurrentVideoPlayer!.IsPlaying);
        Assert.False(Music.IsPaused);
        _app.Engine.Advance(5.5);
        Assert.Equal(0, controls.ControlsGroup.Alpha, 0.01);

        _app.PressBack();
        _app.RunUntilHome();
        Assert.False(TempData.GetBool(StoryModel.COMPLETE_STATE, defaultValue: true));
        Assert.Empty(_app.CompletionQueries);
    }

    [Fact]
    public void Two_stories_in_a_row_leave_nothing_behind_and_sound_survives_a_change_of_device()
    {
        _app.Enter();
        var first = StoryApp.WatchCode();
        _app.RunUntilClip(1);
        _app.PressBack();
        _app.RunUntilHome();

        _app.Enter();
        _app.RunUntilClip(1);
        AudioMixer.NotifyDeviceChanged();
        var loudest = 0f;
        AudioMixer.Mixed += Listen;
        _app.Tap("Star");
        _app.Engine.Advance(1);
        AudioMixer.Mixed -= Listen;
        Assert.True(loudest > 0.01f, "the mixed sound is silent");
        _app.PressBack();
        _app.RunUntilHome();

        _app.StepUntilCollected(first);

        Assert.False(first.IsAlive, "the first story's code stays loaded");
        Assert.Empty(Scenes.FindComponents<VideoPlayer>(includeInactive: true));
        Assert.False(StoryVideoPlayerManager.HasIns || VideoPlayerManager.HasIns);
        Assert.Null(SceneNode.Find("Story"));

        void Listen(ReadOnlySpan<float> samples)
        {
            foreach (var sample in samples)
                loudest = Math.Max(loudest, Math.Abs(sample));
        }
    }

    [Theory]
    [InlineData(null, "it has no type mapping")]
    [InlineData("ColourStory.NoSuchScene", "\"ColourStory.NoSuchScene\", which the sub-app's code does not contain")]
    public void A_big_interactive_that_cannot_be_entered_is_logged_and_the_story_goes_on(string? mappedType, string reason)
    {
        _app.Enter();
        StoryModel.ClearTypeMapping();
        if (mappedType is not null)
            StoryModel.AddTypeMapping("scenes/cake.scene.json", mappedType);

        _app.RunUntilClip(1);
        _app.Tap("Star");

        _app.Engine.RunUntil(() => StoryApp.Flow.CurrentIndex == 3 || !StoryApp.IsStoryRunning);
        Assert.Equal(3, StoryApp.Flow.CurrentIndex);
        var failure = Assert.Single(_app.Engine.Failures, entry => entry.Message.Contains("\"scenes/cake.scene.json\" of \"story\""));
        Assert.Contains(reason, failure.Message);
        Assert.True(VideoPlayerManager.Ins.PauseControlState);
        Assert.Null(SceneNode.Find("Cake"));
    }

    [Fact]
    public void The_debug_fast_forward_ends_the_clip_and_clears_the_music()
    {
        _app.Enter();
        var cheat = StoryApp.Flow.Node.AddComponent<StoryCheat>();
        _app.Engine.Advance(1);
        Assert.True(StoryApp.Flow.IsFastForward);
        Assert.NotNull(Music.GetInfo("music"));

        cheat.FastForward();
        Assert.Null(Music.GetInfo("music"));
        _app.RunUntil(() => StoryApp.Flow.CurrentIndex == 1 && Music.GetInfo("music") is { IsPlaying: true });
        Assert.Equal((new RectInt(1174, 240, 106, 90), new RectInt(1174, 480, 106, 90)), StoryCheat.Layout(1280, 720));
    }

    [Fact]
    public void On_a_foreign_channel_the_back_key_leaves_the_big_interactive_and_a_story_quit_inside_it_leaves_no_handler()
    {
        EnterCake();
        // The room's back button takes the key and leads home; with it gone, the story's own answer hands back to the story.
        ScriptRuntime.Kelpmoor.TPKMObjectRegistry.GetByID("cake back")!.GetComponent<App.Main.OnScreenBack>()!.Enabled = false;
        App.Main.EscapeHandler.__Trigger__();
        _app.RunUntil(() => SceneNode.Find("Cake") is null && StoryApp.Flow.CurrentIndex == 3);

        _app.Dispose();
        _app = new StoryApp(_data);
        EnterCake();
        SubAppSystem.CurrentSubApp!.Caster.Send(MessageNames.Quit);
        _app.RunUntilHome();

        // A handler left behind would take the key and close the transition mask over the home screen.
        App.Main.EscapeHandler.__Trigger__();
        _app.Engine.Advance(1);
        Assert.Empty(Scenes.FindComponents<Lumwick.Orvu.Kits.SceneTrans>());
        _app.ThrowOnFailure();
    }

    [Fact]
    public void A_cake_whose_progress_cannot_be_written_still_hands_the_child_back_to_the_story()
    {
        EnterCake();

        // The save folder goes, and a file takes its name: no write can make it again.
        var folder = Path.GetDirectoryName(Directory.GetFiles(_data, StoryApp.Id + ".jqvd", SearchOption.AllDirectories).Single())!;
        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "");
        _app.Tap("Cake");

        // The failure is logged; the hand-back goes on without the write.
        _app.Engine.RunUntil(() => SceneNode.Find("Cake") is null && StoryApp.Flow.CurrentIndex == 3);
        Assert.Equal(3, StoryModel.Data.IntValue[StoryModel.PROGRESS_KEY]);
        Assert.NotEmpty(_app.Engine.Failures);
        File.Delete(folder);
    }

    /// <summary>
    /// The cake's return sent twice, as a room whose own code hands back again on its way out would send it: the story hands
    /// back once, and plays the clip after the room rather than the one after that.
    /// </summary>
    [Fact]
    public void A_room_that_hands_back_twice_hands_back_once()
    {
        EnterCake();
        var clips = new HashSet<int>();
        _app.EveryFrame = () => clips.Add(StoryApp.Flow.CurrentIndex);
        _app.Tap("Cake");
        StoryEvent.BigInteractiveBack();
        _app.RunUntilClip(3);
        _app.Engine.Advance(3);

        Assert.Equal(3, StoryApp.Flow.CurrentIndex);
        Assert.DoesNotContain(4, clips);
        _app.ThrowOnFailure();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(10)]
    public void A_child_who_presses_back_as_the_cake_hands_back_goes_home_without_the_return_starting_on_a_story_that_has_gone(int framesAfter)
    {
        EnterCake();
        var cake = (Vector2)SceneNode.Find("Cake")!.Transform.position;
        InputFeed.MouseMove(cake);
        InputFeed.MouseDown();
        _app.Engine.Step();

        // The back key comes with the finger's lift, or a few frames after it, while the mask closes over the room.
        InputFeed.MouseUp();
        if (framesAfter > 0)
            _app.Engine.Step(framesAfter);
        InputFeed.KeyDown(KeyCode.Escape);
        _app.Engine.Step();
        InputFeed.KeyUp(KeyCode.Escape);
        _app.RunUntilHome();
        _app.Engine.Advance(2);
        _app.ThrowOnFailure();
    }

    private void EnterCake()
    {
        _app.Enter();
        _app.RunUntilClip(1);
        _app.Tap("Star");
        _app.RunUntil(() => SceneNode.Find("Cake") is not null && SceneNode.Find("Story/Canvas") is null);
        _app.Engine.Advance(1);
    }
}
