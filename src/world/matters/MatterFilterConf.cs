namespace Lumwick.Orvu.SimWorld;

/// <summary>One test of a matter filter.</summary>
public interface IMatterFilterRule : IUnion<IMatterFilterRule>
{
    bool Filter(MatterConf? matterRegistryInfo);
}

/// <summary>Decides by a list of rules whether a matter is acceptable.</summary>
public class MatterFilterConf
{
    [Slot(0)] public IMatterFilterRule?[]? rules = [];
    [Slot(1)] public Mode mode;
    [Slot(2)] public bool invertResult;

    /// <summary>How many of the rules must pass.</summary>
    public enum Mode
    {
        All,
        Any,
    }

    /// <summary>A matter without a definition never passes, not even an inverted filter.</summary>
    public bool Filter(string? matterId)
    {
        if (rules is null)
            return Refuse("A matter filter has no list of rules.");

        if (SimWorldMan.MatterProvider is not { } provider)
            return Refuse("The world has no matter provider: call SimWorldMan.SetInstance first.");

        return provider.GetInfo(matterId) is { } matter && invertResult != mode switch
        {
            Mode.All => !AnyRuleAnswers(matter, false),
            Mode.Any => AnyRuleAnswers(matter, true),
            _ => throw new NotSupportedException(),
        };
    }

    /// <summary>Asks the rules in order, and stops at the first that gives that answer. An absent rule gives none.</summary>
    private bool AnyRuleAnswers(MatterConf matter, bool answer)
    {
        foreach (var rule in rules!)
        {
            if (rule is not null && rule.Filter(matter) == answer)
                return true;
        }

        return false;
    }

    private static bool Refuse(string problem)
    {
        SimWorldMan.Logger.Error(problem);
        return false;
    }
}
