namespace Story;

/// <summary>The back-end of a story's players.</summary>
public enum PlayMode
{
    /// <summary>The engine's video player, drawn on a camera's far plane.</summary>
    VideoPlayer = 0,

    /// <summary>A video plug-in's player, shown by its display component on the interface.</summary>
    MediaPlayer = 1,
}
