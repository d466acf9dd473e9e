using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A source that stands for a member of one fixed engine object, and can watch it for changes made by anyone.</summary>
public abstract class CompValRefType<T> : ReflectionRefType<T>
{
    public EngineObject? targetObject;
    public string? propertyName;

    [Authored]
    private bool _enableRealtimeChangeCheck;

    private T? _lastVal;

    /// <summary>Whether the member is compared on every frame. Only a node or a component can be watched.</summary>
    public bool EnableRealtimeChangeCheck
    {
        get => _enableRealtimeChangeCheck;
        set
        {
            if (value == _enableRealtimeChangeCheck)
                return;

            _enableRealtimeChangeCheck = value;
            if (IsValid && Initialized)
                SetRealtimeChangeCheck(value);
        }
    }

    protected override object? SourceObject => targetObject;

    protected override string? SourcePropertyName => propertyName;

    protected override bool IsSourceValueGetter => false;

    public override void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        var isFirstFull = !Initialized && !onlyEssentials;
        base.Initialize(ctx, onlyEssentials);
        if (isFirstFull && _enableRealtimeChangeCheck)
            SetRealtimeChangeCheck(true);
    }

    private void SetRealtimeChangeCheck(bool enable)
    {
        var node = targetObject is Component component ? component.Node : targetObject as SceneNode;
        if (!node.IsAlive())
            return;

        var checker = node.GetComponent<CompValRealtimeChangeCheckerScript>();
        if (!enable)
        {
            checker?.OnUpdate.RemoveListener(OnTargetUpdate);
            return;
        }

        checker ??= node.AddComponent<CompValRealtimeChangeCheckerScript>();
        checker.OnUpdate.AddListener(OnTargetUpdate);
        _lastVal = GetValue();
    }

    private void OnTargetUpdate()
    {
        // Switching off during a frame's dispatch takes effect only after it.
        if (!_enableRealtimeChangeCheck)
            return;

        var value = GetValue();
        if (!AreEqual(value, _lastVal))
        {
            TriggerValueChange();
            _lastVal = value;
        }
    }
}
