namespace Lumwick.Orvu.Kits.Tests;

/// <summary>A running engine on a stepped clock, and a list in which callbacks note that they ran.</summary>
public abstract class KitTest : IDisposable
{
    protected HeadlessHost Host { get; } = new();

    protected List<string> Calls { get; } = [];

    protected IEnumerable<string> Logged => Host.Log.Select(entry => entry.Message);

    public virtual void Dispose() => Host.Dispose();

    protected Action Note(string name) => () => Calls.Add(name);

    /// <summary>Gives the node an animator that plays the clip in its only state.</summary>
    protected static Animator Animate(SceneNode node, AnimationClip clip)
    {
        var controller = new AnimatorController();
        controller.layers.Add(new AnimatorLayer { states = [new AnimatorState { name = clip.Name, clip = clip }] });
        var animator = node.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>Checks the calls since the last check, given as names with spaces between them.</summary>
    protected void AssertCalls(string expected)
    {
        Assert.Equal(expected, string.Join(' ', Calls));
        Calls.Clear();
    }
}
