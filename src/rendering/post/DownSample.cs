namespace Tarnel.Rendering;

/// <summary>How far a post-processing setting reduces the picture on each side: by 2 to the power of the value.</summary>
public enum DownSample
{
    Full = 0,
    Half = 1,
    Quater = 2,
    Eighth = 3,
    Sixtennth = 4,
}
