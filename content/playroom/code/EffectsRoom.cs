/*
 * Wires three buttons to one effect player once the base room has its status line: two start a
 * group through Play, which also puts away the hint hand, and the third ends both groups.
 */
using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>Effect groups play by name from the sub-app's own templates; a button stops them all.</summary>
[SceneEntrance("effects")]
public sealed class EffectsRoom : Room
{
    private Hint _hint = null!;

    protected override void Furnish()
    {
        var resources = Res.GetManager(HotfixStartup.DomainName, appId: HotfixStartup.DomainName);
        EffectPlayer.Default = resources;
        var player = Rooms.Find<EffectPlayer>("player");
        // A manager that the player already holds is kept; only a missing one is filled in.
        player.Res ??= resources;

        _hint = Hint.Breathing("effects hint");
        Rooms.OnClick("burst", () => Play(player, "burst", Words.Say("Twinkle, twinkle!", "一闪一闪亮晶晶！")));
        Rooms.OnClick("late", () => Play(player, "late", Words.Say("Wait for it... here comes a star!", "等一等……星星来了！")));
        Rooms.OnClick("stop", () =>
        {
            player.Stop("burst");
            player.Hide("late");
            Tell(Words.Say("All the stars are gone", "星星都不见了"));
        });
        Tell(Words.Say("Make the stars sparkle", "让星星闪起来"));
    }

    /// <summary>
    /// The hand's tween loops forever and otherwise ends only when an effect is played, so a child
    /// who leaves without playing one needs this.
    /// </summary>
    protected override void OnPrepareDispose() => _hint.Stop();

    private void Play(EffectPlayer player, string group, string told)
    {
        _hint.Dismiss();
        player.Play(group);
        Tell(told);
    }
}
