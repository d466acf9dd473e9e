namespace Lumwick.Orvu.SimWorld;

/// <summary>The store of one data bag, inside the file that all bags share.</summary>
public sealed class DataBagTidewrack : SimWorldTidewrack<DataBagData>
{
    public DataBagTidewrack(string id, SimWorldSvSerializer serializer)
        : base(id, serializer) =>
        SetDataLoadedCallbacks(NameBag, () =>
        {
            NameBag();
            return Task.CompletedTask;
        });

    /// <exception cref="NotSupportedException">Always: a bag has no file of its own.</exception>
    public DataBagTidewrack(string id)
        : this(id, NoFileOfItsOwn())
    {
    }

    /// <summary>Does nothing, since the file is shared.</summary>
    public override void Dispose()
    {
    }

    private static SimWorldSvSerializer NoFileOfItsOwn() =>
        throw new NotSupportedException("A data bag has no save file of its own.");

    private void NameBag()
    {
        // Reads of one bag that waited in the queue together got the same record.
        if (Data!.Id is null)
            Data.SetId(Id);
    }
}
