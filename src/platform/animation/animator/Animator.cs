namespace Lumwick.Platform;

/// <summary>What a state's behaviours are told.</summary>
internal enum StateCall
{
    Enter,
    Update,
    Exit,
}

/// <summary>An animator's copies of the behaviours of one state, and the state's hashes.</summary>
internal readonly record struct StateBehaviours(StateMachineBehaviour[] Behaviours, int FullPathHash, int ShortNameHash);

/// <summary>How strongly a figure turns towards <see cref="Animator.LookAtPosition"/>.</summary>
public readonly record struct LookAtWeights(float Weight, float Body = 0, float Head = 1, float Eyes = 0, float Clamp = 0.5f);

/// <summary>
/// Plays a controller on the nodes at and beneath its own, between the frame callbacks and the late ones. An unknown state or
/// parameter is logged as a warning and changes nothing.
/// </summary>
public sealed class Animator : SceneBehaviour
{
    /// <summary>Stands for the first layer that has the state, or for all layers.</summary>
    public const int AnyLayer = -1;

    private static readonly List<Animator> Playing = [];

    private readonly List<AnimationOutput> _outputs = [];
    private Machine? _machine;

    static Animator()
    {
        // Timelines evaluate first, so that the outputs they weight are sampled in the same frame.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Director).TypeHandle);
        FrameLoop.Add(FramePhase.Animation, AdvanceAll);
    }

    /// <summary>Setting it starts afresh.</summary>
    [Authored]
    public AnimatorController? Controller
    {
        get;
        set => (field, _machine) = (value, null);
    }

    [Authored]
    public float Speed { get; set; } = 1;

    [Authored]
    public bool UseUnscaledTime { get; set; }

    [Authored]
    public AnimatorCullingMode CullingMode { get; set; }

    /// <summary>Kept for the figure's own scripts: the animator has no skeleton to turn.</summary>
    public Vector3 LookAtPosition { get; set; }

    public LookAtWeights LookAtWeights { get; set; } = new(0);

    private Machine Running => _machine ??= new(this);

    /// <summary>The number by which a state is known in <see cref="AnimatorStateInfo"/>, the same in every run.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a.
        var hash = 2166136261;
        foreach (var character in name)
            hash = (hash ^ character) * 16777619;

        return unchecked((int)hash);
    }

    public void Play(string stateName, int layer = AnyLayer, float normalizedTime = 0) =>
        CrossFade(stateName, 0, layer, normalizedTime);

    /// <summary>Fades over <paramref name="normalizedDuration"/> lengths of the present state.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = AnyLayer, float normalizedTime = 0)
    {
        foreach (var player in Layers(layer))
        {
            if (player.Layer.Find(stateName) is not { } state)
                continue;

            player.FadeTo(
                state, normalizedDuration * player.Current!.Length, float.IsFinite(normalizedTime) ? normalizedTime : 0);
            return;
        }

        EngineLog.Warning($"The animator of \"{Node.Path}\" has no state \"{stateName}\".", this);
    }

    public bool IsInTransition(int layer = AnyLayer)
    {
        foreach (var player in Layers(layer))
        {
            if (player.IsInTransition)
                return true;
        }

        return false;
    }

    /// <summary>The state that a layer is in, or is fading out of, and its progress in passes.</summary>
    public (string Name, float NormalizedTime) GetState(int layer = 0) =>
        Layers(layer) is [{ Current: { } current }, ..] ? (current.State.name, (float)current.NormalizedTime) : ("", 0);

    /// <summary>The clips that play on a layer: that of its state and, during a fade, that of the state it fades to.</summary>
    public AnimatorClipInfo[] GetCurrentClips(int layer = 0)
    {
        if (Layers(Math.Max(layer, 0)) is not [{ Current: { } current } player])
            return [];

        var fade = player.Fade;
        var clips = new List<AnimatorClipInfo>(2);
        if (current.State.clip is { } clip)
            clips.Add(new(clip, 1 - fade));

        if (player.Next?.State.clip is { } next)
            clips.Add(new(next, fade));

        return [.. clips];
    }

    /// <summary>This animator's copy of the first behaviour of that kind on any state.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour => GetBehaviours<T>() is [var first, ..] ? first : null;

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour =>
        [.. Running.Behaviours.Values.SelectMany(state => state.Behaviours).OfType<T>()];

    public float GetFloat(string name) => (float)Get(name);

    public int GetInt(string name) => (int)Get(name);

    public bool GetBool(string name) => Get(name) != 0;

    public void SetFloat(string name, float value) => Set(name, value);

    public void SetInt(string name, int value) => Set(name, value);

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0);

    public void SetTrigger(string name) => Set(name, 1);

    public void ResetTrigger(string name) => Set(name, 0);

    /// <summary>Whether all conditions hold. When they do, their triggers are used up.</summary>
    internal bool TryMeet(List<AnimatorCondition> conditions)
    {
        foreach (var condition in conditions)
        {
            if (!condition.HoldsFor(Running.Values.GetValueOrDefault(condition.parameter)))
                return false;
        }

        foreach (var condition in conditions)
        {
            if (Running.Triggers.Contains(condition.parameter))
                ResetTrigger(condition.parameter);
        }

        return true;
    }

    /// <summary>Takes a timeline's clip as one more input, laid over the layers by its weight.</summary>
    internal void AddOutput(AnimationOutput output) => _outputs.Add(output);

    internal void RemoveOutput(AnimationOutput output) => _outputs.Remove(output);

    protected override void OnEnabled() => Playing.Add(this);

    protected override void OnDisabled() => Playing.Remove(this);

    private static void AdvanceAll()
    {
        using var _ = ListPool<Animator>.Rent(out var animators);
        animators.AddRange(Playing);
        foreach (var animator in animators)
        {
            if (animator.IsActiveAndEnabled)
                Guarded.Call(animator, static self => self.Advance());
        }
    }

    internal void Tell(Playhead playhead, int layer, StateCall call)
    {
        if (!Running.Behaviours.TryGetValue(playhead.State, out var state) || state.Behaviours.Length == 0)
            return;

        var time = (float)playhead.NormalizedTime;
        var info = new AnimatorStateInfo(state.FullPathHash, state.ShortNameHash, time, playhead.Length);
        foreach (var behaviour in state.Behaviours)
        {
            switch (call)
            {
                case StateCall.Enter:
                    behaviour.OnStateEnter(this, info, layer);
                    break;
                case StateCall.Update:
                    behaviour.OnStateUpdate(this, info, layer);
                    break;
                default:
                    behaviour.OnStateExit(this, info, layer);
                    break;
            }
        }
    }

    private void Advance()
    {
        var unseen = CullingMode != AnimatorCullingMode.AlwaysAnimate && !IsSeen();
        if (unseen && CullingMode == AnimatorCullingMode.CullCompletely)
            return;

        var machine = Running;
        foreach (var player in machine.Layers)
            player.Advance(Speed * (UseUnscaledTime ? Time.UnscaledDelta : Time.Delta));

        // The handler of an event may have stopped the animator or given it another controller.
        if (!IsActiveAndEnabled || machine != _machine || unseen)
            return;

        foreach (var player in machine.Layers)
            player.Sample(machine.Bindings);

        foreach (var output in _outputs)
            output.Sample(machine.Bindings);

        machine.Bindings.Commit();
    }

    private bool IsSeen()
    {
        using var _ = ListPool<Renderer>.Rent(out var renderers);
        foreach (var renderer in Node.GetComponentsBelow(renderers))
        {
            if (renderer.IsVisible)
                return true;
        }

        return false;
    }

    private ReadOnlySpan<LayerPlayer> Layers(int layer) =>
        layer < 0 ? Running.Layers : layer < Running.Layers.Length ? Running.Layers.AsSpan(layer, 1) : [];

    private double Get(string name) => Has(name) ? Running.Values[name] : 0;

    private void Set(string name, double value)
    {
        if (Has(name))
            Running.Values[name] = value;
    }

    private bool Has(string parameter)
    {
        if (Running.Values.ContainsKey(parameter))
            return true;

        EngineLog.Warning($"The animator of \"{Node.Path}\" has no parameter \"{parameter}\".", this);
        return false;
    }

    /// <summary>All that changes while a controller plays.</summary>
    private sealed class Machine
    {
        public Machine(Animator animator)
        {
            Bindings = new(animator.Transform);
            Layers = [.. animator.Controller?.layers.Select((layer, index) => new LayerPlayer(animator, layer, index)) ?? []];
            foreach (var layer in animator.Controller?.layers ?? [])
            {
                foreach (var state in layer.states)
                {
                    Behaviours[state] = new StateBehaviours(
                        [.. state.behaviours.Select(behaviour => behaviour.Copy())],
                        StringToHash($"{layer.name}.{state.name}"),
                        StringToHash(state.name));
                }
            }

            foreach (var parameter in animator.Controller?.parameters ?? [])
            {
                Values[parameter.name] = parameter.value;
                if (parameter.kind == AnimatorParameterKind.Trigger)
                    Triggers.Add(parameter.name);
            }
        }

        public CurveBindings Bindings { get; }

        public LayerPlayer[] Layers { get; }

        public Dictionary<string, double> Values { get; } = [];

        public HashSet<string> Triggers { get; } = [];

        /// <summary>This animator's copies of each state's behaviours, and the state's hashes.</summary>
        public Dictionary<AnimatorState, StateBehaviours> Behaviours { get; } = [];
    }
}
