namespace Lumwick.Platform;

/// <summary>Draws a band through points that code sets, in world space or in the node's.</summary>
public sealed class LineRenderer : StrokeRenderer
{
    // Exactly as long as the line, so that a file or a copy gives the count with the points.
    [Authored] private Vector3[] _positions = [];

    private Vector3[] _world = [];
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
        get => _positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != _positions.Length)
            {
                Array.Resize(ref _positions, value);
                _changed = true;
            }
        }
    }

    protected override ReadOnlySpan<Vector3> WorldPoints
    {
        get
        {
            if (UseWorldSpace)
            {
                return _positions;
            }

            var version = Transform.Version;
            if (_changed || version != _worldVersion)
            {
                if (_world.Length != _positions.Length)
                {
                    _world = new Vector3[_positions.Length];
                }

                ref readonly var toWorld = ref Transform.LocalToWorld;
                for (var i = 0; i < _positions.Length; i++)
                {
                    _world[i] = toWorld.MultiplyPoint3x4(_positions[i]);
                }

                (_worldVersion, _changed) = (version, false);
            }

            return _world;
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
        _changed = true;
    }

    /// <summary>Copies as many points as fit and returns how many it copied.</summary>
    public int GetPositions(Span<Vector3> positions)
    {
        var copied = Math.Min(positions.Length, _positions.Length);
        _positions.AsSpan(0, copied).CopyTo(positions);
        return copied;
    }

    private int CheckIndex(int index) =>
        (uint)index < (uint)_positions.Length
            ? index
            : throw new ArgumentOutOfRangeException(nameof(index), $"Line '{Name}' has {_positions.Length} points.");
}
