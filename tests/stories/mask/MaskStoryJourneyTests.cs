using JQV;
using Lumwick.Platform;
using Story;
using StoryPlus;

namespace Orvu.Stories.Tests;

/// <summary>The sample mask story in the real app, its clock stepped: interactives, returns, jumps, gates, and a restart.</summary>
public sealed class MaskStoryJourneyTests : IDisposable
{
    private const string Paint = "scenes/paint.scene.json";
    private const string Garden = "scenes/garden.scene.json";

    private readonly string _data = Directory.CreateTempSubdirectory("orvu-maskstory-").FullName;
    private MaskStoryApp _app;

    public MaskStoryJourneyTests() => _app = new MaskStoryApp(_data);

    private static MaskUIStoryManager Ui => MaskStoryApp.Ui;

    private static MaskVideoManager Videos => MaskStoryApp.Videos;

    private static PreloadSceneData Scene(string key) => MaskStoryApp.Flow.PreloadSceneDatasList.Find(scene => scene.SceneName == key)!;

    public void Dispose()
    {
        _app.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void A_return_with_a_delay_plays_on_at_once_and_unloads_later_and_a_restart_keeps_what_was_done()
    {
        _app.Enter();
        Assert.Equal(2, _app.Sent("mask-story-enter", "The Mask Story", "\"1\""));
        Assert.Equal(0, Ui.CanvasGroupNormal!.Alpha);
        _app.EnterPaint();
        var video = Scenes.FindComponents<MaskVideoLoadActive>().Single();
        Assert.True(video.Borrowed && video.IsReady);
        Assert.Equal(0, Ui.CanvasGroupNormal.Alpha);

        MaskStoryEvent.MaskInteractiveBack(1.5f);
        _app.RunUntilClip(2);
        Assert.Equal(InteractiveLoadState.PreloadComplete, Scene(Paint).InteractiveLoadState);
        Assert.True(Ui.DisableAllButtonClick);
        _app.Engine.Advance(1.0);
        Assert.NotNull(SceneNode.Find("Paint room"));
        Assert.True(Ui.DisableAllButtonClick);
        _app.Engine.Advance(0.5);
        Assert.Null(SceneNode.Find("Paint room"));
        Assert.Equal(InteractiveLoadState.Notloaded, Scene(Paint).InteractiveLoadState);
        Assert.False(Ui.DisableAllButtonClick);
        Assert.Equal(1, Ui.CanvasGroupNormal.Alpha);

        // The process dies during the next clip: the data folder as it stands then is all that the next start finds. The story
        // starts again at the star after the room, in the learning section, its gate and its room not played again.
        var flag = MaskStoryApp.Id + Paint;
        Assert.True(StoryModel.Data.BoolValue[flag]);
        Relaunch(kill: true, until: text => text.Contains(flag) && text.Contains("\"1\""), at: 2);
        Assert.Equal(2, _app.Sent("mask-story-enter", "\"2\""));
        var record = MaskStoryApp.Flow.InteractiveParameters[1];
        Assert.True(record.InteractivePersistence);
        Assert.True(record.InteractSlideShowImage!.Transform.Find("Done")!.Node.ActiveSelf);
        Assert.False(record.InteractSlideShowImage.Transform.Find("Locked")!.Node.ActiveSelf);
        var lessons = Ui.LessonsProgress!.GetComponent<StoryLessonsProgress>()!;
        Assert.True(MaskStoryApp.Flow.Ininteraction);
        Assert.True(SceneNode.Find("Star") is { ActiveInHierarchy: true });
        Assert.True(lessons.learnChoose!.ActiveSelf);
        Assert.False(lessons.learnlockUI!.GetComponent<Lumwick.Platform.UI.Image>()!.Enabled);
        Assert.Equal((true, false, false), (Ui.BackButton!.ActiveSelf, Ui.PauseButton!.ActiveSelf, Ui.Slide!.ActiveSelf));
        Assert.Null(Videos.VideoDataList[0].VideoPlayer);

        StoryModel.Data.StringValue[MaskStoryApp.Id + MaskStoryManager.EnterSuffix] = "15";
        Relaunch(kill: false, at: 2);
        Assert.Equal(2, _app.Sent("mask-story-enter", "\"15+\""));
        Assert.Equal("16", StoryModel.Data.StringValue[MaskStoryApp.Id + MaskStoryManager.EnterSuffix]);
    }

    /// <summary>
    /// The paint room's tick, tapped twice as a child taps while the star's clip is still being prepared, as it can be after a
    /// jump into the room: the room stays until that clip stands ready, and goes in the frame in which it starts, with only the
    /// back button and the lessons from then on and every button answering; the second tap leaves nothing more.
    /// </summary>
    [Fact]
    public void The_tick_hands_back_once_the_star_s_clip_is_ready_with_its_controls_and_only_once()
    {
        _app.Enter();
        _app.EnterPaint();
        Videos.ReleseVideoPlayer(Videos.VideoDataList[2]);
        var frames = new List<(bool Room, int Clip, bool Back, bool Pause, bool Slide, bool Dead)>();
        _app.App.EveryFrame = () => frames.Add((SceneNode.Find("Paint room") is { ActiveInHierarchy: true }, MaskStoryApp.CurrentIndex, Ui.BackButton!.ActiveSelf,
            Ui.PauseButton!.ActiveSelf, Ui.Slide!.ActiveSelf, Ui.DisableAllButtonClick));
        _app.Tap("done");
        Assert.NotNull(SceneNode.Find("Paint room"));
        _app.Tap("done");
        _app.RunUntil(() => SceneNode.Find("Star") is { ActiveInHierarchy: true });
        _app.Engine.Advance(1);

        Assert.Equal(2, MaskStoryApp.CurrentIndex);
        Assert.All(frames, frame => Assert.Equal(frame.Room ? 1 : 2, frame.Clip));
        Assert.All(frames.Where(frame => frame.Clip == 2), frame => Assert.Equal((true, false, false, false), (frame.Back, frame.Pause, frame.Slide, frame.Dead)));
    }

    /// <summary>
    /// A tap on the paint room's tick, then at once, in the pulse of that press, back or the open learning button: the press
    /// has the last word, as the only thing that happens. The room is not done and the star's clip never starts; back leads
    /// home, and the lesson button to the learning clip.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_back_or_lesson_press_just_after_the_tick_leaves_the_room_its_own_way_and_the_tick_hands_nothing_back(bool back)
    {
        _app.Enter();
        _app.EnterPaint();
        var lessons = Ui.LessonsProgress!.GetComponent<StoryLessonsProgress>()!;
        var clips = new HashSet<int>();
        _app.App.EveryFrame = () => clips.Add(MaskStoryApp.CurrentIndex);

        _app.Tap("done");
        _app.Tap(back ? Ui.BackButton! : lessons.learnChoose!);
        if (back)
            _app.App.RunUntilHome();
        else
            _app.RunUntil(() => MaskStoryApp.CurrentIndex == 0);

        _app.Engine.Advance(2);
        Assert.False(StoryModel.Data.BoolValue[MaskStoryApp.Id + Paint]);
        Assert.DoesNotContain(2, clips);
    }

    /// <summary>
    /// The garden's flower, tapped twice: the back button shows under the bubbles until the next clip plays with every control,
    /// and the one cloud of bubbles goes as it should; a second return would have left a second cloud over the story for good.
    /// </summary>
    [Fact]
    public void The_flower_hands_back_once_with_the_back_button_under_the_bubbles()
    {
        _app.Enter();
        _app.EnterPaint();
        _app.PlayIntoTheGarden();
        var backs = new List<bool>();
        _app.App.EveryFrame = () =>
        {
            if (MaskStoryApp.CurrentIndex == 4)
                backs.Add(Ui.BackButton!.ActiveSelf);
        };
        _app.Tap("flower");
        _app.Tap("flower");
        _app.RunUntilClip(5);
        _app.Engine.Advance(3);

        Assert.NotEmpty(backs);
        Assert.All(backs, Assert.True);
        Assert.True(Ui.PauseButton!.ActiveSelf);
        Assert.DoesNotContain(Scenes.FindComponents<MaskQipaoTrans>(), bubbles => bubbles.Node.ActiveInHierarchy);
    }

    [Fact]
    public void A_press_whose_pulse_is_killed_gives_the_buttons_back()
    {
        _app.Enter();
        _app.Tap(Ui.PauseButton!);
        Assert.True(Ui.DisableAllButtonClick);

        Tweens.KillAll();
        _app.Engine.Advance(0.3);
        Assert.False(Ui.DisableAllButtonClick);
    }

    /// <summary>
    /// A room's return sent twice, at once and while its scene waits for its delayed unload, as a room whose own code hands back
    /// again would send it: the room hands back once a visit, and the story plays the clip after it, not the one after that.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void A_room_that_hands_back_twice_hands_back_once(float delay)
    {
        _app.Enter();
        _app.EnterPaint();
        var clips = new HashSet<int>();
        _app.App.EveryFrame = () => clips.Add(MaskStoryApp.CurrentIndex);
        MaskStoryEvent.MaskInteractiveBack(delay);
        _app.Engine.Step();
        MaskStoryEvent.MaskInteractiveBack(delay);
        _app.RunUntilClip(2);
        _app.Engine.Advance(2);

        Assert.Equal(2, MaskStoryApp.CurrentIndex);
        Assert.DoesNotContain(3, clips);
        Assert.False(Ui.DisableAllButtonClick);
    }

    /// <summary>
    /// The paint room done, the learning button takes the child back to the learning gate, and the story plays into the room
    /// again: its tick, on this second visit, hands back as it did on the first, and a second tap in its pulse plays on no further.
    /// </summary>
    [Fact]
    public void A_room_visited_again_hands_back_again()
    {
        _app.Enter();
        _app.EnterPaint();
        _app.Tap("done");
        _app.RunUntilClip(2);

        _app.Tap(Ui.LessonsProgress!.GetComponent<StoryLessonsProgress>()!.learnChoose!);
        _app.RunUntilClip(1);
        _app.FinishClip();
        _app.RunUntilLoaded(Paint);
        _app.Engine.Advance(0.5);
        var clips = new HashSet<int>();
        _app.App.EveryFrame = () => clips.Add(MaskStoryApp.CurrentIndex);
        _app.Tap("done");
        _app.Engine.Advance(0.1);
        _app.Tap("done");
        _app.RunUntilClip(2);
        _app.Engine.Advance(2);

        Assert.Equal(2, MaskStoryApp.CurrentIndex);
        Assert.DoesNotContain(3, clips);
        Assert.Equal(InteractiveLoadState.Notloaded, Scene(Paint).InteractiveLoadState);
    }

    [Fact]
    public void A_delayed_unload_takes_the_scene_that_returned_and_leaves_one_launched_meanwhile()
    {
        _app.Enter();
        _app.EnterPaint();
        MaskStoryEvent.MaskInteractiveBack(30f);
        _app.RunUntilClip(2);

        // The garden is launched while the paint room still waits for its unload.
        MaskStoryApp.Flow.EnterLoadScene(Garden, null);
        _app.RunUntilLoaded(Garden);
        Assert.NotNull(SceneNode.Find("Paint room"));
        Assert.NotNull(SceneNode.Find("Garden"));

        _app.Engine.Advance(30);
        Assert.Null(SceneNode.Find("Paint room"));
        Assert.Equal(InteractiveLoadState.Notloaded, Scene(Paint).InteractiveLoadState);
        Assert.NotNull(SceneNode.Find("Garden"));
        Assert.Equal(InteractiveLoadState.PreloadComplete, Scene(Garden).InteractiveLoadState);
        Assert.False(Ui.DisableAllButtonClick);
    }

    [Fact]
    public void A_mask_interactive_without_a_type_is_logged_and_the_story_plays_on()
    {
        _app.Enter();
        StoryModel.ClearTypeMapping();
        var failure = EnterPaintUntilFailure();
        Assert.Contains($"\"{Paint}\" of \"{MaskStoryApp.Id}\" cannot be entered", failure);
        PlaysOnPastPaint();
    }

    [Fact]
    public void A_mask_interactive_whose_type_is_not_in_the_code_is_logged_and_the_story_plays_on()
    {
        const string missing = "MaskStory.NoSuchScene";
        _app.Enter();
        StoryModel.AddTypeMapping(Paint, missing);
        var failure = EnterPaintUntilFailure();
        Assert.Contains($"\"{Paint}\" of \"{MaskStoryApp.Id}\" cannot be entered", failure);
        Assert.Contains($"\"{missing}\"", failure);
        Assert.Null(SceneNode.Find("Paint room"));
        PlaysOnPastPaint();
    }

    [Fact]
    public void The_built_in_launcher_logs_a_script_type_that_the_code_does_not_contain_and_loads_the_scene_without_it()
    {
        const string missing = "MaskStory.NoSuchScene";
        _app.Enter();
        var launch = StorySubSceneLauncher.LaunchBuiltIn(missing, Garden, new StoryPlus.StoryTransAnimation(null));
        _app.Engine.RunUntil(() => launch.IsCompleted);
        var failure = Assert.Single(_app.Engine.Failures).Message;
        Assert.Contains($"\"{Garden}\" of \"{MaskStoryApp.Id}\"", failure);
        Assert.Contains($"\"{missing}\"", failure);
        Assert.Null(Assert.IsType<StorySubScene>(launch.Result).Script);
        Assert.NotNull(SceneNode.Find("Garden"));
        _app.Engine.ClearLog();

        StorySubSceneLauncher.Unload(launch);
        _app.Engine.Advance(0.1);
        Assert.Null(SceneNode.Find("Garden"));
    }

    /// <summary>
    /// Back in the paint room leaves the story for home, as it does from a clip, and neither marks the room done nor moves the
    /// story on past it: the lesson waits where the child left it.
    /// </summary>
    [Fact]
    public void Back_in_the_paint_room_leads_home_and_leaves_the_room_and_the_story_unfinished()
    {
        _app.Enter();
        _app.EnterPaint();
        var learned = MaskStoryApp.Id + StoryLessonsProgress.LearnSuffix;
        StoryModel.Data.BoolValue[learned] = true;
        PressBack();
        _app.App.RunUntilHome();
        Assert.False(StoryModel.Data.BoolValue[MaskStoryApp.Id + Paint]);
        Assert.False(TempData.GetBool(StoryModel.COMPLETE_STATE));

        // The learning that an earlier practice gate saved stays, and the story, opened again, starts after that gate, with
        // practice open.
        _app.Enter(6);
        var lessons = Ui.LessonsProgress!.GetComponent<StoryLessonsProgress>()!;
        _app.Engine.Advance(0.5);
        Assert.True(StoryModel.Data.BoolValue[learned]);
        Assert.False(lessons.learnlockUI!.ActiveSelf);
        Assert.False(lessons.practicelockUI!.ActiveSelf);
    }

    /// <summary>
    /// The story's back key, copied onto another node by an author and the first copy then removed, still leads home from the
    /// paint room, as a tap on the story's back button there does, without marking the room done.
    /// </summary>
    [Fact]
    public void The_back_key_outlives_a_copy_of_it_that_goes_while_another_stays()
    {
        _app.Enter();
        _app.EnterPaint();
        var first = SceneNode.Find("Back key")!;
        new SceneNode("Back key, the author's").AddComponent(first.GetComponent<SceneBehaviour>()!.GetType());
        first.Destroy();
        _app.Engine.Advance(1);

        Lumwick.Platform.UI.InputFeed.KeyDown(Lumwick.Platform.UI.KeyCode.Escape);
        Lumwick.Platform.UI.InputFeed.KeyUp(Lumwick.Platform.UI.KeyCode.Escape);
        _app.App.RunUntilHome();

        Assert.False(StoryModel.Data.BoolValue[MaskStoryApp.Id + Paint]);
    }

    [Fact]
    public void A_completed_slide_image_jumps_back_to_a_clip_without_a_player_and_the_story_goes_on_without_skipping()
    {
        _app.Enter();
        _app.EnterPaint();
        _app.PlayIntoTheGarden();
        _app.Tap("flower");
        _app.RunUntilClip(5);
        Assert.True(StoryModel.Data.BoolValue[MaskStoryApp.Id + Garden]);

        var target = MaskStoryApp.Videos.VideoDataList[4];
        Assert.Null(target.VideoPlayer);
        var starts = new List<int>();
        var shown = new List<int>();
        MaskStoryEvent.VideoStartPlayAction += () => starts.Add(MaskStoryApp.CurrentIndex);
        _app.App.EveryFrame = () =>
        {
            if (Ui.NumberPercent!.ActiveSelf)
                shown.Add(Digit(Ui.NumberTen!) * 10 + Digit(Ui.NumberOne!));
        };
        _app.Engine.Advance(1.0);
        _app.Tap(Ui._maskBigAndMaskInteractive[1].InteractSlideShowImage!);
        _app.RunUntilLoaded(Garden);
        _app.RunUntil(() => !Ui.NumberPercent!.ActiveSelf);
        Assert.Equal(99, shown[^1]);
        Assert.True(shown.Max() <= 99);

        _app.Engine.Advance(0.6);
        Assert.False(Ui.OnclickImage || Ui.DisableAllButtonClick);
        _app.Tap("flower");
        _app.RunUntilClip(5);
        _app.FinishClip();
        _app.RunUntilClip(6);
        _app.Engine.Advance(1.0);
        Assert.Equal([5, 6], starts);
        Assert.Equal(6, MaskStoryApp.CurrentIndex);
        Assert.True(StoryModel.Data.BoolValue[MaskStoryApp.Id + StoryLessonsProgress.LearnSuffix]);
    }

    [Theory]
    [InlineData("zh")]
    [InlineData("en")]
    public void The_practice_gate_saves_the_learning_flag_and_a_lesson_press_during_a_load_leaves_back_working(string language)
    {
        _app.Dispose();
        _app = new MaskStoryApp(_data, language: language);
        _app.Enter();
        var lessons = Ui.LessonsProgress!.GetComponent<StoryLessonsProgress>()!;
        Assert.True(lessons.learnlockUI!.ActiveSelf);
        _app.FinishClip();
        _app.RunUntil(() => MaskStoryApp.Flow.Ininteraction || MaskStoryApp.CurrentIndex == 1);

        // The gate of the first clip has run; the mask interactive of the second is entered, and pressed away while it loads.
        _app.RunUntilClip(1);
        _app.FinishClip(0);
        _app.RunUntil(() => MaskStoryApp.Flow.Ininteraction);
        Assert.Equal(InteractiveLoadState.Notloaded, Scene(Paint).InteractiveLoadState);

        // The press has locked every button, as its pulse does, and now finds the scene still loading: nothing to jump from.
        Ui.DisableAllButtonClick = true;
        lessons.ClickButton(MaskStoryApp.Videos.VideoDataList[0], lessons.practiceChoose);
        Assert.False(Ui.DisableAllButtonClick);
        Assert.True(Ui.BackButton!.ActiveSelf);
        _app.RunUntilLoaded(Paint);
        _app.Engine.Advance(0.5);
        PressBack();
        _app.App.RunUntilHome();
        Assert.False(StoryModel.Data.BoolValue[MaskStoryApp.Id + Paint]);

        // Back the child comes, and on to the practice gate.
        _app.Enter();
        lessons = Ui.LessonsProgress!.GetComponent<StoryLessonsProgress>()!;
        Assert.False(StoryModel.Data.BoolValue[MaskStoryApp.Id + StoryLessonsProgress.LearnSuffix]);
        Ui.switchVideoData(MaskStoryApp.Videos.VideoDataList[5]);
        _app.RunUntilClip(6);
        _app.RunUntil(() => !lessons.practiceChoose!.ActiveSelf || StoryModel.Data.BoolValue[MaskStoryApp.Id + StoryLessonsProgress.LearnSuffix]);
        _app.Engine.Advance(1);
        Assert.True(StoryModel.Data.BoolValue[MaskStoryApp.Id + StoryLessonsProgress.LearnSuffix]);
        Assert.False(lessons.learnlockUI!.ActiveSelf);
        var chinese = language == "zh";
        Assert.Equal(chinese, lessons.LearnLabels[0]!.ActiveSelf);
        Assert.Equal(!chinese, lessons.LearnLabels[1]!.ActiveSelf);
    }

    [Fact]
    public void A_completion_chain_of_three_plays_in_turn_and_a_paused_clip_holds_the_delayed_start_and_the_overlay_wait()
    {
        var music = new List<string>();
        _app.App.EveryFrame = () =>
        {
            if (MaskStoryBgmManager.HasIns && MaskStoryBgmManager.Ins.NowAudioData is { IsPlaying: true } now && (music.Count == 0 || music[^1] != now.Key))
                music.Add(now.Key);
        };
        _app.Enter();
        _app.RunUntil(() => music.Count == 4 && !MaskStoryBgmManager.Ins.NowAudioData!.IsPlaying);
        Assert.Equal(["music", "chime1", "chime2", "chime3"], music);

        _app.EnterPaint();
        _app.PlayOnPastTheStar();

        // The fourth clip starts its music after 1 s and the chime 0.5 s after that; each wait stands still while paused.
        music.Clear();
        Press(Ui.PauseButton!);
        Assert.True(Videos.IsVideoPause);
        _app.Engine.Advance(3);
        Assert.Empty(music);
        Press(Ui.PlayButton!);
        _app.RunUntil(() => music.Count > 0);
        Assert.Equal(["music"], music);
        Press(Ui.PauseButton!);
        _app.Engine.Advance(3);
        Assert.Single(music);
        Press(Ui.PlayButton!);
        _app.RunUntil(() => music.Count > 1);
        Assert.Equal(["music", "chime1"], music);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_button_shows_only_in_debug_builds_and_marks_every_mask_and_big_interactive_completed(bool debug)
    {
        _app.Dispose();
        Device.IsDebugBuild = debug;
        try
        {
            _app = new MaskStoryApp(_data);
            _app.Enter();
            var button = SceneNode.Find(MaskStoryCheat.UnlockLabel);
            Assert.Equal(debug, button is { ActiveInHierarchy: true });
            Assert.True(SceneNode.Find("Listener")!.ActiveSelf);
            if (!debug)
                return;

            Assert.Equal("Unlock all", button!.Transform.Find("Label")!.Node.GetComponent<Lumwick.Platform.UI.Text>()!.Content);
            var place = MaskStoryCheat.Layout(Screen.Width, Screen.Height);
            _app.App.Tap(new Vector2(place.x + place.width / 2f, Screen.Height - place.y - place.height / 2f));
            var records = MaskStoryApp.Flow.InteractiveParameters;
            Assert.Equal([false, true, false, false, true, false, false], records.Select(record => record.InteractivePersistence));
            Assert.All(Ui._maskBigAndMaskInteractive, record => Assert.True(record.InteractSlideShowImage!.Transform.Find("Done")!.Node.ActiveSelf));
            Assert.False(StoryModel.Data.BoolValue[MaskStoryApp.Id + Paint]);
        }
        finally
        {
            Device.IsDebugBuild = false;
        }
    }

    /// <summary>
    /// Back pressed while the bubbles carry the child into the garden leads home once the garden is in place, and, when the
    /// garden cannot be entered and the story plays on, once the next clip plays; a second press changes nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_pressed_in_the_bubbles_leads_home_whether_or_not_the_garden_comes(bool gardenComes)
    {
        _app.Enter();
        _app.EnterPaint();
        _app.PlayOnPastTheStar();
        if (!gardenComes)
            StoryModel.AddTypeMapping(Garden, "MaskStory.NoSuchScene");

        _app.FinishClip(0);
        _app.RunUntil(() => MaskStoryApp.Flow.Ininteraction);
        Assert.True(Ui.BackButton!.ActiveSelf);
        PressBack();
        PressBack();
        _app.Engine.RunUntil(() => Lumwick.Orvu.SubAppSys.RunningSubApp.Id != MaskStoryApp.Id && !JQV.Scene.HasSession);
        Assert.All(_app.Engine.Failures, failure => Assert.Contains($"\"{Garden}\" of \"{MaskStoryApp.Id}\" cannot be entered", failure.Message));
        Assert.False(StoryModel.Data.BoolValue[MaskStoryApp.Id + Garden]);
    }

    [Fact]
    public void The_page_turn_shader_comes_with_the_app_for_every_story_to_use() =>
        Assert.Equal("Story/PageTurn", BuiltInResources.Load<Shader>("Story/PageTurn.shader")?.Name);

    private void PressBack() => Press(Ui.BackButton!);

    /// <summary>Plays into the paint room's clip to its end and gives the one failure that entering the room logged.</summary>
    private string EnterPaintUntilFailure()
    {
        _app.FinishClip();
        _app.RunUntilClip(1);
        _app.SkipToEnd();
        _app.Engine.RunUntil(() => _app.Engine.Failures.Count > 0);
        var failure = Assert.Single(_app.Engine.Failures).Message;
        _app.Engine.ClearLog();
        return failure;
    }

    /// <summary>The story has gone on to the next clip as though the paint room had not been there.</summary>
    private void PlaysOnPastPaint()
    {
        _app.RunUntilClip(2);
        _app.Engine.Advance(0.6);
        Assert.False(Ui.OnclickImage || Ui.DisableAllButtonClick);
        Assert.False(Ui.MaskVideo!.ActiveSelf);
        Assert.True(Ui.BackButton!.ActiveSelf);
        Assert.Equal(InteractiveLoadState.Notloaded, Scene(Paint).InteractiveLoadState);
    }

    /// <summary>Taps a button and lets its press pulse run out.</summary>
    private void Press(SceneNode button)
    {
        _app.Tap(button);
        _app.Engine.Advance(0.3);
    }

    private static int Digit(Lumwick.Platform.UI.Image image) => Ui.NumberImage.IndexOf(image.Sprite!);

    /// <summary>Starts the app again on the data folder, after an orderly stop or a kill once the save file holds the text.</summary>
    private void Relaunch(bool kill, Func<string, bool>? until = null, int at = 0)
    {
        if (kill)
        {
            var saved = Directory.GetFiles(_data, MaskStoryApp.Id + ".jqvd", SearchOption.AllDirectories).Single();
            _app.RunUntil(() => until!(Saved(saved)));
            var killed = Directory.CreateTempSubdirectory("orvu-maskstory-killed-").FullName;
            StoryApp.CopyFolder(_data, killed);
            _app.Dispose();
            Directory.Delete(_data, recursive: true);
            StoryApp.CopyFolder(killed, _data);
            Directory.Delete(killed, recursive: true);
        }
        else
        {
            _app.Dispose();
        }

        _app = new MaskStoryApp(_data);
        _app.Enter(at);
    }

    /// <summary>The save file's text; it is briefly missing while a new one replaces it.</summary>
    private static string Saved(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return "";
        }
    }
}
