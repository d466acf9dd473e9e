using Verdalis;

namespace CobaltMarten;

/// <summary>An authored event source that conditions wait on.</summary>
public interface ITrigger : IRequireInitialize
{
    SimpleEvent OnTriggered { get; }

    void Trigger();
}
