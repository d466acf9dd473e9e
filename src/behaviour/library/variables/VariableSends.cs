/*
 * Passes a variable from one blackboard to another under the same name, handing over the very
 * object the source returned. The shared evaluation looks the variable up, asks the subclass for
 * the receiver, settles a clash of names and then adds it. Subclasses supply the receiver and the
 * checks in OnBegin, on which the unguarded reads during evaluation rely.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of instructions that share a variable with another blackboard, which must still be assembling.</summary>
public abstract class SendVariableBase : BasicInstruction
{
    public BlackboardRef? source;
    public StringRef? variableName;
    public BoolRef? overwrite;

    /// <summary>Null, with the reason logged, when there is none.</summary>
    protected abstract Blackboard? FindReceiver();

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        var (sender, name) = (source.Read()!, variableName.Read()!);
        if (sender.GetVariable(name) is not { } variable)
            return SceneObjects.Refuse($"无法从源黑板（id：{sender.Id}）中获取到名为\"{name}\"的变量");

        // The receiver changes only after both lookups succeed, so a missing variable or receiver
        // leaves it as it was.
        if (FindReceiver() is not { } receiver)
            return EvalResult.Failed;

        if (receiver.Has(name))
        {
            if (!overwrite.IsOn())
            {
                DLog.Log($"源黑板（id：{sender.Id}）已存在名为\"{name}\"的变量，但不覆盖");
                return EvalResult.Failed;
            }

            // The variable is already held in a local, so it is not lost here even when source and
            // receiver are the same blackboard.
            receiver.Remove(name);
        }

        receiver.Add(name, variable);
        return EvalResult.Success;
    }
}

/// <summary>Sends to a blackboard that is given directly.</summary>
public sealed class IN_SendVariable : SendVariableBase
{
    public BlackboardRef? target;

    protected override void OnBegin()
    {
        ArgumentNullException.ThrowIfNull(source?.Value, "无法找到源黑板");
        if (string.IsNullOrWhiteSpace(variableName?.Value))
            throw new ArgumentException("变量名为空");

        ArgumentNullException.ThrowIfNull(target?.Value, "无法找到目标黑板");
    }

    protected override Blackboard? FindReceiver() => target.Read();
}

/// <summary>Sends to the first blackboard on a node.</summary>
public sealed class IN_SendVariableIfAny : SendVariableBase
{
    public SceneNodeRef? target;

    protected override void OnBegin()
    {
        ArgumentNullException.ThrowIfNull(source?.Value, "无法获取源黑板");
        if (string.IsNullOrWhiteSpace(variableName?.Value))
            throw new ArgumentNullException("变量名为空");

        ArgumentNullException.ThrowIfNull(target?.Value.IfAlive(), "无法获取目标对象");
    }

    /// <summary>
    /// A node without a blackboard gives null after the log entry, which the base turns into a
    /// failed result.
    /// </summary>
    protected override Blackboard? FindReceiver()
    {
        var node = target.Read()!;
        var board = SceneObjects.BlackboardOn(node);
        if (board is null)
            DLog.LogError($"目标对象{node.Name}无法找到任何有效的黑板容器");

        return board;
    }
}
