/*
 * Moves between authored states, in three steps per tick: ask the conditions, take the pending
 * request, run the queued instructions. Initialization, conditions and outside callers all write
 * to the same request slot, so the last write before TakeRequest wins and a condition that holds
 * replaces an earlier outside request. Taking a request fills one shared queue, and a counter
 * tells how many instructions must leave it before the pending state becomes current. Queue,
 * counter and pending state belong together and must be kept in step.
 */
using Lumwick.Platform;
using static CobaltMarten.CSM.ConditionInfo;

namespace CobaltMarten.CSM;

/// <summary>
/// A machine of named states. A transition queues the old state's exit instructions and the new one's enter instructions,
/// and the current state changes between the two.
/// </summary>
public sealed class CrudeStateMachineLU : LogicUnitBase
{
    public const int MAX_TRANSITION_LOGS_COUNT = 5;

    private const char IdPrefix = '@';

    private readonly Queue<Instruction> _instructionsInQueue = [];
    private readonly List<int> _transitionLogs = [];

    [Authored]
    private List<State> _states = [];

    [Authored]
    private string? _defaultStateId = null;

    [Authored]
    private List<ConditionInfo> _conditions = [];

    /// <summary>
    /// Null until the first transition gets through; until then no condition is asked.
    /// </summary>
    private State? _currentState;
    private State? _nextState;
    /// <summary>
    /// A name, or the prefix and an id. Null when nothing is requested.
    /// </summary>
    private string? _nextStateName;
    private Method _transitionMethod;

    /// <summary>How many more instructions must finish before the next state becomes the current one.</summary>
    private int _nextStateCounter;

    /// <summary>
    /// Stays true while enter instructions are still running, although the new state is already
    /// current by then.
    /// </summary>
    public bool IsTransitioning => _instructionsInQueue.Count > 0;

    /// <summary>The current state's name.</summary>
    public string? CurrentState => _currentState?.Name;

    public string? CurrentStateId => _currentState?.Id;

    /// <summary>The indexes of the conditions that made the latest transitions, newest first.</summary>
    public IReadOnlyList<int> TransitionLogs => _transitionLogs;

    /// <summary>Requests a state by name, ignoring case. The next tick takes the latest request.</summary>
    public void SetNextState(string? stateName, Method method = Method.Weak) =>
        (_nextStateName, _transitionMethod) = (stateName, method);

    public void SetNextStateById(string? stateId, Method method = Method.Weak) => SetNextState(IdPrefix + stateId, method);

    public void SetNextState(string? key, bool byId, Method method) => SetNextState(byId ? IdPrefix + key : key, method);

    public override void OnValidate()
    {
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        foreach (var state in _states)
            state.Initialize(ctx, onlyEssentials);

        foreach (var transition in _conditions)
            transition.condition.Required().Initialize(ctx, onlyEssentials);

        // Only files a request; the default state is entered on the first tick, with no exit
        // instructions.
        SetNextStateById(_defaultStateId);
    }

    protected override void OnTick(TimeSession timeSession)
    {
        AskConditions();
        TakeRequest();
        RunInstructions(timeSession);
    }

    protected override void OnDispose()
    {
        _instructionsInQueue.Clear();
        foreach (var instruction in _states.SelectMany(state => state.InstructionsOnEnter.Concat(state.InstructionsOnExit)))
            instruction?.Dispose();
    }

    private void AskConditions()
    {
        // List order is priority: the first condition that holds ends the search, and later ones
        // are not asked in this tick.
        for (var i = 0; _currentState is not null && i < _conditions.Count; i++)
        {
            var transition = _conditions[i];
            if (!transition.AppliesTo(_currentState, _nextState) || !transition.condition.Required().GetResult())
                continue;

            SetNextStateById(transition.toStateId, transition.transitionMethod);
            _transitionLogs.Insert(0, i);
            if (_transitionLogs.Count > MAX_TRANSITION_LOGS_COUNT)
                _transitionLogs.RemoveAt(MAX_TRANSITION_LOGS_COUNT);

            return;
        }
    }

    private void TakeRequest()
    {
        var (request, method) = (_nextStateName, _transitionMethod);
        // Cleared before the lookup, so an unknown state is reported once and not at every tick. A
        // request made later by a running instruction is kept for the next tick.
        _nextStateName = null;
        if (string.IsNullOrEmpty(request) || FindState(request) is not { } target)
            return;

        if (method != Method.Weak)
            CutOffTransition();

        // Force adds nothing to the counter, so the target becomes current in this tick.
        if (_currentState is not null && method != Method.Force)
        {
            Enqueue(_currentState.InstructionsOnExit);
            // Starting from an idle machine, 2 exit and 3 enter instructions give a queue of 5 and
            // a counter of 2: the state changes after the second one finishes, before the third is
            // evaluated.
            _nextStateCounter += _currentState.InstructionsOnExit.Count;
        }

        _nextState = target;
        Enqueue(target.InstructionsOnEnter);
    }

    private State? FindState(string request)
    {
        var byId = request[0] == IdPrefix;
        var key = request.AsSpan(byId ? 1 : 0);
        foreach (var state in _states)
        {
            if (key.Equals(byId ? state.Id : state.Name, StringComparison.OrdinalIgnoreCase))
                return state;
        }

        EngineLog.Error(byId ? $"无法找到ID为: {key}的状态" : $"无法找到名为: {key}的状态");
        return null;
    }

    private void CutOffTransition()
    {
        // The instructions that it counted are dropped here, so a leftover count would delay the
        // next state.
        _nextStateCounter = 0;
        while (_instructionsInQueue.TryDequeue(out var instruction))
        {
            if (!instruction.Destroyed)
                instruction.ResetState();
        }
    }

    private void Enqueue(IReadOnlyList<Instruction> instructions)
    {
        for (var i = 0; i < instructions.Count; i++)
            _instructionsInQueue.Enqueue(instructions[i]);
    }

    private void RunInstructions(TimeSession time)
    {
        // Peeking keeps a running instruction at the head, to go on next tick. Those that finish
        // at once are worked off within the same tick, and a failed one is passed over like a
        // successful one.
        while (_instructionsInQueue.TryPeek(out var instruction))
        {
            // An instruction that has broken down or been disposed is skipped, so it cannot block
            // the queue.
            var canRun = instruction.State is not (InstructionState.ErrorEncountered or InstructionState.Disposed);
            if (canRun && instruction.Evaluate(time) == EvalResult.Running)
                break;

            // The queue is empty if the instruction has destroyed the machine.
            _instructionsInQueue.TryDequeue(out _);
            // Enter instructions are not counted but pass here too, so the counter must stop at 0.
            _nextStateCounter = Math.Max(_nextStateCounter - 1, 0);
            TryActivateNextState();
        }

        // Covers what the loop does not reach: an empty queue, or a first enter instruction that
        // is still running when there was nothing to exit.
        TryActivateNextState();
    }

    private void TryActivateNextState()
    {
        if (_nextStateCounter == 0 && _nextState is not null)
            (_currentState, _nextState) = (_nextState, null);
    }
}
