using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>Effect groups play by name from the sub-app's own templates; a button stops them all.</summary>
[SceneEntrance("effects")]
public sealed class EffectsRoom : Room
{
    private const float HintScale = 1.15f;
    private const float HintSeconds = 0.5f;

    private Transform _hint = null!;

    protected override void Furnish()
    {
        var resources = Res.GetManager(HotfixStartup.DomainName, appId: HotfixStartup.DomainName);
        EffectPlayer.Default = resources;
        var player = Rooms.Find<EffectPlayer>("player");
        player.Res ??= resources;

        _hint = Rooms.Find("effects hint").Transform;
        _hint.TweenScale(new Vector3(HintScale, HintScale, 1), HintSeconds).WithLoops(Tween.Forever, TweenLoop.Yoyo)
            .WithEase(TweenEase.InOutSine);
        Rooms.OnClick("burst", () => Play(player, "burst"));
        Rooms.OnClick("late", () => Play(player, "late"));
        Rooms.OnClick("stop", () =>
        {
            player.Stop("burst");
            player.Hide("late");
            Tell(Words.Say("Stopped", "停下了"));
        });
        Tell(Words.Say("Make the stars sparkle", "让星星闪起来"));
    }

    protected override void OnPrepareDispose() => Tweens.Kill(_hint);

    private void Play(EffectPlayer player, string group)
    {
        Tweens.Kill(_hint);
        _hint.Node.SetActive(false);
        player.Play(group);
        Tell(Words.Say("Playing " + group, "正在播放 " + group));
    }
}
