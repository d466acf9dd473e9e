namespace SaveFS;

/// <summary>A run of consecutive positions.</summary>
internal readonly record struct SimpleRange(int start, int length)
{
    public int End => start + length;
}
