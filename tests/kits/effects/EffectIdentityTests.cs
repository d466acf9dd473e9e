/*
 * Checks the timers by which an EffectIdentity hides or destroys its own node, and the events
 * raised around that. Handlers write what they see into Calls, and AssertCalls compares the order
 * and empties the list, so each check covers only what happened since the last. Time moves only
 * when a test steps the host.
 */
namespace Lumwick.Orvu.Kits.Tests;

public sealed class EffectIdentityTests : EffectTest
{
    [Fact]
    public void An_identity_that_hides_itself_tells_before_and_after_and_a_negative_delay_switches_the_timer_off()
    {
        var fade = EffectManager.Load("fx/fade.template.json", Stage.Transform)!.Node;
        var identity = fade.GetComponent<EffectIdentity>()!;
        identity.OnWillDisable += node => Calls.Add($"will {node.ActiveSelf}");
        identity.OnDisableOver += node => Calls.Add($"over {node.ActiveSelf} {node == fade}");

        var kept = Identity(node => node.GetComponent<EffectIdentity>()!.delayTime = -1, autoDisable: true);
        Host.Step(3, Frame);

        AssertCalls("will True over False True");
        Assert.True(kept.Node.ActiveSelf);
    }

    [Fact]
    public void Destroying_wins_over_hiding_and_the_node_handed_on_is_the_one_that_goes()
    {
        var identity = Identity(null, autoDestroyActive: true, autoDisableActive: true, delayTimeActive: 0.5f);
        identity.OnWillDestroy += node => Calls.Add("will " + node.Name);
        // The event comes while IsDestroyed is still false, so handlers can read the node; it is
        // true once the time has been stepped.
        identity.OnDestroyOver += node => Calls.Add("over " + node.IsDestroyed);
        identity.OnWillDisable += _ => Calls.Add("hidden");

        Host.Advance(0.6, Frame);

        AssertCalls("will Effect over False");
        Assert.True(identity.Node.IsDestroyed);
    }

    [Fact]
    public void The_enabling_timer_counts_game_time_from_each_enabling_and_a_disabling_cancels_it()
    {
        var identity = Identity(null, autoDisableActive: true, delayTimeActive: 1);
        identity.OnWillDisable += _ => Calls.Add("hide");

        Host.Advance(0.6, Frame);
        identity.Enabled = false;
        Host.Advance(1, Frame);
        identity.Enabled = true;
        // The 0.6 seconds before the disabling are lost: kept, they would make 1.5 and fire here.
        // The count stands at 0.9, the paused time adds nothing, and the last 0.2 makes 1.1, past
        // the delay of 1.
        Host.Advance(0.9, Frame);
        AssertCalls("");

        Time.Scale = 0;
        Host.Advance(2, Frame);
        AssertCalls("");
        Time.Scale = 1;
        Host.Advance(0.2, Frame);
        AssertCalls("hide");
    }

    private EffectIdentity Identity(Action<SceneNode>? before, bool autoDisable = false, bool autoDestroyActive = false,
        bool autoDisableActive = false, float delayTimeActive = 0)
    {
        var node = new SceneNode("Effect", Stage.Transform);
        // Kept inactive while the fields are set, so that the first enabling sees them all; the
        // before callback runs last and can still change them.
        node.SetActive(false);
        var identity = node.AddComponent<EffectIdentity>();
        (identity.autoDisable, identity.autoDestroyActive, identity.autoDisableActive, identity.delayTimeActive) =
            (autoDisable, autoDestroyActive, autoDisableActive, delayTimeActive);
        before?.Invoke(node);
        node.SetActive(true);
        return identity;
    }
}
