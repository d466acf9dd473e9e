namespace Tarnel.Rendering;

/// <summary>The post effects chosen for a camera, in the order they were added.</summary>
public class ImageProcessorGroup : ConfigAsset
{
    #pragma warning disable IDE1006 // Authored data binds this name as it stands.
    [Authored] private List<ImageProcessor?> m_Processors = [];
    #pragma warning restore IDE1006

    /// <summary>May hold empty entries that the author left.</summary>
    public List<ImageProcessor?> Processors => m_Processors;
}
