/*
 * Checks the pool of in-game ads against FakeAdSdk, partly through the messages of the "Daemon"
 * caster and partly through the static members of ImmersiveAdManager. Start prepares the host's
 * answers, boots the app, sets the SDK and fills a pool of two. The tests then read the requests
 * that the SDK recorded and the reports that the rig collected.
 */
using static Lumwick.Orvu.Product.ImmersiveAdManager;

namespace Lumwick.Orvu.Product.Tests;

public sealed class InGameAdTests : AdTest
{
    private static Cast.ICaster Daemon => Cast.Get("Daemon");

    [Fact]
    public void The_pool_fills_hands_out_its_oldest_ad_and_a_switch_destroys_only_what_was_shown()
    {
        var sdk = Start(new(), config: new { @switch = true, admob_id = "server-unit" });
        // The server's admob_id takes precedence over the "unit" given to Init.
        Assert.Equal(["server-unit", "server-unit"], sdk.Requests.Select(request => request.UnitId));

        // Taking the oldest ad leaves one in the pool, and the five frames let a third load fill
        // the gap. The second show of the same ad is reported as false and brings no impression.
        var ad = (FakeAd)Daemon.Query(IMMERSIVE_AD_GET).Result!.Raw!;
        Rig.Host.Step(5);
        Daemon.Send(IMMERSIVE_AD_SHOW, ad);
        Daemon.Send(IMMERSIVE_AD_SHOW, ad);
        ad.Click();
        SwitchTo("barn");

        // Only the first ad was shown, so the switch destroys it and leaves the two in the pool
        // alive.
        Assert.Equal([false, true, true], sdk.Requests.Select(request => request.Node.IsAlive()));
        Assert.Equal(
            [
                "loadAd suceess", "loadAd suceess", "loadAd suceess", "showAd true", "adImpression suceess", "showAd false",
                "clickAd suceess",
            ],
            Rig.Events(ORVU_IN_GAME_AD_INFO).Select(report => $"{report.First().Key} {report.First().Value.Raw}"));
    }

    [Fact]
    public void Every_request_is_child_directed_also_with_test_devices_and_none_precedes_the_set_up()
    {
        Device.IsDebugBuild = true;
        // Runs after the boot and before Init, and asks for an ad too early on purpose. A request
        // sent then would carry no configuration and fail the last assertion.
        var sdk = Start(new(), beforeInit: () =>
        {
            var folder = SubAppMan.DefaultSubAppData.WritableFolder;
            File.WriteAllText(Path.Combine(folder, "immersiveAd.json"), """{ "testDevices": ["desk"] }""");
            IsCanShowAd = true;
            PreloadNextAd();
        });
        Cheat.SetValue(Cheat.SystemGroupName, "开关有效性测试", true);
        Cheat.Invoke(Cheat.SystemGroupName, "沉浸式广告加载测试");
        Rig.Host.Advance(2);
        Assert.Equal(1.2f, sdk.Requests[0].Node.Transform.localScale.x, tolerance: 0.01f);
        Rig.Host.Advance(1);

        Assert.Equal(Vector3.One, sdk.Requests[0].Node.Transform.localScale);
        // Two requests fill the pool, and the third replaces the ad that the cheat took.
        Assert.Equal(3, sdk.Requests.Count);
        Assert.All(sdk.Requests, request => Assert.True(request.Configuration is { ChildDirected: true, TestDeviceIds: ["desk"] }));
    }

    /// <summary>
    /// Code 3 ends with one request in all, although the pool holds two; code 2 gets its second
    /// one.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(2, 2)]
    public void A_switch_retries_a_failed_load_unless_the_network_has_no_ads(int failCode, int requests)
    {
        var sdk = Start(new() { FailCode = failCode });
        SwitchTo("barn");
        Assert.Equal(requests, sdk.Requests.Count);
        Assert.Equal(failCode, Rig.Events(ORVU_IN_GAME_AD_INFO)[0]["failedCode"].AsInt());
    }

    /// <summary>
    /// An unsupported device still answers that ads can show, yet nothing is loaded. A config that
    /// is no object, such as [1], counts as no config, so the pool fills with 2.
    /// </summary>
    [Theory]
    [InlineData("A000", true, null, false, 0)]
    [InlineData("A005", false, null, true, 0)]
    [InlineData("A005", true, """{"switch":false}""", false, 0)]
    [InlineData("A005", true, "[1]", true, 2)]
    public void Channel_device_and_server_decide_whether_ads_load(
        string channel, bool supported, string? config, bool canShow, int requests)
    {
        var sdk = Start(new() { IsDeviceSupported = supported }, channel, config);
        Assert.Equal((canShow, requests), (Daemon.Query(IMMERSIVE_AD_CAN_SHOW).Result!.AsBool(), sdk.Requests.Count));
        Assert.Equal(requests > 0, GetImmersiveAd() is not null);
        Assert.Empty(Rig.Host.Failures);
    }

    private FakeAdSdk Start(FakeAdSdk sdk, string channel = "A005", object? config = null, Action? beforeInit = null)
    {
        Rig.Native.MetaData["UMENG_CHANNEL"] = channel;
        Rig.Native.Answer("base/isInternationalApp", true).Answer("business/getConfig", config);
        Rig.Boot();
        Sdk = sdk;
        beforeInit?.Invoke();
        Init("unit", ImmersiveInGameAdType.Display3D, poolSize: 2);
        // Set-up and loads are answered through posted calls, so they need frames to finish.
        Rig.Host.Step(10);
        return sdk;
    }
}
