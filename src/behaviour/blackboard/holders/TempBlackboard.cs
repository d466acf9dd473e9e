namespace CobaltMarten;

/// <summary>Holds an empty, uninitialised blackboard that stands in where none was supplied.</summary>
public sealed class TempBlackboard : IBlackboardContainer, IErrorCollectorOwner
{
    public Blackboard Blackboard { get; } = new(Util.GenerateId("temp"));

    public IErrorCollector ErrorCollector => new FaultedErrorCollector();
}
