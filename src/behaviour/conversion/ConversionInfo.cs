namespace CobaltMarten;

/// <summary>The converters that a converting source uses, as content stores them. A code of 0 means none.</summary>
public struct ConversionInfo
{
    /// <summary>The converter from the source's kind to the handle's.</summary>
    public int getterId;

    /// <summary>The converter from the handle's kind back to the source's.</summary>
    public int setterId;

    public bool isGetterExplicit;

    public readonly bool IsEmpty => getterId == 0;
}
