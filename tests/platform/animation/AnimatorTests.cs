/*
 * Plays one small figure, loaded from a JSON template, in a host stepped by hand, and checks its
 * pose, events and state after an exact number of frames. Most tests step by 0.25 seconds against
 * clips one second long, so the expected values can be worked out from the curves. The figure's
 * Ear receives clip events and has its volume animated, while its Diary behaviours record state
 * callbacks. Each test gets its own host and its own instance of the figure.
 */
namespace Lumwick.Platform.Tests;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Idle's curve rises from 0 to 1 in one second with slope 1, so the arm's y equals the time in
    /// the clip. Wave has a single key and holds y at 10. Sulk animates a "Leg" that the figure
    /// does not have. The second layer drives the ear's volume towards 4 at half weight. Ear and
    /// Diary are named here as text, as are the members Hear and volume, so renaming them in the
    /// code breaks the template.
    /// </summary>
    private const string Figure = """
        { "children": [{ "name": "Arm", "position": [7, 0, 0] }],
          "components": [{ "$type": "Ear" }, { "$type": "Animator", "Controller": {
            "parameters": [{ "name": "wave", "kind": "Trigger" }, { "name": "mood", "kind": "Int" }],
            "layers": [
              { "name": "Base", "fromAnyState": [{ "to": "Sulk", "when": [{ "parameter": "mood", "test": "Less", "value": 0 }] }],
                "states": [
                  { "name": "Idle", "behaviours": [{ "$type": "Diary" }], "transitions": [{ "to": "Wave", "duration": 0.5, "when": [{ "parameter": "wave" }] }],
                    "clip": { "loop": true, "events": [{ "time": 0.5, "method": "Hear", "argument": "tick" }], "curves": [
                      { "path": "Arm", "property": "localPosition.y", "curve": { "keys": [
                        { "time": 0, "value": 0, "outTangent": 1 }, { "time": 1, "value": 1, "inTangent": 1 }] } }] } },
                  { "name": "Wave", "behaviours": [{ "$type": "Diary" }], "transitions": [{ "to": "Idle" }], "clip": { "curves": [
                      { "path": "Arm", "property": "localPosition.y", "curve": { "keys": [{ "time": 1, "value": 10 }] } }] } },
                  { "name": "Sulk", "clip": { "curves": [{ "path": "Leg", "property": "localScale.x" }] } }] },
              { "weight": 0.5, "states": [{ "name": "Loud", "clip": { "curves": [
                  { "component": "Ear", "property": "volume", "curve": { "keys": [{ "time": 0, "value": 4 }] } }] } }] }] } }] }
        """;

    private readonly HeadlessHost _host = new();
    private readonly Animator _animator;

    public AnimatorTests()
    {
        File.WriteAllText(Path.Combine(_host.DataFolder, "figure.template.json"), Figure);
        _animator = new AssetFolder(_host.DataFolder).Load<Animator>("figure.template.json").Instantiate();
    }

    /// <summary>
    /// Looked up and read anew at each use, so it gives the pose after the latest step.
    /// </summary>
    private Vector3 Arm => _animator.Transform.Find("Arm")!.localPosition;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_looping_clip_moves_only_its_part_and_sends_its_event_in_every_pass()
    {
        // Nine steps make 2.25 seconds: two whole passes and a quarter of the third. The event at
        // 0.5 is passed at 0.5 and 1.5, so it is heard twice.
        _host.Step(9, 0.25);

        var ear = _animator.GetComponent<Ear>()!;
        // The template's x of 7 has to survive, because the curve drives y alone.
        Assert.Equal(new Vector3(7, 0.25f, 0), Arm);
        Assert.Equal(["tick", "tick"], ear.Heard);
        // The ear starts at volume 2 and the layer's clip says 4; at weight 0.5 the result is 3.
        Assert.Equal(3, ear.volume);
    }

    [Fact]
    public void A_looping_clip_without_curves_lasts_a_second_however_early_its_event_lies()
    {
        var clip = new AnimationClip { loop = true, events = [new AnimationEvent { time = 0.25f, method = "Hear", argument = "tick" }] };
        // The only event lies at 0.25, yet the length is 1. A loop of a quarter second would send
        // the event in nearly every step below instead of twice in two seconds.
        Assert.Equal(1, clip.Length);

        var node = new SceneNode("Bell");
        var ear = node.AddComponent<Ear>();
        var controller = new AnimatorController();
        controller.layers.Add(new AnimatorLayer { states = [new AnimatorState { name = "Ring", clip = clip }] });
        node.AddComponent<Animator>().Controller = controller;
        _host.Step(8, 0.25);

        Assert.Equal(["tick", "tick"], ear.Heard);
        clip.events.Add(new AnimationEvent { time = 3 });
        // An event beyond the first second does lengthen the clip.
        Assert.Equal(3, clip.Length);
    }

    [Fact]
    public void A_playing_figure_and_a_running_tween_allocate_nothing_in_a_frame()
    {
        // The tween lasts a minute and repeats without end, so it is still running in the measured
        // frame.
        _animator.Transform.TweenScale(Vector3.One * 2, 60).WithLoops(Tweener.Forever, TweenLoop.Yoyo);
        // These frames let first-time work happen before the measurement.
        _host.Step(3);

        Assert.Equal(0, Allocations.Of(() => _host.Step()));
    }

    [Fact]
    public void A_trigger_fades_to_a_state_that_returns_at_its_end()
    {
        _animator.SetTrigger("wave");
        _host.Step(1, 0.25);
        // One step is half of the 0.5 second fade, so the arm is midway between Idle's 0.25 and
        // Wave's 10. The trigger already reads false, since the transition consumed it.
        Assert.Equal((true, false, (0.25f + 10) / 2), (_animator.IsInTransition(), _animator.GetBool("wave"), Arm.y));

        _host.Step(3, 0.25);
        // After four steps in all, Wave has played its full second. Its transition has no
        // condition and no duration, so the next step goes straight to Idle and already advances
        // it by 0.25.
        Assert.Equal(("Wave", 1), _animator.GetState());
        _host.Step(1, 0.25);
        Assert.Equal(("Idle", 0.25f), _animator.GetState());
    }

    [Fact]
    public void A_cross_fade_blends_over_a_share_of_the_present_state_into_a_later_point_of_the_next()
    {
        // Half of Idle's one second gives a fade of 0.5 seconds. Wave enters at its middle and
        // moves on during the fade, so two steps bring it from 0.5 to 1. Until the fade ends,
        // GetState still reports Idle.
        _animator.CrossFade("Wave", normalizedDuration: 0.5f, normalizedTime: 0.5f);
        _host.Step(1, 0.25);
        Assert.Equal((true, ("Idle", 0.25f), (0.25f + 10) / 2), (_animator.IsInTransition(), _animator.GetState(), Arm.y));

        _host.Step(1, 0.25);
        Assert.Equal((false, ("Wave", 1f), 10f), (_animator.IsInTransition(), _animator.GetState(), Arm.y));
    }

    [Fact]
    public void Play_and_speed_set_the_time_and_what_is_unknown_is_only_logged()
    {
        _animator.Speed = 2;
        _animator.Play("Idle", normalizedTime: 0.25f);
        // The unknown name leaves Idle playing from where the line above put it. At double speed a
        // step adds 0.5, so the arm reaches 0.25 + 0.5 = 0.75.
        _animator.Play("Dance");
        _host.Step(1, 0.25);
        Assert.Equal(0.75f, Arm.y);

        // A mood below 0 meets the condition that holds from any state. It stays met in Sulk
        // without restarting it, so three steps of 0.5 add up to 1.5.
        _animator.SetInt("mood", -1);
        _host.Step(3, 0.25);
        Assert.Equal(("Sulk", 1.5f), _animator.GetState());
        // The missing part is reported once, although Sulk plays for three frames.
        Assert.Contains("\"Leg\"", Assert.Single(_host.Failures).Message);
    }

    [Fact]
    public void An_event_that_destroys_the_figure_ends_its_frame()
    {
        _animator.GetComponent<Ear>()!.Reaction = _animator.Node.DestroyNow;
        // Starting at 0.4, the step to 0.65 passes the event at 0.5. The ear then destroys the
        // figure from within the animator's own frame, and the empty log shows that the rest of
        // the frame did not fail on the dead figure.
        _animator.Play("Idle", normalizedTime: 0.4f);
        _host.Step(1, 0.25);

        Assert.False(_animator.IsAlive());
        Assert.Empty(_host.Log);
    }

    [Fact]
    public void State_behaviours_hear_enter_update_and_exit_with_their_states_full_path_hash()
    {
        // The full path is the layer's name, a dot and the state's name. Its hash differs from
        // that of the bare state name, as the last check confirms.
        var (idle, wave) = (Animator.StringToHash("Base.Idle"), Animator.StringToHash("Base.Wave"));
        _host.Step(1, 0.25);
        _animator.SetTrigger("wave");

        // The fade of half a second takes two frames; the state faded out of ends in the second.
        _host.Step(3, 0.25);

        // Each animator has its own diaries, one for each state.
        var diaries = _animator.GetBehaviours<Diary>();
        Assert.Equal(2, diaries.Length);
        // Loading the asset again and finding its diaries empty shows that the animator wrote to
        // copies of its own.
        Assert.Empty(new AssetFolder(_host.DataFolder).Load<Animator>("figure.template.json").Controller!.layers[0].states[0]
            .behaviours.Cast<Diary>().SelectMany(diary => diary.Pages));
        // Idle is updated in the first frame and in the first frame of the fade, then exits in the
        // second. Wave enters as the fade begins and is updated in that same frame, which makes
        // three updates.
        Assert.Equal(
            [("enter", idle), ("update", idle), ("update", idle), ("exit", idle)],
            diaries[0].Pages);
        Assert.Equal([("enter", wave), ("update", wave), ("update", wave), ("update", wave)], diaries[1].Pages);
        Assert.NotEqual(idle, Animator.StringToHash("Idle"));
    }

    [Fact]
    public void The_clips_of_the_controller_and_of_a_fading_layer_are_listed()
    {
        var clips = _animator.Controller!.AnimationClips;
        // The three states of the first layer and the one of the second have a clip each, listed
        // in that order.
        Assert.Equal(4, clips.Length);

        _animator.CrossFade("Wave", normalizedDuration: 0.5f);
        _host.Step(1, 0.25);
        var playing = _animator.GetCurrentClips(0);

        // Halfway through the fade both clips weigh one half. A layer index that does not exist
        // gives an empty result.
        Assert.Equal([(clips[0], 0.5f), (clips[1], 0.5f)], playing.Select(info => (info.Clip, info.Weight)));
        Assert.Empty(_animator.GetCurrentClips(5));
    }

    [Theory]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, 0.5f, 0.5f)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, 0.5f, 0)]
    [InlineData(AnimatorCullingMode.CullCompletely, 0, 0)]
    public void An_unseen_figure_is_posed_only_when_it_always_animates(AnimatorCullingMode mode, float time, float armY)
    {
        // Nothing draws the figure here, so none of it is seen.
        _animator.CullingMode = mode;
        // Half a second would put the arm at 0.5. With CullUpdateTransforms the time runs on while
        // the arm stays at 0; with CullCompletely the time stands still too.
        _host.Step(2, 0.25);

        Assert.Equal((time, armY), (_animator.GetState().NormalizedTime, Arm.y));
    }

    public sealed class Diary : StateMachineBehaviour
    {
        public List<(string, int)> Pages { get; } = [];

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) =>
            Pages.Add(("enter", state.FullPathHash));

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) =>
            Pages.Add(("update", state.FullPathHash));

        public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) =>
            Pages.Add(("exit", state.FullPathHash));
    }

    public sealed class Ear : SceneBehaviour
    {
        public float volume = 2;

        public List<string> Heard { get; } = [];

        public Action? Reaction { get; set; }

        public void Hear(string text)
        {
            Heard.Add(text);
            // Runs inside the event call, so a test can act in the middle of the animator's frame.
            Reaction?.Invoke();
        }
    }
}
