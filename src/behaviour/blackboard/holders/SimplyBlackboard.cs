using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Gives a node a blackboard that is ready before ordinary components are created.</summary>
[ExecutionOrder(Order)]
public sealed class SimplyBlackboard : ErrorCollectorOwner, IBlackboardContainer
{
    internal const int Order = -10;

    [Authored]
    private Blackboard? _val = new(Util.GenerateId("simply"));

    public Blackboard? Blackboard => _val;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) => _val?.Initialize(ctx, onlyEssentials);

    protected override void OnRelease() => _val?.Dispose();
}
