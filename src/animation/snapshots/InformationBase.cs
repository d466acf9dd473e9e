namespace Lumwick.Orvu.InformationSave;

/// <summary>One named record of a snapshot, authored with the scene or made at run time.</summary>
public abstract class InformationBase
{
    /// <summary>The name that a new record gets.</summary>
    public const string DefaultName = "初始";

    public string desc = DefaultName;
}
