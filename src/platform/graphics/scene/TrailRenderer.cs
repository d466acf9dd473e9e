namespace Lumwick.Platform;

/// <summary>
/// Draws a band along the way that its node has come, from the node back to where it was <see cref="Time"/> seconds ago. The
/// start of the width curve and of the gradient is at the node.
/// </summary>
public sealed class TrailRenderer : StrokeRenderer
{
    private Vector3[] _points = [];
    private float[] _times = [];
    private int _count;

    /// <summary>How long a point of the trail stays, in seconds.</summary>
    [Authored]
    public float Time { get; set => field = Math.Max(value, 0); } = 5;

    /// <summary>How far the node moves before the trail takes a new point.</summary>
    [Authored]
    public float MinVertexDistance { get; set => field = Math.Max(value, 0); } = 0.1f;

    /// <summary>While false, the trail takes no new points and the old ones fade out as usual.</summary>
    [Authored]
    public bool Emitting { get; set; } = true;

    /// <summary>The points that the trail holds now, the node's position among them.</summary>
    public int PositionCount => WorldPoints.Length;

    protected override ReadOnlySpan<Vector3> WorldPoints
    {
        get
        {
            // The newest point always follows the node, so that the band never lags behind it.
            if (_count == 0 || !Emitting)
            {
                return _points.AsSpan(0, _count);
            }

            _points[_count - 1] = Transform.position;
            return _points.AsSpan(0, _count);
        }
    }

    private protected override bool StartsAtLastPoint => true;

    /// <summary>A node that has not moved within the trail's time leaves nothing to draw, not even its round ends.</summary>
    protected internal override bool IsDrawnBy(Camera camera) =>
        base.IsDrawnBy(camera) && _points[0] != _points[_count - 1];

    /// <summary>Forgets the way so far; the trail starts again from where the node is.</summary>
    public void Clear() => _count = 0;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Clear();
    }

    protected override void OnLateFrame()
    {
        var now = Platform.Time.Now;
        Forget(now - Time);
        if (!Emitting)
        {
            return;
        }

        var position = Transform.position;
        if (_count == 0)
        {
            Add(position, now);
        }

        // The last point rides on the node; it stays behind once the node has gone far enough from the one before.
        var previous = _count >= 2 ? _points[_count - 2] : _points[0];
        _points[_count - 1] = position;
        _times[_count - 1] = now;
        if (Vector3.Distance(previous, position) >= Math.Max(MinVertexDistance, 1e-5f) || _count == 1)
        {
            Add(position, now);
        }
    }

    /// <summary>Drops the points, oldest first, that were taken before a time.</summary>
    private void Forget(float before)
    {
        var old = 0;
        while (old < _count - 1 && _times[old] < before)
        {
            old++;
        }

        if (old > 0)
        {
            Array.Copy(_points, old, _points, 0, _count - old);
            Array.Copy(_times, old, _times, 0, _count - old);
            _count -= old;
        }
    }

    private void Add(Vector3 position, float time)
    {
        if (_points.Length == _count)
        {
            Array.Resize(ref _points, Math.Max(16, _count * 2));
            Array.Resize(ref _times, _points.Length);
        }

        (_points[_count], _times[_count]) = (position, time);
        _count++;
    }
}
