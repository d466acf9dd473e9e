namespace Lumwick.Orvu.Kits;

/// <summary>
/// Decides which scroll controllers may move a panel's content. A stronger controller (a smaller priority number) pre-empts
/// weaker ones; controllers that a rule pairs may hold control together.
/// </summary>
public sealed class ScrollContrllerManager
{
    private readonly List<IScrollController> _curControllers = [];

    /// <summary>Pairs of controller types that may hold control together; empty unless code fills it.</summary>
    public List<CompatibleRule> CompatibleRules { get; } = [];

    public int CurrentControllerCount => _curControllers.Count;

    public bool IsInCharge(IScrollController controller) => _curControllers.Contains(controller);

    public bool TryTakeControll(IScrollController controller)
    {
        if (IsInCharge(controller))
            return true;

        if (IsCompatibleWithCurrent(controller))
        {
            _curControllers.Add(controller);
            return true;
        }

        foreach (var current in _curControllers)
        {
            if (current.Priority < controller.Priority)
                return false;
        }

        _curControllers.Clear();
        _curControllers.Add(controller);
        return true;
    }

    public void EndControll(IScrollController controller) => _curControllers.Remove(controller);

    /// <summary>
    /// True when nobody is in charge, or when each controller in charge is paired with the newcomer by some rule.
    /// </summary>
    public bool IsCompatibleWithCurrent(IScrollController controller)
    {
        if (_curControllers.Count == 0)
            return true;

        var type = controller.GetType();
        foreach (var current in _curControllers)
        {
            if (!Pairs(type, current.GetType()))
                return false;
        }

        return true;
    }

    private bool Pairs(Type newcomer, Type current)
    {
        foreach (var rule in CompatibleRules)
        {
            if ((rule.one == newcomer && rule.other == current) || (rule.other == newcomer && rule.one == current))
                return true;
        }

        return false;
    }

    /// <summary>Two controller types that may hold control together.</summary>
    public sealed class CompatibleRule
    {
        public Type? one;
        public Type? other;
    }
}
