using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Looks a node up by name or path: beneath a parent, or without one in all scenes.</summary>
public sealed class IN_SceneNodeFind : BasicInstruction
{
    public SceneNodeRef? parent;
    public StringRef? query;

    [Writable]
    public SceneNodeRef? result;

    public BoolRef? alwaysSuccess;

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        var path = query.Read().Required(nameof(query));
        result.Write(parent.Read().IfAlive() is { } start ? start.Transform.Find(path)?.Node : SceneNode.Find(path));
        return (alwaysSuccess.IsOn() || result.Read().IsAlive()).ToResult();
    }
}

/// <summary>Succeeds also when the node is gone.</summary>
public sealed class IN_SceneNodeSetActive : BasicInstruction
{
    public SceneNodeRef? target;
    public BoolRef? toggleActive;
    public BoolRef? active;

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        if (target.Read().IfAlive() is { } node)
            node.SetActive(toggleActive.IsOn() ? !node.ActiveSelf : active.Read());

        return EvalResult.Success;
    }
}

/// <summary>Switches a script or an interface element. It fails on the engine's own components, such as a camera.</summary>
public sealed class IN_ComponentSetEnable : BasicInstruction
{
    public ComponentRef? target;
    public BoolRef? toggleActive;
    public BoolRef? active;

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        if (target.Read().IfAlive() is not SceneBehaviour script || IsBuiltIn(script))
            return EvalResult.Failed;

        script.Enabled = toggleActive.IsOn() ? !script.Enabled : active.Read();
        return EvalResult.Success;
    }

    private static bool IsBuiltIn(SceneBehaviour script) => script.GetType().Namespace == typeof(SceneBehaviour).Namespace;
}

/// <summary>Calls a method by name on the behaviours of a node, and optionally of its ancestors.</summary>
public sealed class IN_SceneNodeSendMessage : BasicInstruction
{
    public SceneNodeRef? target;
    public StringRef? methodName;
    public VariableReferenceBase? data;

    /// <summary>Log an error when no behaviour has the method.</summary>
    public BoolRef? requireReceiver;

    public BoolRef? sendUpwards;

    protected override void OnBegin()
    {
        if (string.IsNullOrWhiteSpace(methodName.Read()))
            throw new NullReferenceException(nameof(methodName));
    }

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        if (target.Read().IfAlive() is not { } node)
            return EvalResult.Failed;

        var (method, required) = (methodName.Read()!, requireReceiver.Read());
        if (!node.Send(method, data.CheckValid() ? data.RawValue : null, sendUpwards.Read()) && required)
            EngineLog.Error($"No behaviour of \"{node.Path}\" takes the message \"{method}\".", node);

        return EvalResult.Success;
    }
}

/// <summary>Destroys a node, a component or any other engine object.</summary>
public sealed class IN_DestroyObject : BasicInstruction
{
    public ObjectRef? target;

    /// <summary>Given a component, destroy its node.</summary>
    public BoolRef? alsoDestroyParentGO;

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        if (target?.Value.IfAlive() is not { } doomed)
            return EvalResult.Failed;

        (doomed is Component component && alsoDestroyParentGO.Read() ? component.Node : doomed).Destroy();
        return EvalResult.Success;
    }
}

/// <summary>Lets content that names it load. It only asks its author to use <see cref="IN_DestroyObject"/>.</summary>
public sealed class IN_DestroyRoot : BasicInstruction
{
    protected override EvalResult OnEvaluate(TimeSession time)
    {
        DLog.LogError("fix me!");
        return EvalResult.Success;
    }
}
