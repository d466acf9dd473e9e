/*
 * Checks when a scene switch brings an interstitial, by changing InsertADAutoShow.Settings and
 * counting the calls of the show route. The constructor boots the app and has the host say that an
 * interstitial is loaded, so a count of zero comes from the settings under test and not from a
 * missing ad.
 */
namespace Lumwick.Orvu.Product.Tests;

public sealed class SceneSwitchAdTests : AdTest
{
    public SceneSwitchAdTests()
    {
        Rig.Boot();
        Rig.Native.Answer("ad/isInterstitialLoad", true);
    }

    private static InsertADAutoShow.MoreSettings Settings => InsertADAutoShow.Settings;

    private int Shown => CountOf("ad/showInterstitial");

    [Fact]
    public void A_count_of_two_skips_two_switches_and_the_third_shows_the_interstitial()
    {
        Settings.DisableForCounts(2);
        SwitchTo("barn");
        SwitchTo("home");
        Assert.Equal(0, Shown);

        SwitchTo("barn");
        Assert.Equal(1, Shown);
    }

    [Fact]
    public void A_new_time_block_restarts_the_countdown()
    {
        // The first block would end at 10. The second, set at 8, ends at 18, so ads are still
        // disabled at 16 and free at 19.
        Settings.DisableForSeconds(10);
        Rig.Host.Advance(8);
        Settings.DisableForSeconds(10);
        Rig.Host.Advance(8);
        Assert.True(Settings.Disabled);

        Rig.Host.Advance(3);
        Assert.False(Settings.Disabled);
    }

    /// <summary>
    /// When tempDisable already blocks the launch, the sparing of the start must not be left over
    /// for the next switch, so both cases show one at barn.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_of_a_sub_app_is_spared_but_not_a_later_switch_inside_it(bool startIsBlockedAnyway)
    {
        (Settings.dontShowWhenSwitchToSubApp, Settings.tempDisable) = (true, startIsBlockedAnyway);
        Launch("farm");
        Assert.Equal(0, Shown);

        Settings.tempDisable = false;
        SwitchTo("barn");
        Assert.Equal(1, Shown);
    }

    [Fact]
    public void Excluded_scenes_and_the_first_entry_are_spared()
    {
        Settings.dontShowAtFirstEntry = true;
        // The list names barn in capitals. Home is not on it, so that switch is left to
        // dontShowAtFirstEntry.
        SubAppSystem.CurrentSubApp!.LaunchArgs.Options!["insertAdAutoExcludeScenes"] = LWJson.Deserialize("""["BARN.scene.json"]""")!;
        SwitchTo("barn");
        SwitchTo("home");
        Assert.Equal(0, Shown);
    }

    /// <summary>
    /// Each frame takes 1 ms of the rig's clock. That is well within the 16.7 ms of 60 frames a
    /// second, but int.MaxValue frames a second can't be reached, so no interstitial comes. The
    /// downloads must be resumed in both cases.
    /// </summary>
    [Theory]
    [InlineData(60, 1)]
    [InlineData(int.MaxValue, 0)]
    public void Downloads_pause_for_the_interstitial_and_resume_with_or_without_a_stable_frame(int wantedFrameRate, int shown)
    {
        var pauses = new List<bool>();
        SubAppSuperDownloadMan.Current = Stub.Of<ISubAppSuperDownloadProvider>(new { set_IsPaused = (Action<bool>)pauses.Add });
        Settings.interruptSubAppDownloads = true;
        BackgroundJobs.UpdateTargetFPS(wantedFrameRate);
        FrameLoop.Add(FramePhase.PreDraw, TakeAMillisecond);
        SwitchTo("barn");
        FrameLoop.Remove(FramePhase.PreDraw, TakeAMillisecond);

        Assert.Equal([true, false], pauses);
        Assert.Equal(shown, Shown);

        void TakeAMillisecond() => Rig.Host.Clock.Advance(TimeSpan.FromMilliseconds(1));
    }

    /// <summary>
    /// With farm listed, its ads are off and nothing shows. With only "other" listed, farm has ads
    /// although main has none, and both its launch and the switch to barn show one, which makes 2.
    /// </summary>
    [Theory]
    [InlineData(true, "farm", false)]
    [InlineData(false, "other", true)]
    public void A_sub_app_goes_by_the_no_ads_list_and_the_main_one_gets_its_setting_back(bool inMain, string listed, bool inFarm)
    {
        Ads.Controller.InitDisableAD([listed]);
        Ads.Controller.IsEnabled = inMain;
        Launch("farm");
        SwitchTo("barn");
        Assert.Equal((inFarm, inFarm ? 2 : 0), (Ads.Controller.IsEnabled, Shown));

        Launch("main");
        Assert.Equal(inMain, Ads.Controller.IsEnabled);
    }
}
