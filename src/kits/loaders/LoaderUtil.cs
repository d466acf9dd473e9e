using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>Places what a loader loaded under its container and sizes it against the container's rectangle.</summary>
public static partial class LoaderUtil
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>What a loader loads, and how it places it.</summary>
    public enum LoadType
    {
        /// <summary>A scene template, placed unsized.</summary>
        Template = 0,
        UITemplate = 1,
        Texture = 2,
        Sprite = 3,
        Audio = 4,
        Video = 5,

        /// <summary>A video whose colour and alpha stand side by side in each picture.</summary>
        VideoAlpha = 6,
    }

    public enum FillMode
    {
        /// <summary>Covers the container, keeping the proportions; what stands over is not cut.</summary>
        Fill = 0,

        /// <summary>As large as fits inside the container, keeping the proportions.</summary>
        Fit = 1,

        /// <summary>Takes the container's rectangle.</summary>
        Stretch = 2,

        /// <summary>Its natural size, in the middle.</summary>
        Center = 3,

        /// <summary>Its natural size, anchored and pivoted at the options' align value.</summary>
        Align = 4,
    }

    /// <summary>
    /// Sizes the content's rectangle against the container's. A container without a rectangle leaves it as it is.
    /// </summary>
    public static void ApplyFillMode(
        Transform? container, RectTransform rectTrans, FillMode fillMode, float width, float height, LoadOptions? options)
    {
        if (container.IfAlive() is not RectTransform box || fillMode is < FillMode.Fill or > FillMode.Align)
            return;

        switch (fillMode)
        {
            case FillMode.Stretch:
                (rectTrans.AnchorMin, rectTrans.AnchorMax, rectTrans.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
                rectTrans.Pivot = Middle;
                return;
            case FillMode.Align:
                var align = options?.alignValue ?? Middle;
                (rectTrans.AnchorMin, rectTrans.AnchorMax, rectTrans.Pivot) = (align, align, align);
                rectTrans.AnchoredPosition = Vector2.Zero;
                rectTrans.SizeDelta = new Vector2(width, height);
                return;
            case FillMode.Fill or FillMode.Fit:
                var size = box.SizeDelta;

                // Content without a width or a height has no proportions to keep; their ratio would size it as NaN.
                if (!(width > 0 && height > 0))
                {
                    (width, height) = (size.x, size.y);
                    break;
                }

                var ratio = width / height;
                var boxRatio = size.x / size.y;
                var keepHeight = fillMode == FillMode.Fill ? ratio >= boxRatio : ratio <= boxRatio;
                (width, height) = keepHeight ? (ratio * size.y, size.y) : (size.x, size.x / ratio);
                break;
        }

        rectTrans.SizeDelta = new Vector2(width, height);
        (rectTrans.AnchorMin, rectTrans.AnchorMax) = (Middle, Middle);
        rectTrans.Pivot = Middle;
    }

    /// <summary>Shows a texture in a new raw image under the container.</summary>
    public static SceneNode LoadIntoContainer(Transform container, Texture tex, LoadOptions? options)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(tex);
        var image = Place<RawImage>(container, "LoadedTexture", new Vector2(tex.Width, tex.Height), options);
        image.Texture = tex;
        return image.Node;
    }

    /// <summary>Shows a sprite in a new image under the container.</summary>
    public static SceneNode LoadIntoContainer(Transform container, Sprite sprite, LoadOptions? options)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(sprite);
        var image = Place<Image>(container, "LoadedSprite", sprite.Rect.size, options);
        image.Sprite = sprite;
        return image.Node;
    }

    /// <summary>Instantiates a template under the container; a UI template is sized by its preferred or authored size.</summary>
    public static SceneNode LoadIntoContainer(Transform container, SceneNode template, bool isUI, LoadOptions? options)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(template);
        var instance = template.Instantiate(container);
        instance.Transform.SetParent(container, keepWorldPose: false);
        if (!isUI || instance.Transform is not RectTransform rect)
            return instance;

        var size = new Vector2(Layouts.Measure(rect, Axis.Horizontal).Preferred, Layouts.Measure(rect, Axis.Vertical).Preferred);
        if (size.SqrMagnitude < 1e-10f)
            size = rect.SizeDelta;

        size = Scaled(size, options);
        ApplyFillMode(container, rect, options?.fillMode ?? FillMode.Fill, size.x, size.y, options);
        return instance;
    }

    /// <summary>
    /// Puts a video display under the container and sets its player from the options: the fill mode chooses the scale mode, the
    /// video's size is known with its metadata, and the first picture starts playing on a device that plays video well.
    /// </summary>
    public static SceneNode LoadIntoContainer(Transform container, MediaDisplay videoDisplay, LoadOptions options)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(videoDisplay);
        ArgumentNullException.ThrowIfNull(options);
        var player = videoDisplay.Player ?? throw new ArgumentException($"{videoDisplay.Node.Name} has no media player.",
            nameof(videoDisplay));
        var rect = videoDisplay.RectTransform;
        rect.SetParent(container, keepWorldPose: false);
        videoDisplay.ScaleMode = options.fillMode switch
        {
            FillMode.Fill => VideoScaleMode.ScaleAndCrop,
            FillMode.Fit => VideoScaleMode.ScaleToFit,
            _ => VideoScaleMode.StretchToFill,
        };
        var video = options.videoOptions;
        (player.AudioVolume, player.Loop) = (video?.volume ?? 0, video?.loop ?? true);
        player.Events += (_, kind) => OnVideoEvent(container, videoDisplay, options, kind);
        return videoDisplay.Node;
    }

    private static void OnVideoEvent(Transform container, MediaDisplay display, LoadOptions options, MediaPlayerEvent kind)
    {
        if (display.Player is not { } player)
            return;

        switch (kind)
        {
            case MediaPlayerEvent.MetaDataReady:
                var video = options.videoOptions;
                var size = video?.predefinedSize is { x: not 0 } or { y: not 0 } ? (Vector2)video.predefinedSize
                    : video is { useParentSize: true } && container.IfAlive() is RectTransform parent ? parent.SizeDelta
                    : new Vector2(player.VideoWidth, player.VideoHeight);
                size = Scaled(size, options);
                display.RectTransform.SizeDelta = size;
                ApplyFillMode(container, display.RectTransform, options.fillMode, size.x, size.y, options);
                break;
            case MediaPlayerEvent.FirstFrameReady when (Sys.Perf?.Overall ?? Sys.PerfLevel.None) >= Sys.PerfLevel.Average:
                player.Play();
                break;
        }
    }

    private static T Place<T>(Transform container, string name, Vector2 size, LoadOptions? options)
        where T : Graphic
    {
        var rect = RectTransform.Create(name, container);
        rect.SetParent(container, keepWorldPose: false);
        size = Scaled(size, options);
        ApplyFillMode(container, rect, options?.fillMode ?? FillMode.Fill, size.x, size.y, options);
        var graphic = rect.Node.AddComponent<T>();
        graphic.Maskable = options?.imageMaskable ?? true;
        graphic.RaycastTarget = options?.imageRaycastTarget ?? true;
        return graphic;
    }

    private static Vector2 Scaled(Vector2 size, LoadOptions? options) =>
        options is null ? size : new Vector2(size.x * options.sizeScale.x, size.y * options.sizeScale.y);

    /// <summary>How a loader places what it loaded.</summary>
    public sealed class LoadOptions
    {
        /// <summary>Kept for the author; placing does not use it.</summary>
        public Vector3 offset;
        public FillMode fillMode = FillMode.Fill;
        public bool imageRaycastTarget = true;
        public bool imageMaskable = true;
        public Vector2 alignValue = new(0.5f, 0.5f);
        public VideoOptions videoOptions = new();
        public Vector2 sizeScale = Vector2.One;
    }

    /// <summary>How a loaded video plays and is sized.</summary>
    public sealed class VideoOptions
    {
        public float volume;
        public bool loop = true;
        public bool useParentSize;
        public Vector2Int predefinedSize;
    }
}
