/*
 * Exercises the static effect manager against the templates of the fixture folder. The base
 * constructor hands it a folder-backed resource manager for each test, so a test may clear the
 * manager without upsetting the next one. Effects are placed under Stage and found again through
 * their identities, while refusals show up as null results and as log lines counted with Said.
 */
namespace Lumwick.Orvu.Kits.Tests;

public sealed class EffectManagerTests : EffectTest
{
    private const string Star = "fx/star.template.json";

    [Fact]
    public void A_load_places_a_new_copy_under_the_ancestor_at_the_templates_own_placement_each_time()
    {
        // The layer is set before the loads: the copy that syncs takes 5 down to its child, while
        // the one loaded with both flags off keeps layer 0.
        Stage.Layer = 5;
        var first = EffectManager.Load(Star, Stage.Transform, isSyncLayer: true)!;
        var hidden = EffectManager.DoLoad(Star, Stage.Transform, false, false)!;

        Assert.NotSame(first, hidden);
        Assert.Equal(Stage.Transform, first.Parent);
        Assert.Equal((true, false), (first.Node.ActiveSelf, hidden.Node.ActiveSelf));
        Assert.Equal((5, 5), (first.Node.Layer, first.GetChild(0).Node.Layer));
        Assert.Equal(0, hidden.Node.Layer);
        // The count of 2 includes the inactive copy, so a hidden effect is still found by its
        // identity.
        Assert.Equal(2, EffectManager.GetIdentities(Stage.Transform).Count);
    }

    [Theory]
    [InlineData("fx/none.template.json", "加载特效失败：fx/none.template.json")]
    [InlineData(" ", "无效的Addressable路径")]
    public void A_load_that_cannot_be_made_gives_none_and_says_why(string address, string logged)
    {
        Assert.Null(EffectManager.Load(address, Stage.Transform));
        Assert.Null(Host.Run(EffectManager.LoadAsync(address, Stage.Transform, default)));

        // The direct load and the background load write one line apiece, which makes 2; both give
        // null instead of throwing.
        Assert.Equal(2, Said(logged));
        Assert.Equal(0, Stage.Transform.ChildCount);
    }

    [Fact]
    public void Before_init_a_load_logs_that_the_manager_is_missing()
    {
        // Undoes the Init of the base constructor, so the load and the preload below are both
        // refused with one line apiece.
        EffectManager.ClearUp();

        Assert.Null(EffectManager.Load(Star, Stage.Transform));
        Assert.Null(EffectManager.PreloadIdentity(Star));

        Assert.Equal(2, Said("资源管理器JQV.Res.IResourceManager未被初始化，加载失败：" + Star));
    }

    [Fact]
    public void Background_loads_follow_their_active_flag_and_their_token()
    {
        Assert.True(Host.Run(EffectManager.LoadAsync(Star, Stage.Transform, default))!.Node.ActiveSelf);
        Assert.False(Host.Run(EffectManager.LoadAsync(Star, Stage.Transform, default, false, false))!.Node.ActiveSelf);

        // Cancelled before it starts, it asks the resource manager for nothing.
        var loads = Shelf.Loads;
        Assert.Null(Host.Run(EffectManager.LoadAsync(Star, Stage.Transform, new CancellationToken(canceled: true))));
        Assert.Equal(loads, Shelf.Loads);

        // Cancelled on the way, the cancellation is a plain line and the load gives none.
        using var source = new CancellationTokenSource();
        var load = EffectManager.LoadAsync(Star, Stage.Transform, source.Token);
        // The load has been started but the host has not yet run it to its end, so the
        // cancellation lands while it is under way.
        source.Cancel();
        Assert.Null(Host.Run(load));
        // The two children are the copies made at the top of the test, and the two failure lines
        // belong to the two cancelled loads.
        Assert.Equal(2, Stage.Transform.ChildCount);
        Assert.Equal(2, Said("加载特效失败：" + Star));
    }

    [Fact]
    public void A_preload_gives_the_template_and_places_nothing()
    {
        var template = EffectManager.PreloadIdentity(Star)!;
        Assert.NotNull(template.GetComponent<EffectIdentity>());
        // The background preload returns the same object as the direct one, so callers share one
        // template and a change to it would reach them both.
        Assert.Same(template, Host.Run(EffectManager.PreloadIdentityAsync(Star, default)));
        Assert.Null(Host.Run(EffectManager.PreloadIdentityAsync(Star, new CancellationToken(canceled: true))));

        Assert.True(Said("预加载特效资源失败：" + Star) > 0);
        // The template carries an EffectIdentity of its own, yet a search without an ancestor
        // comes back empty: preloading does not count as placing.
        Assert.Empty(EffectManager.GetIdentities(null));
    }

    [Fact]
    public void By_address_operations_act_on_matching_identities_and_a_blank_address_means_all_except_for_show_and_hide()
    {
        var star = EffectManager.DoLoad(Star, Stage.Transform, false, false)!;
        var poor = EffectManager.DoLoad("fx/star-poor.template.json", Stage.Transform, false, false)!;
        // Shares its address with star but lives outside Stage, so it reveals whether a call stays
        // within the ancestor it was given.
        var elsewhere = EffectManager.DoLoad(Star, new SceneNode("Elsewhere").Transform, false, false)!;

        EffectManager.ShowIdentities(Star, Stage.Transform);
        Assert.Equal((true, false, false), (star.Node.ActiveSelf, poor.Node.ActiveSelf, elsewhere.Node.ActiveSelf));

        EffectManager.ShowIdentities(null, Stage.Transform);
        Assert.True(Said("无效的Addressable路径") > 0);
        Assert.False(poor.Node.ActiveSelf);

        // Fetched while the copy is active, since this lookup does not ask for inactive nodes and
        // the copy is hidden next.
        var sparks = star.Node.GetComponentBelow<ParticleSystem>()!;
        EffectManager.HideIdentities(Star, Stage.Transform);
        // The null address reaches both copies under Stage, and playing also switches the hidden
        // ones back on.
        EffectManager.PlayIdentities(null, Stage.Transform);
        Assert.Equal((true, true), (star.Node.ActiveSelf, poor.Node.ActiveSelf));
        Assert.True(sparks.IsEmitting);

        Host.Step(10, Frame);
        // A null ancestor lifts the limit to Stage. Clearing along with stopping lets the system
        // count as stopped at once, without frames for live particles to fade.
        EffectManager.StopIdentitiesForParticle(Star, null, true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.True(sparks.IsStopped);

        EffectManager.DestoryIdentities(Star, null);
        // One frame passes before the check, so destruction may be deferred to the frame's end.
        // The poor copy survives because its address differs.
        Host.Step(1, Frame);
        Assert.True(star.IsDestroyed && elsewhere.IsDestroyed);
        Assert.False(poor.IsDestroyed);
    }

    [Fact]
    public void Placements_are_found_by_exact_key_and_applied_whole()
    {
        var identity = EffectManager.PreloadIdentity(Star)!.GetComponent<EffectIdentity>()!;
        // The template does hold a placement under "top", so the null shows that case matters; a
        // blank key gives null as well.
        Assert.Null(identity.GetTransformInfo("Top"));
        Assert.Null(identity.GetTransformInfo("  "));

        var copy = EffectManager.Load(Star, Stage.Transform)!.Node.GetComponent<EffectIdentity>()!;
        // The returned object is the template entry held by the copy itself, and its position,
        // scale and rotation are all written to the transform.
        Assert.Same(copy.transforms[0], copy.UseTransformInfo("top"));
        Assert.Equal((new Vector3(0, 2, 0), new Vector3(2, 2, 2)), (copy.Transform.localPosition, copy.Transform.localScale));
        Assert.Equal(90, copy.Transform.localEulerAngles.z, 0.01f);

        // A key that finds nothing returns null and leaves the earlier placement standing instead
        // of resetting it.
        Assert.Null(copy.UseTransformInfo("middle"));
        Assert.Equal(new Vector3(0, 2, 0), copy.Transform.localPosition);
    }
}
