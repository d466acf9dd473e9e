/*
 * Supplies the instruction doubles of the logic tests. Scripted takes its result from a delegate,
 * or succeeds at once without one, and reports its hooks to an optional trace. Timed adds the
 * time-based interface, so that tests can see how loops and scrubbing treat it.
 */
namespace CobaltMarten.Tests;

/// <summary>An instruction that does what a test tells it and notes its hooks.</summary>
internal class Scripted(Func<EvalResult>? evaluate = null, string name = "", List<string>? trace = null) : BasicInstruction
{
    public Action? Initializing { get; init; }

    public Action? Ending { get; init; }

    public int Evaluations { get; private set; }

    /// <summary>Succeeds at every <paramref name="ticks"/>th evaluation.</summary>
    public static Scripted Lasting(int ticks, string name = "", List<string>? trace = null)
    {
        // The counter lives in the closure and is not reset between runs: with ticks = 2 the
        // results go Running, Success, Running, Success, whatever resets happen.
        var done = 0;
        return new Scripted(() => ++done % ticks == 0 ? EvalResult.Success : EvalResult.Running, name, trace);
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        // Noted before the callback, so an initialisation that throws still leaves its entry.
        trace?.Add($"{name}.init");
        Initializing?.Invoke();
    }

    protected override void OnPrewarm() => trace?.Add($"{name}.prewarm");

    protected override void OnBegin() => trace?.Add($"{name}.begin");

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        // Counted before the script runs, so an evaluation that throws is included.
        Evaluations++;
        trace?.Add(name);
        return evaluate?.Invoke() ?? EvalResult.Success;
    }

    protected override void OnEnd()
    {
        trace?.Add($"{name}.end");
        Ending?.Invoke();
    }
}

/// <summary>Claims to take a second, whatever it does.</summary>
internal sealed class Timed(Func<EvalResult>? evaluate = null) : Scripted(evaluate), ITimebasedInstruction
{
    public bool UseUnscaledDeltaTime { get; set; }

    public bool IsReverse { get; set; }

    public float NormalizedTime { get; private set; } = 1;

    public float Duration => 1;

    public EvalResult Evaluate(float currentTime)
    {
        // Only records the position; Evaluations and the script are left untouched.
        NormalizedTime = currentTime;
        return EvalResult.Running;
    }
}
