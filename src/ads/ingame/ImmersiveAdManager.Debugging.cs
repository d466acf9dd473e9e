/*
 * Gives testers cheats for the ad pool: a log of its entries, a trial show and a switch for
 * pulsing. OnSdkReady adds them once the pool exists. The switch sets a flag in the shared state,
 * which OnImpression reads before it calls Pulse.
 */
namespace Lumwick.Orvu.Product;

public static partial class ImmersiveAdManager
{
    private const float PulseScale = 1.2f;
    private const float PulseGrowSeconds = 2;
    private const float PulseShrinkSeconds = 0.5f;

    /// <summary>Takes an ad the way a sub-app does, and shows it at the world's origin.</summary>
    public static void TestLoadAdvertising()
    {
        // The second query also succeeds when no ad is loaded, but then carries null, which the
        // type test turns away.
        if (Caster.Query(IMMERSIVE_AD_CAN_SHOW) is not { Success: true, Result.Raw: true }
            || Caster.Query(IMMERSIVE_AD_GET) is not { Success: true, Result.Raw: IInGameAd ad })
        {
            return;
        }

        Note($"{ad}");
        var pose = ad.Node.Transform;
        pose.SetParent(new SceneNode("测试广告").Transform);
        (pose.localPosition, pose.localRotation, pose.localScale) = (Vector3.Zero, Quaternion.Identity, Vector3.One);
        Caster.Send(IMMERSIVE_AD_SHOW, ad);
        ad.SetCamera(Camera.Main);
    }

    private static void AddCheats(ImmersiveAdPool pool)
    {
        var group = Cheat.GetGroup(Cheat.SystemGroupName);
        group?.AddCheat(Cheat.Entry.Button("沉浸式广告池信息", pool.LogAdPoolStatus));
        group?.AddCheat(Cheat.Entry.Button("沉浸式广告加载测试", TestLoadAdvertising));
        group?.AddCheat(Cheat.Entry.BoolField("开关有效性测试", _state.PulsesAtImpression, on => _state.PulsesAtImpression = on));
    }

    /// <summary>Lets a tester see which ad the network has counted.</summary>
    private static void Pulse(IInGameAd? ad) => Engine.Post(() =>
    {
        // The posted action runs after the impression was handled, so the ad may be released or
        // its node destroyed by then.
        if (ad?.Node.IfAlive()?.Transform is not { } pose)
            return;

        var scale = pose.localScale;
        pose.TweenScale(scale * PulseScale, PulseGrowSeconds).WithEase(Ease.InOutBounceFunc);
        // From a scale of 1 the ad grows to 1.2 in 2 seconds and is back at 1 after 2.5.
        pose.TweenScale(scale, PulseShrinkSeconds).WithDelay(PulseGrowSeconds);
    });
}
