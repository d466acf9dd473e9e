/*
 * Measures signal emission, logic-unit ticks and expression evaluation in turn, each with a figure
 * for allocation and one for time. One headless host lives through the run, and stepping it drives
 * the thousand looping units. Nothing is returned, so the exit status that a missed limit sets in
 * Figure stands.
 */
using CobaltMarten;
using CobaltMarten.MathExpression;
using Lumwick.Platform;
using Verdalis;

using var host = new HeadlessHost();
MeasureSignals();
MeasureUnits(host);
MeasureExpressions();

static void MeasureSignals()
{
    var owner = new SimpleDestroyable();
    var total = 0;
    foreach (var (farm, animals) in new[] { ("small", 10), ("large", 1000) })
    {
        // Animal 7 exists in both farms, so the two topics timed below differ only in having 10 or
        // 1000 sibling topics.
        for (var i = 0; i < animals; i++)
            SignalBus.Probe<int>($"{farm}/{i}/fed", owner, (_, amount) => total += amount);

        SignalBus.Probe($"{farm}/+/fed", owner, () => total++);
    }

    // The topic is built inside the measured call, so whatever building it allocates counts
    // against the limit of zero.
    Figure.Allocation(
        "emit-alloc", () => SignalBus.Emit(SignalHelper.BuildTopic0Alloc("large", "7", "fed"), 1), limit: Limit.AtMost(0));
    // A hundred times the topics may at most double the time of an emit.
    Figure.Ratio(
        "emit-growth", () => SignalBus.Emit("large/7/fed", 1), () => SignalBus.Emit("small/7/fed", 1), limit: Limit.AtMost(2));
    Figure.Print("emit", Figure.Seconds(() => SignalBus.Emit("large/7/fed", 1)) * 1e9, "ns", limit: Limit.None);
}

static void MeasureUnits(HeadlessHost host)
{
    var owner = new SceneNode("units");
    var context = new InitializeContext(owner, CentralErrorProcessor.CreateCollector(owner));
    for (var i = 0; i < 1000; i++)
    {
        // They end at different ticks, so that every frame also has units that stop, publish and restart.
        var unit = new SimpleLogicUnit { loop = true };
        // Waits run from 30 to 89 ticks: unit 59 waits 89, and unit 60 waits 30 again.
        unit.AddInstruction(new WaitTicks(30 + i % 60));
        unit.Initialize(context, onlyEssentials: false);
        LogicUnitMaster.Register(unit, context, allowDuplicateId: false);
        unit.Run();
    }

    Figure.Allocation("unit-tick-alloc", () => host.Step(), limit: Limit.AtMost(0));
    Figure.Print("unit-tick", Figure.Seconds(() => host.Step()) * 1e6, "us", limit: Limit.None);
}

static void MeasureExpressions()
{
    const float a = 0.7f;
    const float b = 1.9f;

    using var resolver = new MathExpressionResolver();
    var postfix = resolver.ResolveReversePolishExpression("sin(a)*b+max(a,b)/2");
    var values = new Dictionary<string, Value> { ["a"] = a, ["b"] = b };
    // Created once, outside the measured calls, so that the delegate and its closure do not count
    // as allocations of an evaluation.
    var variables = new DefaultValueGetter(name => values[name]);

    var peer = new NCalc.Expression("Sin(a)*b+Max(a,b)/2");
    peer.Parameters["a"] = (double)a;
    peer.Parameters["b"] = (double)b;
    // The ratio means something only if both sides compute the same; the tolerance allows for
    // float against double arithmetic.
    if (Math.Abs((float)resolver.Evaluate(postfix, variables) - Convert.ToDouble(peer.Evaluate())) > 1e-5)
        throw new InvalidOperationException("The two evaluators disagree.");

    Figure.Allocation("expression-alloc", () => resolver.Evaluate(postfix, variables), limit: Limit.AtMost(0));
    // Both evaluate on this thread alone, so they are timed by its processor time, which other programs' turns on a busy
    // machine do not add to.
    Figure.Ratio(
        "expression-vs-ncalc", () => resolver.Evaluate(postfix, variables), () => peer.Evaluate(), limit: Limit.AtMost(0.5),
        clock: Clock.ThisThread);
    Figure.Print("expression", Figure.Seconds(() => resolver.Evaluate(postfix, variables)) * 1e9, "ns", limit: Limit.None);
}

internal sealed class WaitTicks(int ticks) : BasicInstruction
{
    private int _left;

    protected override void OnBegin() => _left = ticks;

    /// <summary>
    /// Decrements before it compares: 30 ticks give Running 29 times and Success on the 30th
    /// evaluation, while zero or fewer succeed at the first.
    /// </summary>
    protected override EvalResult OnEvaluate(TimeSession time) => --_left > 0 ? EvalResult.Running : EvalResult.Success;
}
