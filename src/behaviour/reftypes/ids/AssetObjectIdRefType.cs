/*
 * Resolves its value once, in Initialize, and afterwards GetValue answers from _obj without
 * consulting targetObject. A subclass fills _obj in DoInitialize; those here cast the host with
 * TargetAs and take one of its properties. Both setters throw, so a new value takes another
 * Initialize.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A read-only source that takes its value from the engine object hosting it, at initialisation.</summary>
public abstract class AssetObjectIdRefType<T> : RefTypeBase<T>, IReferenceType<T>
    where T : class
{
    [FormerName("targetSceneNode")]
    [FormerName("targetAsset")]
    public EngineObject? targetObject;

    protected T? _obj;

    public bool IsReadOnly => true;

    public bool ReadOnlyChangable => false;

    public bool IsValid { get; protected set; }

    public void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        // Cleared first, so a failed second initialisation cannot leave the former object
        // readable.
        _obj = null;
        DoInitialize(ctx, onlyEssentials);
        // Catches a DoInitialize that returns without having set _obj.
        if (_obj is null)
            throw new VariableInvalidException("配置无效，无法获取到目标对象");

        IsValid = true;
    }

    public override T? GetValue() => _obj;

    public override bool SetValue(T? val) => throw new NotSupportedException();

    public override bool SetRawValue(object? val) => throw new NotSupportedException();

    /// <summary>Sets <see cref="_obj"/>.</summary>
    protected abstract void DoInitialize(InitializeContext ctx, bool onlyEssentials);

    /// <summary>
    /// The type test fails for null as well, so an unset target and one of the wrong type give the
    /// same exception.
    /// </summary>
    private protected THost TargetAs<THost>() =>
        targetObject is THost host ? host : throw new VariableInvalidException("当前变量未完成配置");
}

/// <summary>Gives the blackboard that a container held at initialisation.</summary>
[Obsolete($"Use {nameof(BasicBlackboardRefType)}.")]
public sealed class ReadOnlyBlackboardRefType : AssetObjectIdRefType<Blackboard>
{
    protected override void DoInitialize(InitializeContext ctx, bool onlyEssentials) =>
        _obj = TargetAs<IBlackboardContainer>().Blackboard
            ?? throw new VariableInvalidException($"无法从目标:{targetObject}获取到有效的黑板对象");
}

/// <summary>Gives the logic unit that a container held at initialisation.</summary>
[Obsolete($"Use {nameof(BasicLogicUnitRefType)}.")]
public sealed class ReadOnlyLogicUnitRefType : AssetObjectIdRefType<IBasicLogicUnit>
{
    /// <summary>
    /// A unit that the container swaps in later is not seen until Initialize runs again.
    /// </summary>
    protected override void DoInitialize(InitializeContext ctx, bool onlyEssentials) =>
        _obj = TargetAs<ILogicUnitContainer>().LogicUnit
            ?? throw new VariableInvalidException($"无法从目标:{targetObject}获取到有效的逻辑单元");
}
