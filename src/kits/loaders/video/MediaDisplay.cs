using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>How a <see cref="MediaDisplay"/> fits the video's picture into its rectangle.</summary>
public enum VideoScaleMode
{
    /// <summary>Takes the whole rectangle, whatever the proportions.</summary>
    StretchToFill,

    /// <summary>Covers the rectangle, keeping the proportions, and cuts off what stands over.</summary>
    ScaleAndCrop,

    /// <summary>As large as fits whole inside the rectangle, keeping the proportions.</summary>
    ScaleToFit,
}

/// <summary>
/// A canvas graphic that shows a <see cref="MediaPlayer"/>'s picture. For a video whose alpha stands beside its colour it takes
/// a material of <see cref="PackedAlphaShaderName"/>, which puts the two halves together.
/// </summary>
public sealed class MediaDisplay : Graphic
{
    public const string PackedAlphaShaderName = "UI/Video Packed Alpha";
    private const string PackedAlphaFile = "VideoPackedAlpha.shader";

    private MediaPlayer? _player;
    private Texture? _drawn;

    /// <summary>The shader that shows left-right packed alpha; parsed on first use.</summary>
    public static Shader PackedAlphaShader => Shader.Find(PackedAlphaShaderName) ?? Shader.Parse(ReadSource(), PackedAlphaFile);

    public MediaPlayer? Player
    {
        get => _player.IfAlive();
        set
        {
            if (_player == value)
                return;

            _player?.Events -= OnPlayerEvent;
            _player = value;
            _player?.Events += OnPlayerEvent;
            MarkMeshDirty();
        }
    }

    [Authored]
    public VideoScaleMode ScaleMode
    {
        get;
        set
        {
            field = value;
            MarkMeshDirty();
        }
    } = VideoScaleMode.ScaleToFit;

    public override Texture? MainTexture => Player?.Texture;

    protected override void OnLateFrame()
    {
        // The player makes its picture texture when the first picture arrives; the mesh is sized for the video then.
        if (MainTexture != _drawn)
        {
            _drawn = MainTexture;
            MarkMeshDirty();
        }
    }

    protected override void PopulateMesh(UIMesh mesh)
    {
        var box = RectTransform.Rect;
        var (width, height) = Player is { HasMetaData: true } player ? (player.VideoWidth, player.VideoHeight) : (0, 0);
        if (width <= 0 || height <= 0 || ScaleMode == VideoScaleMode.StretchToFill || box.width <= 0 || box.height <= 0)
        {
            mesh.AddQuad(box, Color, WholeTexture);
            return;
        }

        var fit = Math.Min(box.width / width, box.height / height);
        var cover = Math.Max(box.width / width, box.height / height);
        if (ScaleMode == VideoScaleMode.ScaleToFit)
        {
            var size = new Vector2(width * fit, height * fit);
            mesh.AddQuad(new Rect(box.center - size / 2, size), Color, WholeTexture);
            return;
        }

        // The part of the picture that the rectangle shows, in the middle of it.
        var shown = new Vector2(box.width / (width * cover), box.height / (height * cover));
        mesh.AddQuad(box, Color, new Rect((Vector2.One - shown) / 2, shown));
    }

    protected override void OnDestroyed() => Player = null;

    private static string ReadSource()
    {
        using var stream = typeof(MediaDisplay).Assembly.GetManifestResourceStream(PackedAlphaFile)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private void OnPlayerEvent(MediaPlayer player, MediaPlayerEvent kind)
    {
        if (kind == MediaPlayerEvent.MetaDataReady)
            MarkMeshDirty();
    }
}
