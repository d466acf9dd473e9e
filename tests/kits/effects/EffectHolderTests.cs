/*
 * Checks when an EffectHolder loads, shows and replaces the effect that it keeps as its child.
 * Each test instantiates a holder template under Stage, steps the host's clock, and looks the
 * effects up through EffectManager by name or for the whole stage. GetIdentitiesInactive also
 * finds hidden effects, which lets a test tell one that is loaded but hidden from one not yet
 * made.
 */
namespace Lumwick.Orvu.Kits.Tests;

public sealed class EffectHolderTests : EffectTest
{
    private const string Star = "fx/star.template.json";

    [Fact]
    public void An_autoloading_holder_without_delay_shows_one_effect_at_its_placement()
    {
        var holder = Holder("burst");
        Host.Step(3, Frame);

        var identity = Assert.Single(EffectManager.GetIdentities("Burst", Stage.Transform));
        Assert.Equal(holder.Transform, identity.Transform.Parent);
        Assert.Equal(new Vector3(0, -2, 0), identity.Transform.localPosition);
    }

    [Fact]
    public void A_delayed_holder_waits_in_game_time_and_a_destroyed_one_loads_nothing()
    {
        var waiting = Holder("waiting");
        var destroyed = Holder("destroyed");
        Host.Advance(0.5, Frame);
        destroyed.Node.Destroy();

        // With the scale at 0 these three seconds add nothing to the delay. Only 0.5 + 1.6 = 2.1
        // seconds of game time count before the effect is expected.
        Time.Scale = 0;
        Host.Advance(3, Frame);
        Assert.Empty(EffectManager.GetIdentities(Stage.Transform));

        Time.Scale = 1;
        Host.Advance(1.6, Frame);
        Assert.Single(EffectManager.GetIdentities(Stage.Transform));
        Assert.Single(EffectManager.GetIdentitiesInactive("Waiting", Stage.Transform));
        Assert.Equal(waiting.Transform, EffectManager.GetIdentities(Stage.Transform)[0].Transform.Parent);
    }

    [Fact]
    public void An_identity_that_asks_for_a_delayed_showing_stays_hidden_that_long()
    {
        Holder("late");
        Host.Advance(1.2, Frame);
        // The effect is loaded by now but hidden; 1.7 seconds after the start it must show.
        var identity = Assert.Single(EffectManager.GetIdentitiesInactive("Late", Stage.Transform));
        Assert.False(identity.Node.ActiveSelf);

        Host.Advance(0.5, Frame);
        Assert.True(identity.Node.ActiveSelf);
    }

    [Fact]
    public void A_preloading_holder_makes_its_effect_on_the_first_show_and_shows_that_one_again()
    {
        var holder = Holder("warm");
        Host.Step(2, Frame);
        // Preloading has fetched the template but made no instance, not even a hidden one.
        Assert.Empty(EffectManager.GetIdentitiesInactive("Warm", Stage.Transform));
        Assert.True(Shelf.Loads > 0);

        holder.Show();
        holder.Hide();
        holder.Show();
        var identity = Assert.Single(EffectManager.GetIdentities("Warm", Stage.Transform));
        Assert.Equal(new Vector3(0, 2, 0), identity.Transform.localPosition);

        // A name picks the holders that match and null takes any, so each call adds one effect to
        // the one shown: 1 + 1 + 1 = 3.
        EffectManager.NewIdentityFromHolder("Warm", Stage.Transform);
        EffectManager.NewIdentityFromHolder(null, Stage.Transform);
        Assert.Equal(3, EffectManager.GetIdentities("Warm", Stage.Transform).Length);
        Assert.Empty(EffectManager.GetIdentities("Cold", Stage.Transform));
    }

    [Fact]
    public void Play_and_stop_reach_the_particles_and_a_new_address_replaces_the_children()
    {
        var holder = Holder("sparkler");
        Host.Step(1, Frame);
        holder.Play();
        var sparks = holder.Node.GetComponentBelow<ParticleSystem>()!;
        Assert.True(sparks.IsEmitting);
        holder.Stop();
        Assert.False(sparks.IsEmitting);

        // No frame is stepped from here on, so the old child must leave the holder at once; left
        // until the end of the frame, it would be counted beside the new one.
        holder.Address = Star;
        Assert.Equal(1, holder.Transform.ChildCount);
        holder.Address = "fx/star-poor.template.json";
        var child = Assert.Single(holder.Transform.Children.ToArray());
        Assert.Equal("fx/star-poor.template.json", child.Node.GetComponent<EffectIdentity>()!.address);
    }

    private EffectHolder Holder(string name) =>
        Shelf.Template($"holders/{name}.template.json").Instantiate(Stage.Transform).GetComponent<EffectHolder>()!;
}
