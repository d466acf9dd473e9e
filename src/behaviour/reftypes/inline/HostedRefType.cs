/*
 * Stores only the host and derives the value from it at each read, so a value swapped on the host
 * is picked up. SetValue goes the other way, finding the host through RootOf. The inherited val
 * field plays no part in these reads and writes.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>An inline source that keeps the engine object which hosts its value. It announces no changes.</summary>
public abstract class HostedRefType<T, THost> : BasicRefType<T>
    where T : class
{
    public EngineObject? targetObject;

    public override T? GetValue() => targetObject is THost host ? HostedBy(host) : null;

    public override bool SetValue(T? val)
    {
        if (ReferenceEquals(val, GetValue()))
            return false;

        // The host is checked before it is assigned, so a value without a living root throws and
        // leaves the earlier host in place. Null skips the check and clears the host.
        var host = val is null ? null : RootOf(val);
        if (val is not null && !host.IsAlive())
            throw new NullReferenceException("RootObject is null");

        targetObject = host;
        return true;
    }

    /// <summary>Takes the value or its host.</summary>
    public override bool SetRawValue(object? val)
    {
        if (val is T value)
            return SetValue(value);

        // Null matches neither pattern and throws, leaving targetObject as it was. A host is
        // stored without comparing it with the current one.
        targetObject = val is EngineObject host and THost ? host : throw new InvalidCastException(nameof(val));
        return true;
    }

    public override void EditorResetValue() => targetObject = null;

    internal override void ReadValue(DataValue value) => targetObject = value.As<THost>() as EngineObject;

    protected abstract T? HostedBy(THost host);

    protected abstract EngineObject? RootOf(T value);
}

/// <summary>Gives the logic unit of a container.</summary>
public sealed class BasicLogicUnitRefType : HostedRefType<IBasicLogicUnit, ILogicUnitContainer>
{
    protected override IBasicLogicUnit? HostedBy(ILogicUnitContainer host) => host.LogicUnit;

    protected override EngineObject? RootOf(IBasicLogicUnit value) => value.RootObject;
}

/// <summary>Gives the blackboard of a container.</summary>
public sealed class BasicBlackboardRefType : HostedRefType<Blackboard, IBlackboardContainer>
{
    public override void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        // Reports an unset or unsuitable host at initialisation, where GetValue would merely
        // return null.
        if (targetObject is not IBlackboardContainer)
            throw new VariableInvalidException("val不是或不包含IBlackboardContainer组件");
    }

    protected override Blackboard? HostedBy(IBlackboardContainer host) => host.Blackboard;

    protected override EngineObject? RootOf(Blackboard value) => value.RootObject;
}
