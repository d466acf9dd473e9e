using System.Runtime.Intrinsics;
using Lanes = System.Runtime.Intrinsics.Vector128<float>;

namespace Lumwick.Platform;

/// <summary>The six planes around what a camera can see.</summary>
/// <remarks>
/// Culling tests every renderer against every plane, so the planes are kept a component to a vector, four planes abreast: a
/// box meets all six in two rounds of plain products, with no sum across a vector. The sums run in the order of a
/// four-component dot product, pairs first, so a box that only just touches a plane is judged the same as one plane at a time.
/// </remarks>
internal readonly struct ViewFrustum
{
    private const int Planes = 6;

    // The first four planes, and the last two beside two that every box touches.
    private readonly Side _first;
    private readonly Side _second;

    public ViewFrustum(in Matrix4x4 viewProjection)
    {
        Span<Vector4> planes = stackalloc Vector4[2 * Side.Width];
        var w = viewProjection.GetRow(3);
        for (var axis = 0; axis < 3; axis++)
        {
            planes[2 * axis] = w + viewProjection.GetRow(axis);
            planes[2 * axis + 1] = w - viewProjection.GetRow(axis);
        }

        planes[Planes..].Fill(new Vector4(0, 0, 0, 1));
        (_first, _second) = (new Side(planes[..Side.Width]), new Side(planes[Side.Width..]));
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Touches(in Bounds bounds)
    {
        var center = bounds.center;
        var extents = bounds.size / 2;
        return _first.Touches(center, extents) && _second.Touches(center, extents);
    }

    /// <summary>Four planes, by component, with the absolute values that measure a box's reach towards each.</summary>
    private readonly struct Side
    {
        public const int Width = 4;

        private readonly Lanes _x, _y, _z, _w, _reachX, _reachY, _reachZ;

        public Side(ReadOnlySpan<Vector4> planes)
        {
            _x = Vector128.Create(planes[0].x, planes[1].x, planes[2].x, planes[3].x);
            _y = Vector128.Create(planes[0].y, planes[1].y, planes[2].y, planes[3].y);
            _z = Vector128.Create(planes[0].z, planes[1].z, planes[2].z, planes[3].z);
            _w = Vector128.Create(planes[0].w, planes[1].w, planes[2].w, planes[3].w);
            (_reachX, _reachY, _reachZ) = (Vector128.Abs(_x), Vector128.Abs(_y), Vector128.Abs(_z));
        }

        // The distance of the centre from each plane, at w = 1, plus the box's reach towards it, whose w is 0.
        public bool Touches(Vector3 center, Vector3 extents)
        {
            var distance = (_x * center.x + _y * center.y) + (_z * center.z + _w);
            var reach = (_reachX * extents.x + _reachY * extents.y) + _reachZ * extents.z;
            return !Vector128.LessThanAny(distance + reach, Lanes.Zero);
        }
    }
}
