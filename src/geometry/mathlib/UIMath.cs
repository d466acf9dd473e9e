using Lumwick.Platform.UI;

namespace Lumwick.Orvu.MathLib;

/// <summary>Interface rectangles seen through their camera: screen corners and positions within a rectangle.</summary>
public static class UIMath
{
    /// <summary>
    /// The rectangle's corners on the screen: lower left, upper left, upper right, lower right. Without a camera the rectangle
    /// lies on a screen-overlay canvas, whose world is the screen.
    /// </summary>
    public static Vector2[] GetUIPoints(RectTransform UIRect, Camera? UICamera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        UIRect.GetWorldCorners(corners);
        var points = new Vector2[4];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = ScreenSpace.FromWorld(corners[i], UICamera);
        }

        return points;
    }

    /// <summary>
    /// Whether a corner of the rectangle lies strictly within the camera's pixels, or the screen's without a camera.
    /// </summary>
    public static bool IsUIInScreen(RectTransform UIRect, Camera? UICamera)
    {
        var (width, height) = UICamera.IsAlive() ? (UICamera.PixelWidth, UICamera.PixelHeight) : (Screen.Width, Screen.Height);
        foreach (var point in GetUIPoints(UIRect, UICamera))
        {
            if (point.x > 0 && point.x < width && point.y > 0 && point.y < height)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Where a screen position lies in the frame of the element's lower and left edges: 0 to 1 inside an element that is not
    /// skewed, negative before its lower left corner. Nothing is clamped.
    /// </summary>
    public static Vector2 ScreenPositionToUV(Vector2 screenPosition, SceneNode targetUI, Camera? UICamera)
    {
        var rect = targetUI.Transform as RectTransform
            ?? throw new ArgumentException($"'{targetUI.Name}' is no interface element: it has no rectangle.", nameof(targetUI));
        var corners = GetUIPoints(rect, UICamera);
        var (p, eu, ev) = (screenPosition - corners[0], corners[3] - corners[0], corners[1] - corners[0]);
        return new Vector2(Along(p, eu), Along(p, ev));

        static float Along(Vector2 p, Vector2 edge)
        {
            var share = VectorMath.VectorProjection(p, edge).Magnitude / edge.Magnitude;
            return Vector2.Dot(p, edge) < 0 ? -share : share;
        }
    }
}
