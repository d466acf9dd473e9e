using Packed = System.Numerics.Vector4;

namespace Lumwick.Platform;

/// <summary>The six planes around what a camera can see.</summary>
internal readonly struct ViewFrustum
{
    private readonly Planes _planes;

    public ViewFrustum(in Matrix4x4 viewProjection)
    {
        var w = viewProjection.GetRow(3);
        for (var axis = 0; axis < 3; axis++)
        {
            _planes[2 * axis] = Pack(w + viewProjection.GetRow(axis));
            _planes[2 * axis + 1] = Pack(w - viewProjection.GetRow(axis));
        }
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Touches(in Bounds bounds)
    {
        var center = Pack(bounds.center) with { W = 1 };
        var extents = Pack(bounds.size) / 2;
        foreach (var plane in _planes)
        {
            if (Packed.Dot(plane, center) + Packed.Dot(Packed.Abs(plane), extents) < 0)
            {
                return false;
            }
        }

        return true;
    }

    private static Packed Pack(Vector4 v) => new(v.x, v.y, v.z, v.w);

    [System.Runtime.CompilerServices.InlineArray(6)]
    private struct Planes
    {
        private Packed _first;
    }
}
