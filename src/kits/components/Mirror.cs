/*
 * Rewrites a graphic's triangles each time its mesh is built, in ModifyMesh. For simple and sliced
 * images, and for graphics that are not images, it squeezes the vertices towards the lower-left
 * part of the rectangle and then appends reflected copies, so the vertex count doubles or, for a
 * quarter, grows fourfold. Tiled images keep their vertices and only have texture coordinates
 * flipped in odd columns or rows. Other image types pass through unchanged.
 */
using System.Runtime.InteropServices;
using Lumwick.Platform.UI;

namespace Common;

/// <summary>
/// Shows a graphic's picture twice, mirrored about the middle of its rectangle across or up, or four times: the sprite is
/// one half or one quarter of a symmetric picture. A tiled image instead shows every second column and/or row mirrored.
/// </summary>
public sealed class Mirror : MeshEffect
{
    /// <summary>
    /// The square of a distance of 0.00001, in the units of the mesh.
    /// </summary>
    private const float DegenerateSquaredDistance = 1e-10f;

    [Authored] private MirrorType m_MirrorType;

    private RectTransform? _rectTransform;

    /// <summary>Which half or quarter the sprite fills; the mirror images fill the rest.</summary>
    public enum MirrorType
    {
        /// <summary>The sprite on the left half, its mirror image on the right.</summary>
        Horizontal,

        /// <summary>The sprite on the lower half, its mirror image above.</summary>
        Vertical,

        /// <summary>The sprite on the lower-left quarter, mirror images in the other three.</summary>
        Quarter,
    }

    public RectTransform rectTransform => _rectTransform ??= (RectTransform)Transform;

    public MirrorType mirrorType
    {
        get => m_MirrorType;
        set
        {
            if (value == m_MirrorType)
                return;

            m_MirrorType = value;
            // The mirroring is baked into the mesh, so a new type shows only once the mesh is
            // built again.
            Graphic?.MarkMeshDirty();
        }
    }

    private bool Across => m_MirrorType is MirrorType.Horizontal or MirrorType.Quarter;

    private bool Up => m_MirrorType is MirrorType.Vertical or MirrorType.Quarter;

    /// <summary>Sizes the rectangle to the sprite's halves or quarters put together.</summary>
    public void SetNativeSize()
    {
        if (Graphic is not Image { Sprite: { } sprite } image)
            return;

        // From pixels to rectangle units: a sprite 100 pixels wide at 2 pixels per unit is 50
        // wide, and Horizontal makes the rectangle 100.
        var (w, h) = (sprite.Rect.width / image.PixelsPerUnit, sprite.Rect.height / image.PixelsPerUnit);
        // With both anchors in one place, SizeDelta is the whole size and not an addition to the
        // parent's stretch.
        rectTransform.AnchorMax = rectTransform.AnchorMin;
        rectTransform.SizeDelta = m_MirrorType switch
        {
            MirrorType.Horizontal => new Vector2(2 * w, h),
            MirrorType.Vertical => new Vector2(w, 2 * h),
            _ => new Vector2(2 * w, 2 * h),
        };
        Graphic.MarkMeshDirty();
    }

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActiveAndEnabled)
            return;

        // The list is pooled, so it goes back only after AddTriangles has read the span over its
        // storage.
        var verts = ListPool<UIVertex>.Get();
        mesh.GetTriangles(verts);
        switch (Graphic)
        {
            case Image { Type: ImageType.Simple }:
                DrawSimple(verts, verts.Count);
                break;
            case Image { Type: ImageType.Sliced } image:
                DrawSliced(image, verts, verts.Count);
                break;
            case Image { Type: ImageType.Tiled } image:
                DrawTiled(image, verts);
                break;
            case Image:
                break;
            default:
                DrawSimple(verts, verts.Count);
                break;
        }

        mesh.Clear();
        mesh.AddTriangles(CollectionsMarshal.AsSpan(verts));
        ListPool<UIVertex>.Recycle(verts);
    }

    /// <summary>
    /// Moves each vertex halfway to the left or lower edge. With r.x at -50 and a width of 100, the
    /// right edge at 50 lands on the middle, 0, and the left edge stays at -50; the copies then
    /// fill 0 to 50.
    /// </summary>
    private void DrawSimple(List<UIVertex> verts, int count)
    {
        var r = rectTransform.Rect;
        for (var i = 0; i < count; i++)
        {
            var vertex = verts[i];
            if (Across)
                vertex.Position.x = (r.x + vertex.Position.x) * 0.5f;

            if (Up)
                vertex.Position.y = (r.y + vertex.Position.y) * 0.5f;

            verts[i] = vertex;
        }

        Mirrored(r, verts, count);
    }

    /// <summary>
    /// The list must hold exactly count vertices, since the copies are appended at its end and the
    /// second pass of a quarter reads the first 2 * count. That pass mirrors the originals and
    /// their copies together: 6 vertices become 12, then 24.
    /// </summary>
    private void Mirrored(Rect r, List<UIVertex> verts, int count)
    {
        switch (m_MirrorType)
        {
            case MirrorType.Horizontal:
                ExtendCapacity(verts, count);
                MirrorVerts(r, verts, count, isHorizontal: true);
                break;
            case MirrorType.Vertical:
                ExtendCapacity(verts, count);
                MirrorVerts(r, verts, count, isHorizontal: false);
                break;
            default:
                ExtendCapacity(verts, 3 * count);
                MirrorVerts(r, verts, count, isHorizontal: true);
                MirrorVerts(r, verts, 2 * count, isHorizontal: false);
                break;
        }
    }

    private void DrawSliced(Image image, List<UIVertex> verts, int count)
    {
        // Without a border there are no slices to treat apart, so the whole picture is squeezed
        // evenly.
        if (image.Sprite is not { Border: var border } || border == Vector4.Zero)
        {
            DrawSimple(verts, count);
            return;
        }

        var r = rectTransform.Rect;
        var b = GetAdjustedBorders(image, r);
        var (cx, cy) = (r.x + r.width / 2, r.y + r.height / 2);
        for (var i = 0; i < count; i++)
        {
            var vertex = verts[i];
            if (Across)
                vertex.Position.x = SlicedScale(vertex.Position.x, r.x, r.width, b.x, cx);

            if (Up)
                vertex.Position.y = SlicedScale(vertex.Position.y, r.y, r.height, b.y, cy);

            verts[i] = vertex;
        }

        // Collapsed triangles go before the mirroring, so that they are not copied and the list
        // ends at the count passed on.
        Mirrored(r, verts, SliceExcludeVerts(verts, count));
    }

    /// <summary>
    /// Leaves a value below the border and moves others halfway to the start. With start -50,
    /// length 100 and border 10, -40 stays, 40 becomes -5 and 50 becomes 0.
    /// </summary>
    private static float SlicedScale(float value, float start, float length, float border, float middle)
    {
        // A border wider than half the rectangle would cross the mirror line, so what lies beyond
        // is pressed onto the middle. Triangles wholly there lose their width, and
        // SliceExcludeVerts drops them.
        if (length / 2 < border && value >= middle)
            return middle;

        return value >= border ? (start + value) * 0.5f : value;
    }

    private void DrawTiled(Image image, List<UIVertex> verts)
    {
        if (image.Sprite is not { } sprite || verts.Count < 3)
            return;

        var r = rectTransform.Rect;
        var inner = image.InnerUv;
        var (tw, th) = (sprite.Rect.width / image.PixelsPerUnit, sprite.Rect.height / image.PixelsPerUnit);
        for (var i = 0; i + 2 < verts.Count; i += 3)
        {
            var (a, b, c) = (verts[i], verts[i + 1], verts[i + 2]);
            // A corner may lie on the line between two tiles, but the centre lies inside one, so
            // it decides the column and row.
            var cx = GetCenter(a.Position.x, b.Position.x, c.Position.x);
            var cy = GetCenter(a.Position.y, b.Position.y, c.Position.y);
            // With r.x at 0 and tiles 50 wide, a centre at 25 is in column 0 and stays; one at 75
            // is in column 1 and is flipped.
            if (Across && (int)MathF.Floor((cx - r.x) / tw) % 2 == 1)
            {
                a.Uv = GetOverturnUV(a.Uv, inner.XMin, inner.XMax, true);
                b.Uv = GetOverturnUV(b.Uv, inner.XMin, inner.XMax, true);
                c.Uv = GetOverturnUV(c.Uv, inner.XMin, inner.XMax, true);
            }

            if (Up && (int)MathF.Floor((cy - r.y) / th) % 2 == 1)
            {
                a.Uv = GetOverturnUV(a.Uv, inner.YMin, inner.YMax, false);
                b.Uv = GetOverturnUV(b.Uv, inner.YMin, inner.YMax, false);
                c.Uv = GetOverturnUV(c.Uv, inner.YMin, inner.YMax, false);
            }

            (verts[i], verts[i + 1], verts[i + 2]) = (a, b, c);
        }
    }

    /// <summary>The sprite's border in units of the rectangle, shrunk in proportion where the two sides would overlap.</summary>
    private static Vector4 GetAdjustedBorders(Image image, Rect r)
    {
        var b = image.Sprite!.Border / image.PixelsPerUnit;
        var across = b.x + b.z;
        // The test for 0 keeps a borderless side from dividing zero by zero when the width is
        // negative. Borders of 60 and 30 in a width of 45 shrink to 30 and 15.
        if (across != 0 && across > r.width)
            (b.x, b.z) = (b.x * r.width / across, b.z * r.width / across);

        var up = b.y + b.w;
        if (up != 0 && up > r.height)
            (b.y, b.w) = (b.y * r.height / up, b.w * r.height / up);

        return b;
    }

    /// <summary>
    /// Grows the storage once, ahead of the many Add calls.
    /// </summary>
    private static void ExtendCapacity(List<UIVertex> verts, int addCount)
    {
        if (verts.Capacity < verts.Count + addCount)
            verts.Capacity = verts.Count + addCount;
    }

    /// <summary>
    /// Appends a mirrored copy of each of the first <paramref name="n"/> vertices, with the same texture coordinates.
    /// </summary>
    private static void MirrorVerts(Rect r, List<UIVertex> verts, int n, bool isHorizontal)
    {
        // Runs to n and not to the list's count, which grows with each Add. In a rectangle from 0
        // to 100, a vertex at 20 gets a copy at 80.
        for (var i = 0; i < n; i++)
        {
            var vertex = verts[i];
            if (isHorizontal)
                vertex.Position.x = 2 * (r.x + r.width / 2) - vertex.Position.x;
            else
                vertex.Position.y = 2 * (r.y + r.height / 2) - vertex.Position.y;

            verts.Add(vertex);
        }
    }

    /// <summary>
    /// Drops triangles with two corners in one place, filling each gap with the last triangle; returns the count left.
    /// </summary>
    private static int SliceExcludeVerts(List<UIVertex> verts, int count)
    {
        var i = 0;
        while (i + 2 < count)
        {
            if (!IsDegenerate(verts[i].Position, verts[i + 1].Position, verts[i + 2].Position))
            {
                i += 3;
                continue;
            }

            // The index stays put, because the triangle moved in has not been tested yet. With 9
            // vertices and the first triangle collapsed, vertices 6 to 8 move to 0 to 2 and the
            // count falls to 6.
            count -= 3;
            (verts[i], verts[i + 1], verts[i + 2]) = (verts[count], verts[count + 1], verts[count + 2]);
        }

        verts.RemoveRange(count, verts.Count - count);
        return count;
    }

    private static bool IsDegenerate(Vector3 a, Vector3 b, Vector3 c) =>
        (a - b).SqrMagnitude < DegenerateSquaredDistance || (b - c).SqrMagnitude < DegenerateSquaredDistance
        || (a - c).SqrMagnitude < DegenerateSquaredDistance;

    /// <summary>
    /// The middle of the extent, not the mean: corners at 0, 0 and 50 give 25, so both triangles of
    /// a tile's quad get the same centre.
    /// </summary>
    private static float GetCenter(float a, float b, float c) => (MathF.Max(a, MathF.Max(b, c))
        + MathF.Min(a, MathF.Min(b, c))) * 0.5f;

    /// <summary>
    /// Reflects within the range: from 0.2 to 0.6, a coordinate of 0.3 becomes 0.5, so a tile cut
    /// short starts from the mirrored edge.
    /// </summary>
    private static Vector2 GetOverturnUV(Vector2 uv, float start, float end, bool isHorizontal) =>
        isHorizontal ? new Vector2(start + end - uv.x, uv.y) : new Vector2(uv.x, start + end - uv.y);
}
