/*
 * Holds a state's identity and its two instruction lists, which it initializes for the hosting
 * logic unit but leaves to the machine to queue and run.
 */
using Lumwick.Platform;

namespace CobaltMarten.CSM;

/// <summary>One state of a machine, with what runs when it is entered and when it is left.</summary>
public sealed class State : IRequireInitialize
{
    /// <summary>
    /// Transitions refer to this id, so changing the name does not break them.
    /// </summary>
    [Authored]
    private string _id = Util.GenerateId("");

    [Authored]
    private string _name = "";

    [Authored]
    private List<Instruction> _onEnter = [];

    [Authored]
    private List<Instruction> _onExit = [];

    public string Id => _id;

    public string Name => _name;

    public IReadOnlyList<Instruction> InstructionsOnEnter => _onEnter;

    public IReadOnlyList<Instruction> InstructionsOnExit => _onExit;

    public void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        // The container supplies the logic unit that the instructions are initialized with.
        if (ctx.EngineObject is not ILogicUnitContainer container)
            throw new InvalidOperationException($"The state \"{_name}\" must belong to a logic unit container.");

        foreach (var instruction in _onEnter.Concat(_onExit))
            instruction.TryInitialize(container.LogicUnit, ctx, onlyEssentials);
    }
}
