using System.Runtime.Loader;
using Tarnel.Math;

namespace Tarnel;

/// <summary>Receives the debug lines of <see cref="GizmosHelper"/>; a tool that shows them installs one.</summary>
public interface IDebugLines
{
    void DrawLine(Vector3 from, Vector3 to, Color color);
}

/// <summary>Debug drawings of a camera frustum, a box and a 2D triangle. Without <see cref="Lines"/> they draw nothing.</summary>
public static class GizmosHelper
{
    static GizmosHelper()
    {
        Engine.Stopped += static () => (Lines, Color) = (null, Color.White);
        Engine.ReleasingCode += static code =>
        {
            if (Lines is not null && AssemblyLoadContext.GetLoadContext(Lines.GetType().Assembly) == code)
                Lines = null;
        };
    }

    /// <summary>Where the lines go; forgotten when the engine stops or when the code that installed them is released.</summary>
    public static IDebugLines? Lines { get; set; }

    /// <summary>The colour of the next line.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>
    /// The near rectangle in red, the edges from near to far in green and the far rectangle in blue, which stays the colour.
    /// <paramref name="direction"/> and <paramref name="up"/> must be unit and orthogonal.
    /// </summary>
    public static void Draw(
        Vector3 position, Vector3 direction, Vector3 up, bool ortho, float fovSize, float nearClipDistance,
        float farClipDistance, float aspect)
    {
        var side = Vector3.Cross(up, direction);
        var nearHalfHeight = ortho ? fovSize : MathF.Tan(fovSize / 2 * Scalar.DegToRad) * nearClipDistance;
        var farHalfHeight = ortho ? fovSize : nearHalfHeight * farClipDistance / nearClipDistance;
        Span<Vector3> near = stackalloc Vector3[4];
        Span<Vector3> far = stackalloc Vector3[4];
        Rectangle(near, position + direction * nearClipDistance, side, up, nearHalfHeight * aspect, nearHalfHeight);
        Rectangle(far, position + direction * farClipDistance, side, up, farHalfHeight * aspect, farHalfHeight);

        Color = new Color(1, 0, 0, 1);
        Loop(near);
        Color = new Color(0, 1, 0, 1);
        for (var i = 0; i < 4; i++)
            Line(near[i], far[i]);

        Color = new Color(0, 0, 1, 1);
        Loop(far);
    }

    /// <summary>The three edges of the triangle at z = 0, in the current colour.</summary>
    public static void Draw(Triangle2D triangle)
    {
        Line(triangle.A, triangle.B);
        Line(triangle.B, triangle.C);
        Line(triangle.C, triangle.A);
    }

    /// <summary>The twelve edges of an axis-aligned box, in the current colour.</summary>
    public static void DrawWireCube(Vector3 center, Vector3 size)
    {
        var half = size / 2;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            corners[i] = center + new Vector3((i & 1) == 0 ? -half.x : half.x, (i & 2) == 0 ? -half.y : half.y,
                (i & 4) == 0 ? -half.z : half.z);
        }

        // Corners that differ in one bit share an edge.
        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                    Line(corners[i], corners[i | bit]);
            }
        }
    }

    private static void Rectangle(Span<Vector3> corners, Vector3 center, Vector3 side, Vector3 up, float halfWidth,
        float halfHeight)
    {
        corners[0] = center - side * halfWidth - up * halfHeight;
        corners[1] = center + side * halfWidth - up * halfHeight;
        corners[2] = center + side * halfWidth + up * halfHeight;
        corners[3] = center - side * halfWidth + up * halfHeight;
    }

    private static void Loop(ReadOnlySpan<Vector3> corners)
    {
        for (var i = 0; i < corners.Length; i++)
            Line(corners[i], corners[(i + 1) % corners.Length]);
    }

    private static void Line(Vector3 from, Vector3 to) => Lines?.DrawLine(from, to, Color);
}
