namespace Lumwick.Orvu.Kits;

/// <summary>The drops of one line, each flying from its start to its place in its life time.</summary>
public sealed class LineAnimation
{
    private const float Epsilon = 1e-6f;

    // Every drop before this one has landed, so that an update walks only the drops that may still fly. Drops are added in
    // order and age alike, so they land nearly in order: one that lands before an older one is passed over until that one has.
    // A drop that code writes, puts in or removes brings it back to that drop, as the list tells.
    private int _firstFlying;

    /// <summary>The drops; a drop written here, flying or landed, is walked from then on as one just added.</summary>
    public DropList Points { get; } = [];

    /// <summary>
    /// The first drop that may still be flying or was written since the last update; every one before it has landed and stays
    /// where it is.
    /// </summary>
    public int FirstFlying
    {
        get
        {
            _firstFlying = System.Math.Min(System.Math.Min(_firstFlying, Points.TakeFirstWritten()), Points.Count);
            return _firstFlying;
        }
    }

    /// <summary>How many drops the updates so far have looked at, landed or not.</summary>
    public long DropsWalked { get; private set; }

    /// <summary>Adds a drop; a life time that is not finite counts as 0, so that one past counting lands too.</summary>
    public void AddPoint(Vector3 start, Vector3 end, float lifeTime) =>
        Points.Add(new SimplePoint(start, start, end, 0, Scalar.FiniteOrZero(lifeTime)));

    /// <summary>
    /// Moves every drop that is still flying by the frame's time. In the update in which its age reaches its life time a drop is
    /// put on its target, so that a finished line lies on the surface; its age stops there. A drop whose life time is not above
    /// 0 lands at the first update.
    /// </summary>
    public void UpdatePoints()
    {
        var first = FirstFlying;
        var points = Points.AsSpan();
        for (var i = first; i < points.Length; i++)
        {
            ref var point = ref points[i];
            DropsWalked++;
            if (HasLanded(point))
            {
                if (i == _firstFlying)
                {
                    _firstFlying = i + 1;
                }

                continue;
            }

            var t = point.LifeTime > 0 ? System.Math.Clamp(point.Time / (point.LifeTime + Epsilon), 0, 1) : 1;
            point.Time += Lumwick.Platform.Time.Delta;
            point.CurPositionWS = point.Time < point.LifeTime
                ? point.InitPositionWS + (point.TargetPositionWS - point.InitPositionWS) * t
                : point.TargetPositionWS;
        }
    }

    /// <summary>Whether a drop has yet to land.</summary>
    public bool IsFalling
    {
        get
        {
            var first = FirstFlying;
            var points = Points.AsSpan();
            for (var i = first; i < points.Length; i++)
            {
                if (!HasLanded(points[i]))
                {
                    return true;
                }
            }

            return false;
        }
    }

    // Age alone does not tell: a drop of no life time is as old as its life before it has moved at all.
    private static bool HasLanded(in SimplePoint point) =>
        !(point.Time < point.LifeTime) && point.CurPositionWS.Equals(point.TargetPositionWS);

    public Vector3[] GetPositions()
    {
        var positions = new Vector3[Points.Count];
        CopyPositions(positions, 0);
        return positions;
    }

    public Vector3[] GetInvPosition()
    {
        var positions = GetPositions();
        Array.Reverse(positions);
        return positions;
    }

    /// <summary>Writes the current places of the drops from <paramref name="first"/> on into the span, in order.</summary>
    internal void CopyPositions(Span<Vector3> positions, int first)
    {
        var points = Points.AsSpan()[first..];
        for (var i = 0; i < points.Length; i++)
        {
            positions[i] = points[i].CurPositionWS;
        }
    }
}
