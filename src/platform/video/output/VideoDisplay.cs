namespace Lumwick.Platform;

/// <summary>Draws a picture over the bound viewport through the video display shader, sized by an aspect rule.</summary>
internal sealed class VideoDisplay : IDisposable
{
    private const string ShaderName = "Hidden/VideoDisplay";
    private static readonly PropertyId Rectangle = "_VideoRect";

    private Material? _material;

    public static Shader Shader => Shader.Find(ShaderName) ?? Shader.Parse(ReadSource(), "VideoDisplay.shader");

    /// <summary>
    /// The rectangle's half size and centre in clip space, for a picture and a target of those widths over heights.
    /// </summary>
    public static Vector4 Place(float pictureAspect, float targetAspect, VideoAspectRatio rule)
    {
        var widthFirst = rule switch
        {
            VideoAspectRatio.FitWidth => true,
            VideoAspectRatio.FitHeight => false,
            VideoAspectRatio.FitOutside => pictureAspect < targetAspect,
            _ => pictureAspect >= targetAspect,
        };

        return widthFirst ? new Vector4(1, targetAspect / pictureAspect, 0, 0) : new Vector4(pictureAspect / targetAspect, 1, 0,
            0);
    }

    public void Record(CommandList commands, Texture picture, float targetAspect, VideoAspectRatio rule)
    {
        if (!_material.IsAlive())
            _material = new Material(Shader) { Name = "Video" };

        _material.MainTexture = picture;
        _material.SetVector(Rectangle, Place((float)picture.Width / picture.Height, targetAspect, rule));
        commands.DrawMesh(Primitives.Quad, Matrix4x4.Identity, _material);
    }

    public void Dispose() => _material?.DestroyNow();

    private static string ReadSource()
    {
        using var stream = typeof(VideoDisplay).Assembly.GetManifestResourceStream("VideoDisplay.shader")!;
        return new StreamReader(stream).ReadToEnd();
    }
}
