namespace SaveFS;

/// <summary>A run of consecutive positions.</summary>
#pragma warning disable IDE1006 // Authored data, stored records and sub-app code bind these names as they stand.
internal readonly record struct SimpleRange(int start, int length)
#pragma warning restore IDE1006
{
    public int End => start + length;
}
