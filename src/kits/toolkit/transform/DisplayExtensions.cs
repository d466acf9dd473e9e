using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

public static class CameraExtension
{
    /// <summary>
    /// Renders the camera once into a screen-sized target and gives the pixels of the rectangle as a new texture.
    /// </summary>
    public static Texture2D CaptureCamera(this Camera camera, Rect rect)
    {
        var target = new RenderTexture(Screen.Width, Screen.Height);
        var previous = camera.TargetTexture;
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            var area = new RectInt((int)rect.x, (int)rect.y, (int)rect.width, (int)rect.height);
            return Graphics.ReadPixels(target, area);
        }
        finally
        {
            camera.TargetTexture = previous;
            target.Destroy();
        }
    }
}

public static class ColorExtension
{
    /// <summary>The colour of a "#rgb", "#rrggbb" or "#rrggbbaa" text; opaque black when it is none.</summary>
    public static Color HtmlStringToColor(this string text) => Color.TryParseHex(text, out var color) ? color : Color.Black;
}

public static class LightmapExtension
{
    public static void SetAmbientLightHTMLStringColor(this string text) => RenderSettings.AmbientLight = text.HtmlStringToColor();
}

public static class ImageExtension
{
    public static Image FillAmount(this Image image, float amount)
    {
        image.FillAmount = amount;
        return image;
    }
}

/// <summary>A graphic that draws nothing but catches the pointer over its whole rectangle.</summary>
public sealed class Empty4Raycast : Graphic
{
    protected override void PopulateMesh(UIMesh mesh)
    {
    }
}

/// <summary>
/// A graphic that draws nothing and takes a pointer only where the 2D polygon collider on its node holds the point under it.
/// </summary>
public sealed class UIPolygon : Image
{
    private PolygonCollider2D? _polygon;

    public override bool IsHit(Vector2 screenPoint, Camera? camera)
    {
        _polygon ??= Node.GetComponent<PolygonCollider2D>();
        if (_polygon is null || !base.IsHit(screenPoint, camera))
            return false;

        var world = camera.IsAlive() ? camera.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y,
            0)) : (Vector3)screenPoint;
        return _polygon.Contains(world);
    }

    protected override void PopulateMesh(UIMesh mesh)
    {
    }
}
