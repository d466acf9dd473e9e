/*
 * Checks how an effect player turns the clips of a group into placed, playing copies. The Player
 * helper builds a player whose asset has the single group "burst", and the tests then play, stop,
 * hide or destroy that group by name. Delays and background loads move on only as the host is
 * advanced, so a test can step in halfway. Results are read from FindPlayings, from the particle
 * systems, from the log and from Shelf.Loads, which tells whether a template was asked for.
 */
using JQV;
using Lumwick.Testing;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class EffectPlayerTests : EffectTest
{
    private const string Star = "fx/star.template.json";

    public EffectPlayerTests()
    {
        TestServices.UseDeviceInfo();
        // The player loads its templates through this static property, apart from the manager's
        // own Init, so it must be set before a player is made.
        EffectPlayer.Default = Shelf;
        new SceneNode("Hand", Stage.Transform).Transform.localPosition = new Vector3(3, 0, 0);
    }

    [Fact]
    public void A_group_played_twice_has_one_copy_per_clip_and_restarts_its_particles()
    {
        // The first clip goes under Hand with a named placement; the second goes beside the player
        // and overrides its layer.
        var player = Player(new EffectClip { ID = "a", NodePath = "Hand", NormalAddress = Star, PositionKey = "top" },
            new EffectClip { ID = "b", NodePath = EffectPlayer.TEMPLATE_ROOT, NormalAddress = Star, Layer = 4, OverrideLayer = true });
        player.Play("burst");
        var copies = player.FindPlayings("burst")!;
        // Copies come back in clip order. The template root resolves to Stage, the player's
        // parent, and not to the player node.
        Assert.Equal(["Stage/Hand/star.template", "Stage/star.template"], copies.Select(copy => copy.Node.Path));
        Assert.Equal(new Vector3(0, 2, 0), copies[0].localPosition);
        Assert.Equal(4, copies[1].GetChild(0).Node.Layer);

        var sparks = copies[0].Node.GetComponentBelow<ParticleSystem>()!;
        Assert.True(sparks.IsEmitting);
        player.Stop("burst");
        Assert.False(sparks.IsEmitting);

        player.Play("burst");
        // The second play finds the same transforms again, so the total stays at 2 even with
        // inactive nodes counted.
        Assert.Equal(copies, player.FindPlayings("burst"));
        Assert.True(sparks.IsEmitting);
        Assert.Equal(2, Stage.GetComponentsBelow<EffectIdentity>(includeInactive: true).Count);
    }

    [Fact]
    public void Hiding_a_group_while_a_background_clip_waits_for_its_delay_makes_no_copy()
    {
        var player = Player(new EffectClip { ID = "late", NodePath = "Hand", NormalAddress = Star, DelayTime = 1, UseAsync = true });
        player.Play("burst");
        // Half of the one-second delay has passed when the group is hidden; the next advance runs
        // to 2 seconds, well past the point where the load was due.
        Host.Advance(0.5, Frame);
        player.Hide("burst");
        Host.Advance(1.5, Frame);

        // The mark is seen before the load starts, so nothing is even asked for.
        Assert.Empty(player.FindPlayings("burst")!);
        Assert.Equal(0, Shelf.Loads);
    }

    [Fact]
    public void Destroying_the_player_during_a_delay_loads_nothing()
    {
        var player = Player(new EffectClip { ID = "late", NodePath = "Hand", NormalAddress = Star, DelayTime = 1 });
        player.Play("burst");
        Host.Advance(0.5, Frame);
        // The clip is still waiting at 0.5 of its 1 second, so the delay has to end with the
        // player and not go on to load for a destroyed node.
        player.Node.Destroy();
        Host.Advance(1.5, Frame);

        Assert.Equal(0, Shelf.Loads);
        Assert.Empty(EffectManager.GetIdentities(Stage.Transform));
    }

    [Fact]
    public void Destroying_a_group_that_was_never_made_says_so_and_stops_its_pending_background_load()
    {
        var player = Player(new EffectClip { ID = "soon", NodePath = "Hand", NormalAddress = Star, UseAsync = true });
        player.Play("burst");
        // Called before a frame has run, so no copy exists yet. The log names the effect by its
        // address without folder and last extension.
        player.Destroy("burst");
        // Leaves the background load time to finish, which would show up as a copy if the destroy
        // had not stopped it.
        Host.Advance(0.2, Frame);

        Assert.Equal(1, Said("在burst下，不存在特效对象：star.template"));
        Assert.Empty(player.FindPlayings("burst")!);
        // An empty group name is refused with null and a log line rather than an exception.
        Assert.Null(player.GetGroup(""));
        Assert.Equal(1, Said("主键名不能为空"));
    }

    [Fact]
    public void A_clip_made_hidden_is_not_played_and_the_player_warns_of_it()
    {
        var player = Player(new EffectClip { ID = "quiet", NodePath = "Hand", NormalAddress = Star, DisableAfterInstantiate = true });
        player.Play("burst");

        var copy = Assert.Single(player.FindPlayings("burst")!);
        Assert.False(copy.Node.ActiveSelf);
        // The copy is inactive, so the lookup has to ask for inactive nodes or it would find no
        // particle system to check.
        Assert.False(copy.Node.GetComponentBelow<ParticleSystem>(includeInactive: true)!.IsEmitting);
        Assert.Equal(1, Said($"主键名: burst， 特效路径: {Star}，配置了加载后隐藏: True, 该特效播放后将被禁用"));
    }

    /// <summary>
    /// The poor address wins in the first row only. An empty poor address falls back to the normal
    /// one, and the levels Good and None use the normal one even when a poor address is given.
    /// </summary>
    [Theory]
    [InlineData(Sys.PerfLevel.Poor, "fx/star-poor.template.json", "fx/star-poor.template.json")]
    [InlineData(Sys.PerfLevel.Poor, "", Star)]
    [InlineData(Sys.PerfLevel.Good, "fx/star-poor.template.json", Star)]
    [InlineData(Sys.PerfLevel.None, "fx/star-poor.template.json", Star)]
    public void A_tiered_clip_picks_the_poor_address_on_a_poor_device_unless_it_is_empty(Sys.PerfLevel level, string poor,
        string expected)
    {
        // The stub replaces the device's own rating, so the clip can work out its address without
        // a player or a load.
        Sys.SetInstance(Stub.Of<Sys.IPerf>(new { Overall = level }));
        var clip = new EffectClip { NormalAddress = Star, PoorAddress = poor, EnablePerf = true };

        Assert.Equal(expected, clip.Address);
    }

    [Fact]
    public void Clips_marked_to_play_on_start_load_when_the_player_is_made_and_preloaded_ones_make_no_copy()
    {
        // Play is never called here: making the node active inside the helper is what sets off
        // both clips.
        var player = Player(new EffectClip { ID = "start", NodePath = "Hand", NormalAddress = Star, PlayOnStart = true },
            new EffectClip { ID = "warm", NodePath = EffectPlayer.TEMPLATE_ROOT, NormalAddress = "fx/star-poor.template.json", UsePreload = true });

        Assert.Single(player.FindPlayings("burst")!);
        // One load per clip gives 2, while the single copy belongs to the start clip; the
        // preloaded one was fetched without being placed.
        Assert.Equal(2, Shelf.Loads);
    }

    [Fact]
    public void A_group_played_again_after_its_template_is_gone_fails_to_load_and_plays_nothing()
    {
        // The test deletes a template, so it works on a copy in a temporary folder and leaves the
        // shared fixture alone.
        var folder = Directory.CreateTempSubdirectory("orvu-effects-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "fx"));
            var template = Path.Combine(folder.FullName, Star);
            File.Copy(Path.Combine(Repository.Root, "tests", "kits", "effects", Star), template);
            // Declared inside the try block, so it is disposed before the finally block deletes
            // the folder it reads from.
            using var shelf = new FolderResources(folder.FullName);
            EffectPlayer.Default = shelf;
            var player = Player(new EffectClip { ID = "a", NodePath = "Hand", NormalAddress = Star });
            player.Play("burst");
            var sparks = Assert.Single(player.FindPlayings("burst")!).Node.GetComponentBelow<ParticleSystem>()!;
            player.Stop("burst");

            // The folder reports the change on a thread of its own, a moment later.
            File.Delete(template);
            // Polls for up to 10 seconds until the shelf stops serving the template. Playing
            // sooner could still succeed from the loaded one and make the test flicker.
            Assert.True(SpinWait.SpinUntil(() => !shelf.Load<SceneNode>(Star).IsLoaded, TimeSpan.FromSeconds(10)));
            player.Play("burst");

            // The old copy's particles stay off: playing again depends on the template even though
            // a copy already exists.
            Assert.False(sparks.IsEmitting);
            Assert.Equal(1, Said("特效加载失败：" + Star));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The node stays inactive until the asset is assigned. Were it active when the component is
    /// added, the player could wake without groups and miss clips that play on start.
    /// </summary>
    private EffectPlayer Player(params EffectClip[] clips)
    {
        var node = new SceneNode("Player", Stage.Transform);
        node.SetActive(false);
        var player = node.AddComponent<EffectPlayer>();
        player.Asset = new EffectAsset { Groups = [new EffectGroup { Name = "burst", Clips = clips }] };
        node.SetActive(true);
        return player;
    }
}
