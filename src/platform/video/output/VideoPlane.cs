namespace Lumwick.Platform;

/// <summary>A video player's picture on a camera's far or near plane.</summary>
internal sealed class VideoPlane(VideoPlayer player, VideoDisplay display) : ICameraPlane
{
    public CameraPlaneDepth Depth { get; set; }

    public void Record(CommandList commands, Camera camera)
    {
        var area = camera.PixelRect;
        if (player.Texture is { } picture && area.height > 0)
            display.Record(commands, picture, area.width / area.height, player.AspectRatio);
    }
}
