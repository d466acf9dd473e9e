/*
 * Runs animation clips whose events name AnimationEventListener.Play and checks which effects then
 * hang under the figure. An event carries its arguments as one string; ParseArgs turns it into
 * pairs, and Play spawns the effect from them. Time moves only through Host.Advance, so an event
 * fires once the advance has passed its time.
 */
namespace Lumwick.Orvu.Kits.Tests;

public sealed class EffectEventTests : EffectTest
{
    /// <summary>
    /// The second row covers both fallbacks: an unknown child leaves the effect on the figure
    /// itself, and an unknown placement leaves it at height 0.
    /// </summary>
    [Theory]
    [InlineData("path=fx/star.template.json&node=Hand&pos=top", "Figure/Hand", 2)]
    [InlineData("node=Missing&path=fx/star.template.json&pos=nowhere", "Figure", 0)]
    public void A_clip_event_spawns_its_effect_under_the_named_child_at_the_named_placement(string args, string parent, float y)
    {
        var clip = new AnimationClip { Name = "wave" };
        clip.events.Add(new AnimationEvent { time = 0.5f, method = nameof(AnimationEventListener.Play), argument = args });
        var figure = new SceneNode("Figure");
        new SceneNode("Hand", figure.Transform);
        Animate(figure, clip).GetListener("wave");

        Host.Advance(0.6, Frame);

        var effect = Assert.Single(EffectManager.GetIdentities(figure.Transform));
        Assert.Equal(parent, effect.Node.Parent!.Path);
        Assert.Equal(y, effect.Transform.localPosition.y);
    }

    /// <summary>
    /// In the first row "a=" has no value, "=d" no key and "e" neither sign nor value, so one pair
    /// is left. A value of blanks counts as none.
    /// </summary>
    [Theory]
    [InlineData("a=&b=c&=d&e", "b=c")]
    [InlineData("path=x&path=y&pos= ", "path=y")]
    [InlineData("k=v=w", "k=v=w")]
    public void Arguments_keep_pairs_with_a_key_and_a_value_and_a_later_key_wins(string args, string pairs) =>
        Assert.Equal(pairs, string.Join('&', AnimationEventListener.ParseArgs(args).Select(pair => $"{pair.Key}={pair.Value}")));

    [Fact]
    public void Blank_arguments_warn_and_a_missing_path_spawns_nothing()
    {
        var listener = new SceneNode("Figure").AddComponent<AnimationEventListener>();
        listener.Play(" ");
        listener.Play("node=Hand");

        Assert.Equal(1, Said("参数列表为空"));
        Assert.Equal(1, Said("无效的Addressable路径"));
        Assert.Empty(EffectManager.GetIdentities(listener.Transform));
    }

    [Fact]
    public void A_clip_end_event_counted_once_fires_once_and_leaves_the_authored_event_that_a_second_animator_still_raises()
    {
        var clip = new AnimationClip { Name = "spin", loop = true };
        clip.events.Add(new AnimationEvent { time = 0.5f, method = nameof(AnimationEventListener.Play), argument = "path=fx/star.template.json" });
        // Both animators play the same clip object, so taking the end event off it must not take
        // the authored event along.
        var first = Spinner("first", clip);
        var second = Spinner("second", clip);
        first.AddAnimationEndEvent("spin", Note("end"), times: 1);

        Host.Advance(2.1, Frame);

        AssertCalls("end");
        Assert.Single(clip.events);
        // The first figure's listener went with its count, so its node hears the clip's own event no longer; the second's does.
        Assert.True(first.GetComponent<AnimationEventListener>() is null or { IsDestroyed: true });
        Assert.True(EffectManager.GetIdentities(second.Transform).Count > EffectManager.GetIdentities(first.Transform).Count);
    }

    private static Animator Spinner(string name, AnimationClip clip)
    {
        var node = new SceneNode(name);
        // Added up front, so that the authored event finds a receiver on both nodes.
        node.AddComponent<AnimationEventListener>();
        return Animate(node, clip);
    }
}
