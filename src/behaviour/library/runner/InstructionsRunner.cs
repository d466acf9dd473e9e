using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Runs instructions that code starts on a node. They pause while it is disabled and end silently with it.</summary>
public sealed class InstructionsRunner : SelfRunningLogicUnitContainer
{
    [Authored]
    private InstructionsRunnerUnit _runnerUnit = new();

    public InstructionsRunnerUnit RunnerUnit => _runnerUnit;

    public override IBasicLogicUnit LogicUnit => _runnerUnit;

    /// <summary>The node's unit, whose runner is added on first use. Null for a missing or destroyed node.</summary>
    public static InstructionsRunnerUnit? GetUnit(SceneNode? sceneNode) =>
        sceneNode.IsAlive() ? sceneNode.GetOrAddComponent<InstructionsRunner>().RunnerUnit : null;

    /// <inheritdoc cref="GetUnit(SceneNode)"/>
    public static InstructionsRunnerUnit? GetUnit(Component? comp) => comp.IsAlive() ? GetUnit(comp.Node) : null;
}
