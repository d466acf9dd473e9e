namespace Orvu.Packer;

/// <summary>One concern of packing a sub-app. A step is made anew for each job; it refuses sources by raising.</summary>
internal abstract class PackStep
{
    /// <summary>Runs before anything is loaded.</summary>
    public virtual void Begin(PackJob job)
    {
    }

    /// <summary>
    /// Runs for each scene, template and asset file, when it is loaded and before
    /// it is stored. Refuse an object with <see cref="AuthoredDocument.ErrorAt"/>.
    /// </summary>
    public virtual void Visit(PackJob job, AuthoredDocument document)
    {
    }

    /// <summary>Runs when every source has loaded. Refuse the job with a <see cref="PackException"/>.</summary>
    public virtual void End(PackJob job)
    {
    }
}
