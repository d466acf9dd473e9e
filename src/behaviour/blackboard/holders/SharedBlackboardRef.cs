using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Brings a <see cref="SharedBlackboard"/> into a scene. The asset stays in charge of the blackboard's life.</summary>
[ExecutionOrder(SimplyBlackboard.Order)]
public sealed class SharedBlackboardRef : SceneBehaviour, IBlackboardContainer, IErrorCollectorOwner
{
    [Authored]
    private SharedBlackboard? _sharedBlackboard = null;

    public Blackboard? Blackboard => _sharedBlackboard.IsAlive() ? _sharedBlackboard.Blackboard : null;

    public IErrorCollector? ErrorCollector { get; private set; }

    protected override void OnCreated()
    {
        if (_sharedBlackboard.IsAlive())
            ErrorCollector ??= CentralErrorProcessor.CreateCollector(_sharedBlackboard.ErrorCollector, this);
    }

    protected override void OnDestroyed() => ErrorCollector?.Dispose();
}
