namespace Lumwick.Platform;

/// <summary>How an engine object shows in tools and whether it is saved. The engine itself reads none of them.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSave = 4,
    NotEditable = 8,
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}
