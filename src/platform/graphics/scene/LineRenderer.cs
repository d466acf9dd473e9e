using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>Draws a band through points that code sets, in world space or in the node's.</summary>
public sealed class LineRenderer : StrokeRenderer
{
    // Exactly as long as the line, so that a file or a copy gives the count with the points; a list, so that a line that
    // grows at its end does not copy what it holds.
    [Authored] private readonly List<Vector3> _positions = [];

    private Vector3[] _world = [];
    private int _worldVersion = -1;
    private bool _changed = true;
    private long _version;

    // The first point that each of the latest changes touched, by the version it gave, so that what was made from an earlier
    // version need only follow the points after.
    private readonly (long Version, int First)[] _changes = new (long, int)[16];

    /// <summary>
    /// Changes whenever code sets the points, their count or their space, so that a writer can tell that another was here.
    /// </summary>
    public long Edits { get; private set; }

    /// <summary>Whether the points are in world space; otherwise they move with the node.</summary>
    [Authored]
    public bool UseWorldSpace
    {
        get;
        set
        {
            field = value;
            MarkChanged(0);
        }
    } = true;

    /// <summary>Growing it adds points at the origin; shrinking it drops the last ones.</summary>
    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            var count = _positions.Count;
            if (value == count)
            {
                return;
            }

            // Growing exposes what the list's memory held before.
            CollectionsMarshal.SetCount(_positions, value);
            CollectionsMarshal.AsSpan(_positions)[Math.Min(count, value)..].Clear();
            MarkChanged(Math.Min(count, value));
        }
    }

    protected override ReadOnlySpan<Vector3> WorldPoints
    {
        get
        {
            var positions = CollectionsMarshal.AsSpan(_positions);
            if (UseWorldSpace)
            {
                return positions;
            }

            var version = Transform.Version;
            if (_changed || version != _worldVersion)
            {
                if (_world.Length != positions.Length)
                {
                    _world = new Vector3[positions.Length];
                }

                ref readonly var toWorld = ref Transform.LocalToWorld;
                for (var i = 0; i < positions.Length; i++)
                {
                    _world[i] = toWorld.MultiplyPoint3x4(positions[i]);
                }

                // An edit has told which points it changed; a move of the node changes them all.
                if (version != _worldVersion)
                {
                    Remember(0);
                }

                (_worldVersion, _changed) = (version, false);
            }

            return _world;
        }
    }

    private protected override long PointsVersion
    {
        get
        {
            // Points in the node's space are in the world's anew once the node has moved.
            _ = WorldPoints;
            return _version;
        }
    }

    public Vector3 GetPosition(int index) => _positions[CheckIndex(index)];

    public void SetPosition(int index, Vector3 position)
    {
        _positions[CheckIndex(index)] = position;
        MarkChanged(index);
    }

    /// <summary>Replaces the points, and their count with theirs.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions) => SetPositions(0, positions);

    /// <summary>
    /// Replaces the points from <paramref name="first"/> on, and the count with <paramref name="first"/> and theirs; those before
    /// it stay as they are.
    /// </summary>
    public void SetPositions(int first, ReadOnlySpan<Vector3> positions)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(first);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(first, _positions.Count);
        PositionCount = first + positions.Length;
        positions.CopyTo(CollectionsMarshal.AsSpan(_positions)[first..]);
        MarkChanged(first);
    }

    /// <summary>Copies as many points as fit and returns how many it copied.</summary>
    public int GetPositions(Span<Vector3> positions)
    {
        var copied = Math.Min(positions.Length, _positions.Count);
        CollectionsMarshal.AsSpan(_positions)[..copied].CopyTo(positions);
        return copied;
    }

    /// <summary>
    /// The first point that may differ from those of <paramref name="version"/>; 0 for a version too old to tell, and the count
    /// when none has changed since.
    /// </summary>
    private protected override int FirstChangedSince(long version)
    {
        if (version < 0 || version > _version || _version - version > _changes.Length)
        {
            return 0;
        }

        var first = _positions.Count;
        for (var at = _version; at > version; at--)
        {
            var (changed, point) = _changes[at % _changes.Length];
            if (changed != at)
            {
                return 0;
            }

            first = Math.Min(first, point);
        }

        return first;
    }

    private void MarkChanged(int first)
    {
        _changed = true;
        Remember(first);
        Edits++;
    }

    private void Remember(int first)
    {
        _version++;
        _changes[_version % _changes.Length] = (_version, first);
    }

    private int CheckIndex(int index) =>
        (uint)index < (uint)_positions.Count
            ? index
            : throw new ArgumentOutOfRangeException(nameof(index), $"Line '{Name}' has {_positions.Count} points.");
}
