using Lumwick.Orvu.Stories;
using Lumwick.Platform;
using Orvu.Stories.Tests;
using Story;
using StoryPlus;

const int Delays = 100;
const int QuietFrames = 40;

// Entries of the story whose switch is not counted: the first compiles the switch's code and measures the quiet frames'
// allocations, and meanwhile the runtime's background compiler recompiles the library code that the switch has made hot, as
// in a player that has shown a few clips. Then enough switches for their median to hold on a busy machine, where one switch
// in a few lands on a moment that the machine's other work slows.
const int UntimedSwitches = 3;
const int Switches = 21;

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
// quiet frame's work, that frame runs the story's start of a clip. Most of it is the analytics mapping's two reports, each a
// route to the host with its argument written as JSON; then the progress strip's check of the saved progress, the music's and
// the sample's own handlers, and the switch routine. It waits on nothing: the thread neither sleeps nor waits for another in
// it. But it runs once a clip, and so from caches that hold none of its code or data, where a quiet frame runs what the frame
// before it ran: timed so, the ratio read about 4.7 on an idle machine and 2.5 to 3.8 on busy ones, as the machine's other
// programs slowed the quiet frames' hot code more than the switch's waits for memory. So every frame is timed from emptied
// caches, as the switch's story code always finds them; the machine's other work then costs both sides alike. Runs at loads
// of 37 to 80 read 1.80 to 2.14, and 1.78 to 2.12 with fifteen busy loops beside them; with the class library's code
// recompiled from profiles, 1.85 to 1.93 at loads of 88 to 117, and up to 2.23 in other runs.
using (var app = new StoryApp())
{
    var ratios = new List<double>();
    for (var run = 0; run < UntimedSwitches + Switches; run++)
    {
        app.Enter();
        app.Engine.Advance(0.6);
        if (run == 0)
            MeasureQuietFrames(app);

        var ratio = SwitchAgainstQuiet(app);
        if (run >= UntimedSwitches)
            ratios.Add(ratio);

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

    // Each frame is timed by the processor time of this thread, on which the whole frame runs: a frame of a tenth of a
    // millisecond that the system sets aside for another program's turn would read as many times its cost by the wall clock.
    // The quiet frames counted are those that decode no picture, as the frame in which the next clip starts shows the one
    // decoded when its player was prepared: a clip of fewer pictures a second than frames decodes in some frames only, at
    // several times a frame's other work, and the median of a mix of the two would fall on either kind by how many of each
    // the last frames held.
    var quiet = new List<double>();
    double? switching = null;
    while (switching is null)
    {
        var player = VideoPlayerManager.Ins.CurrentVideoPlayer!;
        var picture = player.Frame;
        Caches.Empty();
        var start = ThreadTime.Seconds;
        app.Engine.Step();
        var seconds = ThreadTime.Seconds - start;
        if (started)
            switching = seconds;
        else if (VideoPlayerManager.Ins.CurrentVideoPlayer == player && player.Frame == picture)
            quiet.Add(seconds);
    }

    StoryVideoPlayerEvent.Ins.VideoStartPlayEvent -= Started;
    if (VideoPlayerManager.Ins.CurrentVideoPlayer is not { Frame: 0 })
        throw new InvalidOperationException("The frame in which the next clip starts shows another picture than its first.");

    return switching.Value / Figure.Median(quiet.TakeLast(QuietFrames));
}
