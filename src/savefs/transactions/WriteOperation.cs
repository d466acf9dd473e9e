namespace SaveFS;

/// <summary>
/// Bytes waiting to be written to a file, in the arena of their transaction. Where writes overlap, the one with the higher
/// sequence wins.
/// </summary>
internal readonly record struct WriteOperation(int Location, ArraySegment<byte> Data, int Sequence)
{
    public int End => Location + Data.Count;
}

/// <summary>Orders writes by their location in the file.</summary>
internal sealed class WriteOperationComparer : IComparer<WriteOperation>
{
    public static readonly WriteOperationComparer Default = new();

    public int Compare(WriteOperation x, WriteOperation y) => x.Location - y.Location;
}
