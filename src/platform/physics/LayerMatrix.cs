namespace Lumwick.Platform;

/// <summary>Which layers ignore each other. It is symmetric, and governs contacts and volumes but not queries.</summary>
public sealed class LayerMatrix
{
    private readonly int[] _ignored = new int[SceneNode.LayerCount];

    /// <summary>Changes with every change of the matrix.</summary>
    internal int Revision { get; private set; }

    internal bool IgnoresNothing { get; private set; } = true;

    public bool IsIgnored(int first, int second) => (_ignored[first] & (1 << second)) != 0;

    public void SetIgnored(int first, int second, bool ignored = true)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)first, (uint)SceneNode.LayerCount, nameof(first));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)second, (uint)SceneNode.LayerCount, nameof(second));
        if (IsIgnored(first, second) == ignored)
            return;

        _ignored[first] ^= 1 << second;
        if (first != second)
            _ignored[second] ^= 1 << first;

        IgnoresNothing = !_ignored.ContainsAnyExcept(0);
        Revision++;
    }

    internal void Clear()
    {
        Array.Clear(_ignored);
        IgnoresNothing = !_ignored.ContainsAnyExcept(0);
        Revision++;
    }
}
