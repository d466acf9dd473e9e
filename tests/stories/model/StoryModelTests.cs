/*
 * Checks the shared parts of the story model: the way back from a big interactive, singletons,
 * saved data by sub-app, event delivery and analytics. Each test raises an event or calls a static
 * entry point, then reads what subscribers, the save regions, the error log or the scripted host
 * received. Several of these parts are reached through static members, so the order of steps
 * within a test matters.
 */
using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Testing;
using Story;

namespace Orvu.Stories.Tests;

public sealed class StoryModelTests : StoryRig
{
    [Fact]
    public void A_big_interactive_hands_back_through_the_story_caster_or_alone_through_its_sub_app()
    {
        var heard = new List<string>();
        StoryEvent.StoryCaster.Add(StoryEvent.BIG_INTERACTIVE_BACK, () => heard.Add("story"));
        SubApp.Caster.Add(MessageNames.Back, () => heard.Add("back"));

        Scenes.Active = Scenes.Create("alone");
        // The same call is made twice: it reaches the sub-app's caster first, and the story's
        // caster once the scene "interactive" exists too.
        StoryEvent.BigInteractiveBack();
        Scenes.Create("interactive");
        StoryEvent.BigInteractiveBack();
        Assert.Equal(["back", "story"], heard);
    }

    [Fact]
    public void Singletons_are_found_or_made_and_the_model_reads_the_current_sub_apps_region()
    {
        var authored = new SceneNode("authored").AddComponent<StoryVideoPlayerEvent>();
        Assert.Same(authored, StoryVideoPlayerEvent.Ins);
        authored.Node.DestroyNow();
        // Asking HasIns does not create an instance, whereas reading Ins on the next line does, on
        // a node named after the type.
        Assert.False(StoryVideoPlayerEvent.HasIns);
        Assert.Equal(nameof(StoryVideoPlayerEvent), StoryVideoPlayerEvent.Ins.Node.Name);

        StoryModel.AddTypeMapping("scenes/cake.scene.json", "Cake");
        // A second mapping for the same scene replaces the first instead of failing.
        StoryModel.AddTypeMapping("scenes/cake.scene.json", "Pie");
        Assert.Equal("Pie", StoryModel.TypeMapping["scenes/cake.scene.json"]);

        StoryModel.Data.IntValue[StoryModel.PROGRESS_KEY] = 4;
        Assert.Equal(4, Save.Regions["story"].IntValue[StoryModel.PROGRESS_KEY]);
        var other = SubAppSystem.CreateSubApp("other")!;
        Host.Run(SubAppSystem.TrySwitch(other));
        // Data is looked up anew at each read: the 4 stays in the region "story", and after the
        // switch the same key reads 0 from the other sub-app's region.
        Assert.Equal(0, StoryModel.Data.IntValue[StoryModel.PROGRESS_KEY]);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_and_the_others_still_hear_the_event()
    {
        var hub = StoryVideoPlayerEvent.Ins;
        var heard = new List<int>();
        // The failing subscriber is added first, so the 3 heard by the second shows that delivery
        // went on after the exception.
        hub.VideoStartPlayEvent += _ => throw new InvalidOperationException("spilt");
        hub.VideoStartPlayEvent += heard.Add;

        hub.RaiseVideoStartPlay(3);
        Assert.Equal([3], heard);
        Assert.Contains("spilt", Errors);
    }

    [Fact]
    public void Analytics_report_clip_starts_and_entries_with_the_one_event_id()
    {
        var native = new ScriptedHost();
        Made<StoryEventCollectManager>(manager =>
        {
            (manager.ID, manager.ClickID) = ("story-id", "unused");
            manager.VideoEvents = ["first", "second"];
            manager.BigInteractiveEvents = [new() { Name = "cake", Event = "enter cake" }];
            manager.ClickBigInteractiveEvents = [new() { Name = "cake", Event = "tap cake" }];
        });

        StoryVideoPlayerEvent.Ins.RaiseVideoStartPlay(1);
        // Clip indices count from zero into VideoEvents, so 1 reports "second". Index 7 is beyond
        // the two entries and reports nothing, as does the unknown name "nothing" below.
        StoryVideoPlayerEvent.Ins.RaiseVideoStartPlay(7);
        StoryEventCollectManager.Ins.VideoEnterBigInteractive("cake");
        StoryEventCollectManager.Ins.ClickEnterBigInteractive("cake");
        StoryEventCollectManager.Ins.ClickEnterBigInteractive("nothing");

        var reports = native.Calls.Where(call => call.Json?.Contains("story-id") == true).ToList();
        // Three events get through and each is reported twice, which makes six calls, all with ID
        // and none with ClickID.
        Assert.Equal(6, reports.Count);
        Assert.All(reports, call => Assert.DoesNotContain("unused", call.Json!));
        // Reduces each call to the event name found in its JSON, so that the order can be
        // compared. A call with none of the three names would make First throw.
        Assert.Equal(["second", "second", "enter cake", "enter cake", "tap cake", "tap cake"],
            reports.Select(call => new[] { "second", "enter cake", "tap cake" }.First(call.Json!.Contains)));
    }
}
