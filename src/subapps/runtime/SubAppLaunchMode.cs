namespace Lumwick.Orvu.SubAppSys;

/// <summary>What becomes of the other sub-apps when one starts.</summary>
public enum SubAppLaunchMode
{
    /// <summary>On becoming current it unloads all other sub-apps of this mode.</summary>
    Single,

    /// <summary>It runs beside the others.</summary>
    Multiple,
}
