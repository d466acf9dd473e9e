using System.Diagnostics;
using Lumwick.Orvu.Stories;
using Lumwick.Platform;
using Orvu.Stories.Tests;
using Story;
using StoryPlus;

const int Delays = 100;
const int Switches = 7;
const int QuietFrames = 60;

// A hundred repeating delays, each due every few frames, on the cross-scene routine manager.
using (var host = new HeadlessHost())
{
    var calls = 0;
    for (var i = 0; i < Delays; i++)
        DeLayWantToExtenSion.InvokeRepeating(() => calls++, 0.05f, startWait: true);

    host.Step(10);
    Figure.Allocation("routine-tasks-alloc", () => host.Step(), calls: 600, limit: Limit.AtMost(0));
    if (calls < Delays * 10)
        throw new InvalidOperationException($"The delays ran {calls} times.");
}

// The sample story: frames of its first clip with the music playing, first with the controls that show from its start, then
// with them hidden by a tap on the clip, as a child watching hides them; then the frames in which the next clip starts, each
// against the frames of the clip before it. The next clip's first picture was decoded when its player was prepared: beyond a
// quiet frame's work, that frame runs the story's start of a clip, which runs once a clip and so with cold caches. Most of it
// is the analytics mapping's two reports, each a route to the host with its argument written as JSON; then the progress
// strip's check of the saved progress, the music's and the sample's own handlers, and the switch routine.
using (var app = new StoryApp())
{
    var ratios = new List<double>();
    for (var run = 0; run < Switches; run++)
    {
        app.Enter();
        app.Engine.Advance(0.6);
        if (run == 0)
            MeasureQuietFrames(app);

        ratios.Add(SwitchAgainstQuiet(app));
        app.PressBack();
        app.RunUntilHome();
        app.Engine.ClearLog();
    }

    Figure.Print(
        "story-switch-vs-quiet", Figure.Median(ratios), "x",
        limit: Limit.AtMost(3, because: "a quiet frame, and the story's own start of a clip at up to twice its cost"));
}

// The sample mask story: frames of its second clip once the three groups of controls have faded out, after the music chain of
// the first clip has ended; the extra video of the mask interactive prepares meanwhile.
using (var app = new MaskStoryApp())
{
    app.Enter();
    app.FinishClip();
    app.RunUntilClip(1);
    MaskStoryApp.Ui.Hide();
    app.Engine.Advance(0.4);
    if (MaskStoryApp.Ui.CanvasGroupForward!.Alpha > 0 || MaskStoryApp.Videos.currentVideoData?.VideoPlayer is not { IsPlaying: true })
        throw new InvalidOperationException("The second mask clip does not play with its controls faded out.");

    // The lesson's gate flies its badge to the lesson bar and leaves: the frames are quiet once it has gone.
    const int frames = 50;
    app.RunUntil(() => Scenes.FindComponents<JumpTemplateBase>().Count == 0);
    app.Engine.Step(5);
    var before = Allocated.Now;
    app.Engine.Step(frames);
    Figure.Allocation("mask-story-frame-alloc", Allocated.Now - before, frames, limit: Limit.AtMost(0));
    if (MaskStoryApp.CurrentIndex != 1 || MaskStoryApp.Flow.Ininteraction)
        throw new InvalidOperationException("The second mask clip ended while its frames were measured.");
}

static void MeasureQuietFrames(StoryApp app)
{
    // The frames end before the next clip is made ready, half a second before this one ends; the tap and the controls' fade
    // between the two runs of frames are not counted.
    const int shownFrames = 40;
    const int hiddenFrames = 45;
    if (StoryVideoPlayerUI.Ins.ControlsGroup!.Alpha < 1 || VideoPlayerManager.Ins.CurrentVideoPlayer is not { IsPlaying: true })
        throw new InvalidOperationException("The first clip does not play with its controls shown.");

    var before = Allocated.Now;
    app.Engine.Step(shownFrames);
    var shown = Allocated.Now - before;
    app.Tap(new Vector2(1100, 200));
    app.Engine.Advance(0.35);
    if (StoryVideoPlayerUI.Ins.ControlsGroup.Alpha > 0)
        throw new InvalidOperationException("A tap on the first clip does not hide its controls.");

    before = Allocated.Now;
    app.Engine.Step(hiddenFrames);
    Figure.Allocation("story-frame-alloc", shown + (Allocated.Now - before), shownFrames + hiddenFrames, limit: Limit.AtMost(0));
    if (StoryVideoPlayerManager.Ins.CurrentIndex != 0)
        throw new InvalidOperationException("The first clip ended while its frames were measured.");
}

static double SwitchAgainstQuiet(StoryApp app)
{
    var started = false;
    void Started(int index) => started |= index == 1;
    StoryVideoPlayerEvent.Ins.VideoStartPlayEvent += Started;

    var quiet = new List<double>();
    double? switching = null;
    while (switching is null)
    {
        var start = Stopwatch.GetTimestamp();
        app.Engine.Step();
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (started)
            switching = seconds;
        else
            quiet.Add(seconds);
    }

    StoryVideoPlayerEvent.Ins.VideoStartPlayEvent -= Started;
    return switching.Value / Figure.Median(quiet.TakeLast(QuietFrames));
}
