/*
 * Checks two contracts: what the transition base class does when a subclass overrides nothing, and
 * in which order a microphone prompt sets up its function and raises its events. The nested
 * classes add no behaviour beyond a counter, so what the tests see comes from the base class and
 * the prompt.
 */
using Lumwick.Platform;
using StoryPlus;

namespace Orvu.Stories.Tests;

public sealed class ContractTests : StoryRig
{
    [Fact]
    public void A_plain_transition_hands_over_its_own_node_and_runs_each_continuation()
    {
        var transition = new SceneNode("transition").AddComponent<PlainTransition>();
        SceneNode? copy = null;
        transition.CreatTransiction(made => copy = made, () => Note("shown"));
        transition.DestoryTransiction(() => Note("finished"));

        Assert.Same(transition.Node, copy);
        // The host is not stepped in between, so both continuations ran within the calls
        // themselves.
        Assert.Equal(["shown", "finished"], Notes.Select(note => note.Split('@')[0]));
    }

    [Fact]
    public void The_prompt_hands_itself_to_its_function_starts_it_and_then_raises_its_start_event()
    {
        var function = new SceneNode("function").AddComponent<CountingFunction>();
        var prompt = Made<MaskStoryMicophone>(made =>
        {
            made.maskStoryMicFunctionBase = function;
            // The count is read when the event is raised, so a 1 proves that InitMicFunction ran
            // first.
            made.MicStartEvent.AddListener(() => Note($"start after {function.Started} init"));
            made.MicCompleteEvent.AddListener(() => Note("complete"));
        });
        Host.Step();
        prompt.Complete();

        Assert.Same(prompt, function.maskStoryMicophone);
        Assert.Equal(["start after 1 init", "complete"], Notes.Select(note => note.Split('@')[0]));
    }

    private sealed class PlainTransition : TransictionBase;

    private sealed class CountingFunction : MaskStoryMicFunctionBase
    {
        public int Started { get; private set; }

        public override void InitMicFunction() => Started++;

        public override void CompleteVoiceRecognizer()
        {
        }
    }
}
