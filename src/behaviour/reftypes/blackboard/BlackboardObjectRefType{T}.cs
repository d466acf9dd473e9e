using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A read-only source that gives something hosted on the node which a blackboard variable points at.</summary>
public abstract class BlackboardObjectRefType<T> : ConversionRefType<T>, IBlackboardRefInfoGetter, IBlackboardFollower
    where T : class, IIdObject
{
    /// <summary>The variable that holds a node, or a component of it.</summary>
    public BlackboardRefInfo? refInfo;

    public Method method;
    public int index;
    public string? nameOrId;

    /// <summary>Despite its name: true searches on every read, false keeps the container that the first read found.</summary>
    public bool cachesValue = true;

    private readonly List<Component> _components = [];
    private BlackboardRefResult? _refResult;
    private Component? _cacheValue;
    private bool _valueCached;

    /// <summary>How one of the node's containers is picked.</summary>
    public enum Method
    {
        First,
        ByIndex,
        ByName,
        ById,
    }

    public BlackboardRefInfo? RefInfo => refInfo;

    Blackboard? IBlackboardFollower.Blackboard => _refResult?.blackboard;

    public override bool IsReadOnly => true;

    public override T? GetValue()
    {
        if (cachesValue || !_valueCached)
        {
            _cacheValue = FindContainer();
            _valueCached = true;
        }

        return _cacheValue is not null && IsContainer(_cacheValue, out var hosted) ? hosted : null;
    }

    public override bool SetValue(T? val) => throw new NotSupportedException();

    public override bool SetRawValue(object? val) => throw new NotSupportedException();

    /// <summary>Whether a component is of the kind that hosts a <typeparamref name="T"/>, and what it hosts now.</summary>
    protected abstract bool IsContainer(Component component, out T? hosted);

    protected override void Bind(bool onlyEssentials)
    {
        _refResult = BlackboardReferenceSolver.SolveOrThrow(refInfo);
        _isValid = true;
        new BlackboardRelay(this).FollowSignal(_refResult.blackboard!.Id);
    }

    private Component? FindContainer()
    {
        var node = _refResult!.varRef!.RawValue switch
        {
            SceneNode itself => itself,
            Component component => component.Node,
            _ => throw new InvalidOperationException(),
        };

        var position = 0;
        foreach (var component in node.GetComponents(_components))
        {
            if (IsContainer(component, out var hosted) && IsWanted(hosted, position++))
                return component;
        }

        return null;
    }

    private bool IsWanted(T? hosted, int position) => method switch
    {
        Method.First => true,
        Method.ByIndex => position == index,
        Method.ByName => hosted?.Name == nameOrId,
        Method.ById => hosted?.Id == nameOrId,
        _ => false,
    };

    void IBlackboardFollower.OnBlackboardValueChanged(SignalTopicInfo topic, BlackboardVariableChangedSignal signal)
    {
        if (signal.VariableName == _refResult?.variableName)
            TriggerValueChange();
    }
}

/// <summary>Gives a blackboard of the node which a blackboard variable points at.</summary>
public sealed class BlackboardObjectBlackboardRefType : BlackboardObjectRefType<Blackboard>
{
    protected override bool IsContainer(Component component, out Blackboard? hosted)
    {
        hosted = (component as IBlackboardContainer)?.Blackboard;
        return component is IBlackboardContainer;
    }
}

/// <summary>Gives a logic unit of the node which a blackboard variable points at.</summary>
public sealed class BlackboardObjectLogicUnitRefType : BlackboardObjectRefType<IBasicLogicUnit>
{
    protected override bool IsContainer(Component component, out IBasicLogicUnit? hosted)
    {
        hosted = (component as ILogicUnitContainer)?.LogicUnit;
        return component is ILogicUnitContainer;
    }
}
