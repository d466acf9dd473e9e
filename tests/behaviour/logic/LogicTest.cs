/*
 * Gives the logic tests a headless engine, an owner node and an error collector, and disposes of
 * the engine after the test. Ready prepares a lone instruction, while Start and Play take a whole
 * unit to its first run. Scripts and hooks write to Trace, and TakeTrace hands over what was added
 * since the last call.
 */
using Lumwick.Platform;

namespace CobaltMarten.Tests;

/// <summary>A running engine with one node, "stage/actor", that owns the units and instructions under test.</summary>
public abstract class LogicTest : IDisposable
{
    protected LogicTest()
    {
        Owner = new SceneNode("actor", new SceneNode("stage").Transform);
        Collector = CentralErrorProcessor.CreateCollector(Owner);
    }

    /// <summary>
    /// Property initialisers run before the constructor body, so the host exists before the first
    /// node is created.
    /// </summary>
    protected HeadlessHost Host { get; } = new();

    protected SceneNode Owner { get; }

    protected IErrorCollector Collector { get; }

    protected InitializeContext Context => new(Owner, Collector);

    protected List<string> Trace { get; } = [];

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected string TakeTrace()
    {
        var text = string.Join(' ', Trace);
        Trace.Clear();
        return text;
    }

    protected T Ready<T>(T instruction)
        where T : Instruction
    {
        // The outcome is not checked here: a failed initialisation still returns the instruction,
        // in its error state.
        instruction.TryInitialize(null, Context, onlyEssentials: false);
        return instruction;
    }

    protected T Start<T>(T unit)
        where T : IBasicLogicUnit
    {
        // The order matters: the unit is initialised, then registered for ticking, and Run already
        // evaluates it once before the first host step.
        unit.Initialize(Context, onlyEssentials: false);
        LogicUnitMaster.Register(unit, Context, allowDuplicateId: true);
        unit.Run();
        return unit;
    }

    protected SimpleLogicUnit Play(SimpleLogicUnit unit, params Instruction[] instructions)
    {
        unit.SetInstructions(instructions);
        return Start(unit);
    }
}
