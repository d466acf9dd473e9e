namespace JQV.Impl.Saving;

/// <summary>A region as <see cref="FileBasedRegionProvider"/> sees it. Both transfers close the stream.</summary>
public interface IFileBasedRegion : Save.IRegion
{
    /// <summary>The region's name.</summary>
    string Key { get; }

    bool Changed { get; }

    void WriteTo(Stream s);

    /// <summary>Replaces the content. Unusable text leaves the region empty; a failure of the stream or cipher raises.</summary>
    /// <returns>Why the text was unusable; null when it was read.</returns>
    Exception? ReadFrom(Stream s);

    /// <summary>Tells that what <see cref="WriteTo"/> last wrote is stored. A change made since then still counts.</summary>
    void ResetChangeState();
}
