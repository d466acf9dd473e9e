namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// A built-in section with more to set up than its controller: touch adds its component, slots number themselves, and slots,
/// crafting and matter containers run the data-driven pass over their pieces.
/// </summary>
internal interface IAssemblingSection : IEntityConfSection
{
    /// <summary>Called during assembly, right after the data-driven pass over this section.</summary>
    void AfterDataDriven(SWEntity entity);
}
