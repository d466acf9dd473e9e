using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of instructions that act on one component, given directly or looked up on a node.</summary>
public abstract class IN_ComponentBase<T> : BasicInstruction
    where T : Component
{
    /// <summary>Look the component up on a node instead of taking it from <see cref="componentHolder"/>.</summary>
    public bool useContainer;

    [IgnoreCodeGeneration]
    [ComponentRefSpecifier]
    public ComponentRef? componentHolder;

    [IgnoreCodeGeneration]
    public SceneNodeRef? container;

    /// <summary>Stands in when <see cref="container"/> gives no node.</summary>
    [IgnoreCodeGeneration]
    public TransformRef? containerTrans;

    /// <summary>Counts the node's components of this kind only.</summary>
    [IgnoreCodeGeneration]
    public IntRef? componentIndex;

    protected abstract EvalResult Execute(T component);

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        if (!useContainer)
        {
            componentHolder?.Initialize(ctx.WithName(nameof(componentHolder)), onlyEssentials);
            return;
        }

        container?.Initialize(ctx.WithName(nameof(container)), onlyEssentials);
        containerTrans?.Initialize(ctx.WithName(nameof(containerTrans)), onlyEssentials);
        componentIndex?.Initialize(ctx.WithName(nameof(componentIndex)), onlyEssentials);
    }

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        var component = useContainer ? FindInContainer() : componentHolder?.Value;
        if (!component.IsAlive())
            return EvalResult.Failed;

        return component is T typed
            ? Execute(typed)
            : throw new InvalidCastException($"类型不合法！目标类型{typeof(T).Name}，实际类型{component.GetType().Name}");
    }

    private T? FindInContainer()
    {
        var node = container?.Value;
        if (!node.IsAlive())
            node = containerTrans?.Value?.Node;

        if (!node.IsAlive())
            return null;

        var index = componentIndex?.Value ?? 0;
        return index < 1 ? node.GetComponent<T>() : node.GetComponents<T>().ElementAtOrDefault(index);
    }
}
