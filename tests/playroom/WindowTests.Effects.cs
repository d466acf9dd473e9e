/*
 * Drives the effects room through its EffectPlayer and checks what each play leaves behind. Clips
 * are started by the room's buttons or by Play, frames run, and then FindPlayings gives the
 * copies, whose node paths tell both the mount and the template that was chosen. The first test
 * also looks for the particles' colours in a captured picture, through a pixel search that the
 * candy test shares.
 */
using JQV;
using Lumwick.Orvu.Kits;
using Lumwick.Platform;
using Lumwick.Testing;
using Orvu.Desktop.Tests;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    [Fact]
    public void An_effect_group_played_twice_has_one_copy_per_clip_restarts_its_particles_and_draws_them()
    {
        Enter("scenes/effects.scene.json");
        var player = Scenes.FindComponents<EffectPlayer>().Single();
        Click("burst");
        Frames(40);
        var copies = player.FindPlayings("burst")!;
        // The order counts: the left mount's copy comes first, so copies[0] below is the one whose
        // particles are followed through stop and replay.
        Assert.Equal(["Stage/Left/star.template", "Stage/Right/star-poor.template"], copies.Select(copy => copy.Node.Path));
        var sparks = copies[0].Node.GetComponentBelow<ParticleSystem>()!;
        Assert.True(sparks.IsEmitting);

        // Red sparks stand over the left mount, lifted by their placement, and blue ones over the right.
        var picture = RealWindow.Capture("effects");
        Assert.True(Near(picture, new Vector3(-3.5f, 0, 0), pixel => pixel.r > 0.7f && pixel.g < 0.4f && pixel.b < 0.4f));
        Assert.True(Near(picture, new Vector3(3.5f, -1, 0), pixel => pixel.b > 0.7f && pixel.r < 0.4f));

        Click("stop");
        Assert.False(sparks.IsEmitting);
        Click("burst");
        Assert.Equal(copies, player.FindPlayings("burst"));
        Assert.True(sparks.IsEmitting);
        Assert.Empty(_window.Host.Failures);
    }

    [Fact]
    public void A_tiered_clip_takes_the_poor_template_on_a_poor_device_and_the_normal_one_without_a_poor_address()
    {
        Enter("scenes/effects.scene.json");
        var player = Scenes.FindComponents<EffectPlayer>().Single();
        // The poor level is set before either clip plays, since the template is checked from the
        // copies that these plays make.
        Sys.SetInstance(Stub.Of<Sys.IPerf>(new { Overall = Sys.PerfLevel.Poor }));

        player.Play("tiered");
        player.Play("tiered-without-poor");
        Frames(2);

        Assert.Equal("Stage/Middle/star-poor.template", Assert.Single(player.FindPlayings("tiered")!).Node.Path);
        Assert.Equal("Stage/Left/star.template", Assert.Single(player.FindPlayings("tiered-without-poor")!).Node.Path);
    }

    [Fact]
    public void A_late_clip_hidden_before_its_delay_ends_makes_no_copy_nor_does_one_whose_player_is_destroyed()
    {
        Enter("scenes/effects.scene.json");
        var player = Scenes.FindComponents<EffectPlayer>().Single();
        var middle = SceneNode.Find("Stage/Middle")!.Transform;

        Click("late");
        // The two waits make 1.5 seconds, as they do after the second play, so the test tells
        // something only while the clip's delay is longer than 0.5 and shorter than 1.5 seconds.
        Seconds(0.5f);
        player.Hide("late");
        Seconds(1);
        Assert.Empty(player.FindPlayings("late")!);

        player.Play("late");
        Seconds(0.3f);
        player.Node.Destroy();
        Seconds(1.2f);
        // With the player gone, the mount's own children are counted instead; the mount was looked
        // up before the player was destroyed.
        Assert.Equal(0, middle.ChildCount);
    }

    /// <summary>Whether a pixel within 40 of the point's place on the screen passes the test.</summary>
    private static bool Near(Texture2D picture, Vector3 world, Func<Color, bool> test)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        for (var y = (int)screen.y - 40; y <= (int)screen.y + 40; y += 2)
        {
            for (var x = (int)screen.x - 40; x <= (int)screen.x + 40; x += 2)
            {
                // The bounds come first, so a point near or beyond the picture's edge only loses
                // samples and GetPixel is not asked for a pixel outside. Every second pixel is
                // tried: around x = 100 that is 60, 62 and so on to 140.
                if (x >= 0 && y >= 0 && x < picture.Width && y < picture.Height && test(picture.GetPixel(x, y)))
                    return true;
            }
        }

        return false;
    }

    /// <summary>Runs frames until that many seconds of unscaled frame time have passed.</summary>
    private void Seconds(float seconds)
    {
        var until = Time.UnscaledNow + seconds;
        _window.RunUntil(() => Time.UnscaledNow >= until);
    }
}
