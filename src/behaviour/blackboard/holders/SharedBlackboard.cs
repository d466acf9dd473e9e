using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A blackboard kept in an asset, so that several scenes can share it.</summary>
/// <remarks>A loaded or copied asset initialises itself. Code that constructs one calls <see cref="Initialize"/>.</remarks>
public sealed class SharedBlackboard : ConfigAsset, IBlackboardContainer, IErrorCollectorOwner, IAfterLoad
{
    [Authored]
    private Blackboard? _val = new();

    public Blackboard? Blackboard => _val;

    public IErrorCollector? ErrorCollector { get; private set; }

    public InitializeContext CurrentContext => new(this, ErrorCollector, null);

    /// <summary>Initialises the blackboard, even if that has been done before, and reserves its id for it.</summary>
    public void Initialize(bool onlyEssentials)
    {
        ErrorCollector ??= CentralErrorProcessor.CreateCollector(this);
        if (_val is null)
            return;

        _val.IsInitialized = false;
        _val.DisallowDuplicateId();
        _val.Initialize(CurrentContext, onlyEssentials);
    }

    void IAfterLoad.OnAfterLoad()
    {
        if (ErrorCollector is null)
            Initialize(onlyEssentials: false);
    }

    protected override void OnDestroyed()
    {
        _val?.Dispose();
        ErrorCollector?.Dispose();
    }
}
