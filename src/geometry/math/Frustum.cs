namespace Tarnel.Math;

/// <summary>
/// A camera frustum in camera space, looking along +z: the width and height of its section at the near plane, and its depth
/// range. A negative width marks an orthographic frustum, whose section is the same at every depth.
/// </summary>
public unsafe struct Frustum
{
    private const int CornersPerDepth = 4;
    private const int PlaneCount = 6;

    public float width;
    public float height;
    public float near;
    public float far;

    public Frustum(float near, float far, float orthgraphicSize, float fieldOfView, float aspect, bool orthgraphic)
    {
        if (orthgraphic)
        {
            height = 2 * orthgraphicSize;
            width = -height * aspect;
        }
        else
        {
            height = 2 * near * MathF.Tan(fieldOfView * MathF.PI / 180 / 2);
            width = height * aspect;
        }

        (this.near, this.far) = (near, far);
    }

    public Frustum(Camera camera)
        : this(camera.NearClip, camera.FarClip, camera.OrthographicSize, camera.FieldOfView, camera.Aspect, camera.Orthographic)
    {
    }

    public static implicit operator Vector4(Frustum frustum) => new(frustum.width, frustum.height, frustum.near, frustum.far);

    public static implicit operator Frustum(Vector4 value) =>
        new() { width = value.x, height = value.y, near = value.z, far = value.w };

    /// <summary>The eight corners of the whole frustum, the near face first.</summary>
    public readonly NativeArray<Vector4> GetCorners(Allocator allocator)
    {
        var depths = stackalloc float[] { 0, far };
        return GetZSplitCorners(allocator, depths, 2, new Rect(0, 0, 1, 1));
    }

    public readonly NativeArray<Vector4> GetZSplitCorners(Allocator allocator, NativeArray<float> depths, Rect rect) =>
        GetZSplitCorners(allocator, depths.Pointer(), depths.Length, rect);

    /// <summary>Four corners for every depth, over the part <paramref name="rect"/> (0 .. 1) of the section.</summary>
    public readonly NativeArray<Vector4> GetZSplitCorners(Allocator allocator, float* depths, int length, Rect rect)
    {
        var corners = Core.NewArray<Vector4>(CornersPerDepth * length, allocator, NativeArrayOptions.UninitializedMemory);
        SetupZSplitCorners(corners.Pointer(), depths, length, rect);
        return corners;
    }

    /// <summary>
    /// Writes, for every depth (clamped to near .. far), the corners (x0, y0), (x1, y0), (x1, y1), (x0, y1) of the part
    /// <paramref name="rect"/> of the section at that depth.
    /// </summary>
    public readonly void SetupZSplitCorners(Vector4* corners, float* depths, int length, Rect rect)
    {
        for (var i = 0; i < length; i++)
        {
            var z = Scalar.Clamp(depths[i], near, far);
            var t = width >= 0 ? Scalar.Clamp01((z - near) / (far - near)) : 0;
            var (sectionWidth, sectionHeight) = Section(t);
            var x0 = (rect.x - 0.5f) * sectionWidth;
            var y0 = (rect.y - 0.5f) * sectionHeight;
            var x1 = x0 + rect.width * sectionWidth;
            var y1 = y0 + rect.height * sectionHeight;
            var quad = corners + CornersPerDepth * i;
            quad[0] = new Vector4(x0, y0, z, 1);
            quad[1] = new Vector4(x1, y0, z, 1);
            quad[2] = new Vector4(x1, y1, z, 1);
            quad[3] = new Vector4(x0, y1, z, 1);
        }
    }

    /// <summary>
    /// The six inward planes (left, right, bottom, top, near, far) of the part <paramref name="rect"/>, moved by the transform.
    /// </summary>
    public readonly void GetCullingPlanes(Plane* planes, in Matrix4x4 transform, Rect rect)
    {
        var corners = stackalloc Vector4[2 * CornersPerDepth];
        var depths = stackalloc float[] { near, far };
        SetupZSplitCorners(corners, depths, 2, rect);
        Geometry.Unsafe.SetupPlane(corners, planes);
        for (var i = 0; i < PlaneCount; i++)
            planes[i] = transform.MultiplyPlane(planes[i]);
    }

    /// <summary>The same planes as (normal x, y, z, distance).</summary>
    public readonly NativeArray<Vector4> GetCullingPlanes(Allocator allocator, in Matrix4x4 transform, Rect rect)
    {
        var planes = Core.NewArray<Vector4>(PlaneCount, allocator, NativeArrayOptions.UninitializedMemory);
        GetCullingPlanes((Plane*)planes.Pointer(), transform, rect);
        return planes;
    }

    /// <summary>The cluster of a camera-space point in a grid of the given size; depth slices are linear.</summary>
    public readonly Vector3Int GetClusterIndex(Vector3 posCameraSpace, Vector3Int clusterDimension)
    {
        var z = Scalar.Clamp(posCameraSpace.z, near, far);
        var t = float.IsNaN(width) ? 0 : Scalar.Clamp01((z - near) / (far - near));
        var (sectionWidth, sectionHeight) = Section(t);
        var x = Scalar.FloorToInt((posCameraSpace.x + sectionWidth / 2) * clusterDimension.x / sectionWidth);
        var y = Scalar.FloorToInt((posCameraSpace.y + sectionHeight / 2) * clusterDimension.y / sectionHeight);
        var slice = Scalar.FloorToInt((z - near) * clusterDimension.z / (far - near));
        return new Vector3Int(
            Scalar.Clamp(x, 0, clusterDimension.x - 1),
            Scalar.Clamp(y, 0, clusterDimension.y - 1),
            Scalar.Clamp(slice, 0, clusterDimension.z - 1));
    }

    private readonly (float Width, float Height) Section(float t)
    {
        var scale = 1 + (far / near - 1) * t;
        return (MathF.Abs(width) * scale, height * scale);
    }
}
