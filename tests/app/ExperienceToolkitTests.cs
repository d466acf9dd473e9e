/*
 * Boots the ue build and checks which counts and keywords its overlay shows as scenes change, and
 * that another build records none.
 */
using App.Main.UEToolkit;
using static App.Main.UEToolkit.Statistics;

namespace App.Main.Tests;

public class ExperienceToolkitTests
{
    [Fact]
    public void The_overlay_lists_what_was_counted_for_the_current_scene()
    {
        using var app = new AppRig("ue").Boot();
        Assert.Equal("尚未填写ue-data.json", UE.Config?.title);

        Count("taps");
        Count("taps");
        // A keyword is listed as bare text, without a number, and this one is to go at the next
        // scene change.
        Keyword("lost", DisplayType.Any, removeAfterSceneChange: true);
        Count("smiles", DisplayType.Any);
        Assert.Equal("taps: 2\nlost\nsmiles: 1", StatisticsDisplay.Ins.Display!.Content);

        Scene.DirectSwitch(SamplePackage.Barn, Scene.LoadFrom.AssetBundle);
        app.ArriveAt(UE.SUBAPP_ID, "barn");
        app.Host.Advance(1);
        // taps was counted without a display type and left with its scene; smiles, counted with
        // DisplayType.Any, stays.
        Assert.Equal("smiles: 1", StatisticsDisplay.Ins.Display.Content);

        UE.GoToReviewScene();
        app.ArriveAt(UE.SUBAPP_ID, "home");
        Assert.Contains(Data, item => item is { keyword: "完成次数", count: 1, sceneName: ENTRANCE_SCENE_NAME });
    }

    [Fact]
    public void Other_builds_count_nothing()
    {
        using var app = new AppRig().Boot();
        Count("taps");

        Assert.Empty(Data);
        Assert.False(StatisticsDisplay.HasIns);
    }
}
