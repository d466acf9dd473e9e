namespace Lumwick.Orvu.SimWorld;

/// <summary>Names a box and offers its geometry to a sub-app's code. By itself it limits nothing.</summary>
[UnionMember<IDragPositionLimit>(0)]
public class AreaDragLimit : IDragPositionLimit
{
    private const int AxisCount = 3;
    private const float ParallelTolerance = 1e-6f;

    // A corner's number has a bit for each axis on which it lies at the maximum.
    private const int CornerCount = 8;
    private const int XBit = 4;
    private const int YBit = 2;
    private const int ZBit = 1;

    [Slot(0)] public string? cameraTag;
    [Slot(1)] public BoxCollider? areaLimitBoxCollider;

    public Vector3 LimitPos(Vector3 pos) => pos;

    /// <summary>
    /// Where a plane crosses the edges of a box. A corner on the plane comes up once for each of its edges that finds it.
    /// </summary>
    public List<Vector3> GetIntersectionLine(Bounds bounds, Plane plane)
    {
        List<Vector3> points = [];
        for (var corner = 0; corner < CornerCount; corner++)
        {
            foreach (var bit in (ReadOnlySpan<int>)[ZBit, YBit, XBit])
            {
                if ((corner & bit) == 0 && Cross(Corner(bounds, corner), Corner(bounds, corner | bit), plane) is { } point)
                    points.Add(point);
            }
        }

        return points;
    }

    /// <summary>Where an endless line enters and leaves a box: two points, one where it grazes the box, or none.</summary>
    public List<Vector3> IntersectLineWithBounds(Bounds bounds, Vector3 linePoint, Vector3 lineDir)
    {
        var (entry, exit) = (float.NegativeInfinity, float.PositiveInfinity);
        for (var axis = 0; axis < AxisCount; axis++)
        {
            var (toMin, toMax) = (bounds.Min[axis] - linePoint[axis], bounds.Max[axis] - linePoint[axis]);
            if (MathF.Abs(lineDir[axis]) >= ParallelTolerance)
            {
                entry = MathF.Max(entry, MathF.Min(toMin / lineDir[axis], toMax / lineDir[axis]));
                exit = MathF.Min(exit, MathF.Max(toMin / lineDir[axis], toMax / lineDir[axis]));
            }
            else if (toMin > 0 || toMax < 0)
            {
                return [];
            }
        }

        if (exit < entry)
        {
            SimWorldMan.Logger.Error("meiyoujiaodian1");
            return [];
        }

        if (exit == entry)
            SimWorldMan.Logger.Error("zhiyouyigejiaodian!!!!!!!");

        var first = linePoint + lineDir * entry;
        return Scalar.Approximately(entry, exit) ? [first] : [first, linePoint + lineDir * exit];
    }

    private static Vector3 Corner(Bounds bounds, int corner) => new(
        (corner & XBit) == 0 ? bounds.Min.x : bounds.Max.x,
        (corner & YBit) == 0 ? bounds.Min.y : bounds.Max.y,
        (corner & ZBit) == 0 ? bounds.Min.z : bounds.Max.z);

    private static Vector3? Cross(Vector3 from, Vector3 to, Plane plane)
    {
        var (fromHeight, toHeight) = (plane.GetDistanceToPoint(from), plane.GetDistanceToPoint(to));
        if (fromHeight * toHeight < 0)
            return Vector3.Lerp(from, to, fromHeight / (fromHeight - toHeight));

        if (Scalar.Approximately(fromHeight, 0))
            return from;

        return Scalar.Approximately(toHeight, 0) ? to : null;
    }
}
