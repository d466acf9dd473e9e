using CobaltMarten.Lib;

namespace CobaltMarten;

/// <summary>A timeline of instruction clips: timed ones follow the playhead, the others fire as it passes them.</summary>
public sealed partial class InstructionStackCore : IDrawGizmosSelected
{
    /// <summary>The length of one pass. Computed.</summary>
    public float duration;

    /// <summary>The length of all passes, infinite when they are unbounded. Computed.</summary>
    public float fullDuration;

    public bool useUnscaledTime;
    public bool reversePlay;
    public LoopMode loopMode;
    public StopPolicy stopPolicy;
    public FailHandlePolicy failHandlePolicy;

    /// <summary>The number of passes in the looping modes; negative for no limit.</summary>
    public IntRef loops = VRef.Basic.Int(1);

    public FloatRef stopTime = VRef.Basic.Float(0);
    public List<InstructionStackClip> clips = [];

    private IBasicLogicUnit? _parent;

    /// <summary>The playhead, on the axis of all passes.</summary>
    public float CurrentFullTime { get; set; }

    /// <summary>The index of the pass that the playhead is in.</summary>
    public int CurrentLoopCount { get; set; }

    internal int Loops => loops.ValueOr(1);

    internal bool HasRunOut => CurrentFullTime >= fullDuration && (loopMode == LoopMode.Once || CurrentLoopCount >= Loops);

    /// <summary>Initialises the clips and lays them out, as lengths that come from variables are known only now.</summary>
    public void Initialize(IBasicLogicUnit? lu, InitializeContext ctx, bool onlyEssentials)
    {
        _parent = lu;
        foreach (var clip in clips)
        {
            // A host that is re-initialised comes here after ReInitialize has made the clips ready.
            var instruction = clip.instruction.Required();
            if (onlyEssentials || instruction.State == InstructionState.Created)
                instruction.TryInitialize(lu, ctx, onlyEssentials);
        }

        VariableFields.Initialize(this, ctx, onlyEssentials);
        LayOut();
    }

    public void ReInitialize(IBasicLogicUnit? lu, ReInitializeOptions options)
    {
        _parent = lu;
        foreach (var clip in clips)
            clip.instruction?.ReInitialize(options);
    }

    /// <summary>Prepares every clip for a new run and puts the playhead at the start.</summary>
    public void Run(IBasicLogicUnit lu)
    {
        _parent = lu;
        foreach (var clip in clips)
        {
            clip.instruction?.ResetState();
            clip.instruction?.Prewarm();
        }

        CurrentFullTime = 0;
        CurrentLoopCount = 0;
        UpdateData();
    }

    /// <summary>Recomputes the durations from where the clips stand.</summary>
    public void UpdateData()
    {
        if (loopMode == LoopMode.Once && loops is not { IsReadOnly: true, Value: 1 })
            loops = VRef.Basic.Int(1, readOnly: true);

        float end = 0;
        foreach (var clip in clips)
        {
            if (!clip.ignore)
                end = MathF.Max(end, clip.startTime + clip.Length);
        }

        SetDuration(end);
    }

    /// <summary>Moves the playhead as the policy says, then ends every clip. Clips follow only while their unit runs.</summary>
    public void Stop(StopPolicy policy, float orderStopTime)
    {
        float? destination = policy switch
        {
            StopPolicy.ToStart => 0,
            StopPolicy.ToEnd => loopMode != LoopMode.Once && Loops < 0 ? duration * CurrentLoopCount : fullDuration,
            StopPolicy.ToStopTime => orderStopTime,
            _ => null,
        };
        if (destination is { } time)
            FullProcessClips(time, retrospect: false, isGoto: false);

        foreach (var clip in clips)
            clip.instruction?.End();
    }

    /// <summary>Validates the clips' instructions, then computes every start time and both durations.</summary>
    public void OnValidate()
    {
        foreach (var clip in clips)
        {
            if (!clip.ignore)
                clip.instruction?.OnValidate();
        }

        LayOut();
    }

    public void OnDrawGizmosSelected()
    {
        foreach (var clip in clips)
            (clip.instruction as IDrawGizmosSelected)?.OnDrawGizmosSelected();
    }

    internal float NormalizedTime(float whenEmpty) => fullDuration > 0 ? CurrentFullTime / fullDuration : whenEmpty;

    internal void DisposeClips()
    {
        foreach (var clip in clips)
            clip.instruction?.Dispose();
    }

    private void LayOut()
    {
        float start = 0;
        float end = 0;
        InstructionStackClip? previous = null;
        InstructionStackClip? anchor = null;
        foreach (var clip in clips)
        {
            if (!clip.ignore)
            {
                clip.startTime = start = clip.addMode switch
                {
                    AddMode.Append => end,
                    AddMode.Join when previous is not null => previous.startTime,
                    AddMode.Insert when anchor is not null => anchor.startTime + clip.insertTime,
                    _ => start,
                };
                end = MathF.Max(end, start + clip.Length);
            }

            previous = clip;
            if (clip.addMode != AddMode.Insert)
                anchor = clip;
        }

        SetDuration(end);
    }

    private void SetDuration(float onePass)
    {
        var passes = loopMode == LoopMode.Once ? 1 : Loops;
        duration = onePass;
        fullDuration = passes < 0 ? float.PositiveInfinity : onePass * Math.Max(passes, 1);
    }
}
