namespace Lumwick.Platform;

/// <summary>Draws a band through points that code sets, in world space or in the node's.</summary>
public sealed class LineRenderer : StrokeRenderer
{
    [Authored] private Vector3[] _positions = [];

    private Vector3[] _world = [];
    private int _count;
    private int _worldVersion = -1;
    private bool _changed = true;

    /// <summary>Whether the points are in world space; otherwise they move with the node.</summary>
    [Authored]
    public bool UseWorldSpace
    {
        get;
        set => (field, _changed) = (value, true);
    } = true;

    /// <summary>Growing it adds points at the origin; shrinking it drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (_positions.Length < value)
            {
                Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            }

            _positions.AsSpan(Math.Min(_count, value), Math.Max(value - _count, 0)).Clear();
            (_count, _changed) = (value, true);
        }
    }

    protected override ReadOnlySpan<Vector3> WorldPoints
    {
        get
        {
            if (UseWorldSpace)
            {
                return _positions.AsSpan(0, _count);
            }

            var version = Transform.Version;
            if (_changed || version != _worldVersion)
            {
                if (_world.Length < _count)
                {
                    _world = new Vector3[_positions.Length];
                }

                ref readonly var toWorld = ref Transform.LocalToWorld;
                for (var i = 0; i < _count; i++)
                {
                    _world[i] = toWorld.MultiplyPoint3x4(_positions[i]);
                }

                (_worldVersion, _changed) = (version, false);
            }

            return _world.AsSpan(0, _count);
        }
    }

    public Vector3 GetPosition(int index) => _positions[CheckIndex(index)];

    public void SetPosition(int index, Vector3 position)
    {
        _positions[CheckIndex(index)] = position;
        _changed = true;
    }

    /// <summary>Replaces the points, and their count with theirs.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Copies as many points as fit and returns how many it copied.</summary>
    public int GetPositions(Span<Vector3> positions)
    {
        var copied = Math.Min(positions.Length, _count);
        _positions.AsSpan(0, copied).CopyTo(positions);
        return copied;
    }

    private int CheckIndex(int index) =>
        (uint)index < (uint)_count
            ? index
            : throw new ArgumentOutOfRangeException(nameof(index), $"Line '{Name}' has {_count} points.");
}
