using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A named group of variables inside a blackboard. Writes made directly on a scope are not announced.</summary>
public sealed class BlackboardScope : BlackboardBase
{
    public BlackboardScope()
    {
    }

    public BlackboardScope(string name, Blackboard? parent, Action<BlackboardScope>? assembleAction = null)
        : base(name)
    {
        Parent = parent;
        Assemble(assembleAction);
    }

    /// <summary>For a copy, which writes the id, the name and the variables; loading it sets the parent.</summary>
    private BlackboardScope(CopyTarget copy)
        : base(copy)
    {
    }

    public Blackboard? Parent { get; private set; }

    public void SetParent(Blackboard? parent) => Parent = parent;

    protected override BlackboardError DoCreateError(Exception ex) => new(ex, Parent);

    protected override BlackboardError DoExpandError(Error err) => new(err, Parent);
}
