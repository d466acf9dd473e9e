/*
 * Drives the microphone prompt on the stepped clock and checks when it reports completion and what
 * it does to its microphone, volume node and animator. The constructor subscribes to the story
 * caster before a prompt exists, so each completion leaves its time in _completions. Prompt then
 * builds the nodes and joins the prompt to its waiting function, and the tests advance Host and
 * read the list and the nodes.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Story;
using StoryPlus;

namespace Orvu.Stories.Tests;

/// <summary>The microphone prompt with the function that records nothing, on the stepped clock.</summary>
public sealed class MicrophoneTests : StoryRig
{
    /// <summary>
    /// Holds the stepped time of each completion, so that its length gives the count and its entry
    /// the delay.
    /// </summary>
    private readonly List<float> _completions = [];

    public MicrophoneTests() =>
        StoryEvent.StoryCaster.Add(StoryEvent.LITTLE_INTERACTIVE_COMPLETE, () => _completions.Add(Time.Now));

    /// <summary>
    /// The expected time is not waitTime plus a constant: 5 s ends at 6.4, which is 1.4 more, while
    /// 1 s ends at 2.3, which is 1.3 more.
    /// </summary>
    [Theory]
    [InlineData(5f, 6.4f)]
    [InlineData(1f, 2.3f)]
    public void The_prompt_completes_its_little_interactive_after_the_lead_in_the_counted_steps_and_the_lead_out(
        float waitTime, float expected)
    {
        var (prompt, function, animator) = Prompt(waitTime, withAnimator: true);
        var started = Time.Now;
        // By 0.9 s the microphone has risen from -200 to -40. This time also counts towards the
        // next advance, which therefore runs 0.9 s past the expected completion and lets the
        // microphone travel back.
        Host.Advance(0.9);
        Assert.True(animator!.Enabled);
        Assert.Equal(-40, prompt._showMicophoneData.Mic!.AnchoredPosition.y, 0.01f);

        Host.Advance(expected);
        var completed = Assert.Single(_completions);
        // The margin is just over one frame of 1/60 s on either side, since a completion can only
        // fall on a step.
        Assert.InRange(completed - started, expected - 1.01f / 60, expected + 1.01f / 60);
        Assert.False(animator.Enabled);
        Assert.False(prompt._showMicophoneData.MicVolume!.ActiveSelf);
        Assert.Equal(-200, prompt._showMicophoneData.Mic.AnchoredPosition.y, 0.01f);
        Assert.Same(prompt, function.maskStoryMicophone);
    }

    [Fact]
    public void A_prompt_without_an_animator_keeps_the_timing_and_one_disabled_meanwhile_never_completes()
    {
        var (bare, _, _) = Prompt(1, withAnimator: false);
        var (stopped, _, _) = Prompt(1, withAnimator: false);
        Host.Advance(1.5);
        // Disabled at 1.5 s, before the 2.3 s at which a wait of 1 completes. At 2.5 s only the
        // bare prompt has reported, and enabling the node again does not resume the wait.
        stopped.Node.SetActive(false);
        Host.Advance(1.0);
        Assert.Single(_completions);
        stopped.Node.SetActive(true);
        Host.Advance(10);
        Assert.Single(_completions);
        Assert.True(bare.IsAlive());
    }

    /// <summary>A prompt whose events move it and stop its animation, as a scene wires them.</summary>
    private static (MaskStoryMicophone, MaskStoryMicUnRealFunction, Animator?) Prompt(float waitTime, bool withAnimator)
    {
        var canvas = new SceneNode("canvas").AddComponent<Canvas>();
        var mic = new SceneNode("mic").AddComponent<RectTransform>();
        mic.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        mic.AnchoredPosition = new Vector2(0, -200);
        var volume = new SceneNode("volume");
        var animator = withAnimator ? new SceneNode("animation").AddComponent<Animator>() : null;
        // Starts disabled, so that finding it enabled later shows that the prompt did it.
        animator?.Enabled = false;
        MaskStoryMicUnRealFunction? function = null;
        var prompt = Made<MaskStoryMicophone>(made =>
        {
            function = made.Node.AddComponent<MaskStoryMicUnRealFunction>();
            function.waitTime = waitTime;
            made.maskStoryMicFunctionBase = function;
            made._showMicophoneData = new()
            {
                Mic = mic, MicVolume = volume, MicAnimator = animator, MicEndUiPosY = -40, MicStartUiPosY = -200,
            };
            made.MicStartEvent.AddListener(made.MicStarFun);
            made.MicCompleteEvent.AddListener(made.MicCompleteFun);
        });
        return (prompt, function!, animator);
    }
}
