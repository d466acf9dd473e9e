/*
 * Drives the ads that the native host shows, through the public Ads objects, and checks what
 * reached the host by counting calls per route. ShowVideo and Receive work as a pair: the first
 * writes each callback of a video into _heard, the second plays the host's answer. The order of
 * the lines in _heard is therefore the order in which the callbacks ran.
 */
namespace Lumwick.Orvu.Product.Tests;

public sealed class HostedAdTests : AdTest
{
    private readonly List<string> _heard = [];

    [Fact]
    public void Only_the_last_of_two_banner_shows_reaches_the_host_and_the_switch_takes_it_away()
    {
        Rig.Boot();
        Ads.BannerAD.Show("first", ADPosition.TOP_LEFT);
        Ads.BannerAD.Show("second", ADPosition.TOP_RIGHT);
        Rig.Host.Advance(2);

        // Both shows fall before the first frame, so one call goes out and its one report carries
        // the text of the second show.
        Assert.Equal((1, true), (CountOf("ad/showBanner"), Ads.BannerAD.IsShown));
        Assert.Equal(
            "adType=Banner scene=home subAppId=main subAppVer=3.0.0 ver=1.0.0 lang=en region=US otherInfo=second",
            string.Join(' ', Assert.Single(Rig.Events("ORVU_AD_INFO")).Select(pair => $"{pair.Key}={pair.Value.Raw}")));

        // No frame passes until the controller is enabled again. Even so the banner is removed
        // once and stays away, and the interstitial asked for in between is not made up for.
        Ads.BannerAD.Show(ADPosition.NONE);
        Ads.Controller.IsEnabled = false;
        Ads.InsertAD.Show();
        Ads.Controller.IsEnabled = true;
        Rig.Host.Advance(2);

        Assert.Equal((1, 1, 0), (CountOf("ad/showBanner"), CountOf("ad/removeBanner"), CountOf("ad/showInterstitial")));
        Assert.False(Ads.BannerAD.IsShown);
        Assert.Empty(Rig.Host.Failures);
    }

    [Fact]
    public void A_suppressed_banner_comes_with_the_release_and_a_debug_build_marks_its_place()
    {
        Device.IsDebugBuild = true;
        Rig.Boot();
        Ads.BannerAD.SuppressADFromShowing(true);
        Rig.Host.Run(Ads.BannerAD.ShowAsync(default, ADPosition.TOP_CENTER));
        Assert.Equal(0, CountOf("ad/showBanner"));

        Ads.BannerAD.SuppressADFromShowing(false);
        Rig.Host.Advance(2);
        Assert.Equal(1, CountOf("ad/showBanner"));

        var placeholder = SceneNode.Find("__Bannder_AD_Placholder__")!;
        Cheat.Show();
        Assert.False(placeholder.ActiveSelf);
    }

    /// <summary>
    /// Free memory equal to the threshold is already too little: 300 against 300 asks the host for
    /// nothing. 301 against 300 lets both shows through, and the host then refuses the 2 calls.
    /// </summary>
    [Theory]
    [InlineData(300, 300, true, 0)]
    [InlineData(800, 800, true, 0)]
    [InlineData(301, 300, false, 2)]
    public void An_ad_that_memory_or_the_host_refuses_is_neither_recorded_nor_rewarded(
        int megabytes, int threshold, bool hostObliges, int asked)
    {
        UseFreeMemory(megabytes);
        if (!hostObliges)
            Rig.Native.Fail("business/showInspireVideo").Fail("ad/showInterstitial");

        Rig.Boot();
        Ads.RewardVideo.supressMemoryValue = Ads.InsertAD.supressMemoryValue = threshold;
        Ads.NativeAD.Show();
        ShowVideo("a");
        Receive("REWARD_INCENTIVE_VIDEO_BACK", "1");
        Receive("REWARD_CALLBACK_CLOSE_NAME", "");

        // The refusal has already ended the video with False, so the reward and the close that
        // arrive afterwards call nothing.
        Assert.Equal(["a False"], _heard);
        Assert.Equal(asked, CountOf("business/showInspireVideo") + CountOf("ad/showInterstitial"));
        Assert.Empty(Rig.Events("ORVU_AD_INFO"));
    }

    [Fact]
    public void Each_callback_of_a_video_runs_once_and_may_show_the_next_which_ends_with_its_sub_app()
    {
        Rig.Boot();
        // Each close opens the next video from inside the callback. The second "1" for a finds its
        // reward already given. The launch of farm ends c, so the last "1" is heard by nobody and
        // the list stops at "b closed".
        ShowVideo("a", whenClosed: () => ShowVideo("b", whenClosed: () => ShowVideo("c")));
        Receive("REWARD_INCENTIVE_VIDEO_BACK", "1");
        Receive("REWARD_INCENTIVE_VIDEO_BACK", "1");
        Receive("REWARD_CALLBACK_CLOSE_NAME", "1");
        Receive("REWARD_INCENTIVE_VIDEO_BACK", "0");
        Receive("REWARD_CALLBACK_CLOSE_NAME", "");
        Launch("farm");
        Receive("REWARD_INCENTIVE_VIDEO_BACK", "1");

        Assert.Equal(["a True", "a closed", "b False", "b closed"], _heard);
    }

    private void ShowVideo(string name, Action? whenClosed = null)
    {
        Ads.RewardVideo.ShowVideoAD(name, rewarded => _heard.Add($"{name} {rewarded}"), OnClosed, false, false);

        void OnClosed()
        {
            // Written before the next video is shown, so that the lines of a nested video follow
            // this one.
            _heard.Add($"{name} closed");
            whenClosed?.Invoke();
        }
    }

    private void Receive(string message, string text)
    {
        NativeHost.SendMessage(NativeMessageHandlerConsts.SCENE_NODE_NAME, message, text);
        Rig.Host.Step(2);
    }
}
