namespace ScriptRuntime.Kelpmoor;

/// <summary>Ties a script object to a node: destroying the node disposes the object.</summary>
public sealed class SEntityRef : SceneBehaviour
{
    public object? Target { get; private set; }

    /// <summary>Undoes the ties on a node and its active descendants.</summary>
    /// <param name="destroyRefScriptImmediately">Whether to destroy the components, which disposes their objects.</param>
    public static void BreakRef(SceneNode? go, bool destroyRefScriptImmediately)
    {
        foreach (var link in go.IfAlive()?.GetComponentsBelow<SEntityRef>() ?? [])
        {
            if (destroyRefScriptImmediately)
                link.Destroy();
            else
                link.Target = null;
        }
    }

    public void __SetInstance__(object? target) => Target = target;

    protected override void OnDestroyed()
    {
        if (TPKMUtil.CheckObjectDestroyed(Target))
            Target = null;
        else if (Target is IDisposable disposable)
            disposable.Dispose();
        else
            Target!.Reflection().InvokeEx(nameof(IDisposable.Dispose), throwExceptionIfNull: false);
    }
}
