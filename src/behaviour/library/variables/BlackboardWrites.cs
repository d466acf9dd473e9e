/*
 * Copies a source value into a named blackboard variable. The subclasses differ in how they find
 * the board, and both pass it to the shared WriteTo. A missing target or blank name throws at
 * begin, while a missing or read-only variable is refused during evaluation.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of instructions that write to an existing top-level variable of a blackboard.</summary>
public abstract class BlackboardSetVariableBase : BasicInstruction
{
    public VariableReferenceBase? source;
    public StringRef? variableName;

    protected override void OnBegin()
    {
        // WriteTo uses the name without testing it for blanks, so this check has to come first.
        if (string.IsNullOrWhiteSpace(variableName?.Value))
            throw new ArgumentException("目标变量名为null");
    }

    protected EvalResult WriteTo(Blackboard board)
    {
        var name = variableName.Read()!;
        // Tested before the write, so that only variables the board already has are set.
        if (!board.Has(name))
            return SceneObjects.Refuse($"无法在目标黑板{board.Id}中找到名为\"{name}\"的变量");

        if (board.GetIsReadOnly(name))
            return SceneObjects.Refuse($"目标黑板{board.Id}中名为\"{name}\"的变量不可写");

        board.Set(name, source.Required().RawValue);
        return EvalResult.Success;
    }
}

/// <summary>Writes to a blackboard that is given directly.</summary>
public sealed class IN_BlackboardSetVariable : BlackboardSetVariableBase
{
    public BlackboardRef? target;

    private Blackboard Board => target?.Value ?? throw new ArgumentNullException("无法获取目标黑板");

    protected override void OnBegin()
    {
        // Read only for its exception, which reports a missing board before the name is checked.
        _ = Board;
        base.OnBegin();
    }

    protected override EvalResult OnEvaluate(TimeSession time) => WriteTo(Board);
}

/// <summary>Writes to the first blackboard on a node.</summary>
public sealed class IN_BlackboardSetVariableIfAny : BlackboardSetVariableBase
{
    public SceneNodeRef? target;

    /// <summary>
    /// Looked up again at each use, so a node lost after the begin throws at evaluation.
    /// </summary>
    private SceneNode Node => target?.Value.IfAlive() ?? throw new ArgumentNullException("无法获取到目标对象");

    protected override void OnBegin()
    {
        _ = Node;
        base.OnBegin();
    }

    /// <summary>
    /// A node without a blackboard is refused with a message, not an exception.
    /// </summary>
    protected override EvalResult OnEvaluate(TimeSession time) => SceneObjects.BlackboardOn(Node) is { } board
        ? WriteTo(board)
        : SceneObjects.Refuse($"无法在目标对象{Node.Name}中找到名有效的黑板容器");
}
