namespace Lumwick.Orvu.InformationSave;

#pragma warning disable IDE1006 // The name that authored scenes and stored records use.

/// <summary>One named record of a snapshot, authored with the scene or made at run time.</summary>
public abstract class InformationBase
{
    /// <summary>The name that a new record gets.</summary>
    public const string DefaultName = "初始";

    public string desc = DefaultName;
}

#pragma warning restore IDE1006
