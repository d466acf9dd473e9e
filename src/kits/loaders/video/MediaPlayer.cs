namespace Lumwick.Orvu.Kits;

/// <summary>What a <see cref="MediaPlayer"/> tells its listeners.</summary>
public enum MediaPlayerEvent
{
    /// <summary>The video's size and length are known.</summary>
    MetaDataReady,
    ReadyToPlay,
    Started,

    /// <summary>The first picture can be shown; it stays shown until the video plays.</summary>
    FirstFrameReady,

    /// <summary>The video ended; a looping one never does.</summary>
    FinishedPlaying,

    /// <summary>The file could not be opened or decoded; <see cref="MediaPlayer.LastError"/> says why.</summary>
    Error,
}

/// <summary>How a video's pictures hold their alpha.</summary>
public enum AlphaPacking
{
    None,

    /// <summary>Each picture holds the colour in its left half and the alpha, as grey, in its right half.</summary>
    LeftRight,
}

/// <summary>What the player takes a video to be, since a file itself does not say whether it carries alpha.</summary>
public readonly record struct MediaHints(bool Transparent, AlphaPacking AlphaPacking);

/// <summary>
/// Plays a video file through the platform's video player and keeps its current picture in <see cref="Texture"/> for a
/// <see cref="MediaDisplay"/> to show. Events come on the frame thread, in a frame after the call that caused them.
/// </summary>
public sealed class MediaPlayer : SceneBehaviour
{
    private const string FileScheme = "file://";

    private VideoPlayer? _player;
    private bool _firstFrameDue;

    public event Action<MediaPlayer, MediaPlayerEvent>? Events;

    /// <summary>Taken for a file whose packing is not known otherwise, which is every file.</summary>
    public MediaHints FallbackMediaHints { get; set; }

    public float AudioVolume
    {
        get => Player.Volume;
        set => Player.Volume = value;
    }

    public bool Loop
    {
        get => Player.Loop;
        set => Player.Loop = value;
    }

    /// <summary>The file that is open, as a path.</summary>
    public string? MediaPath => Player.Url;

    /// <summary>The whole decoded picture, packed halves included; null until the first picture.</summary>
    public Texture2D? Texture => Player.Texture;

    /// <summary>The width of the picture shown: half the decoded width when colour and alpha stand side by side.</summary>
    public int VideoWidth => IsAlphaPacked ? Player.Width / 2 : Player.Width;

    public int VideoHeight => Player.Height;

    public bool HasMetaData => Player.IsPrepared;

    public bool IsPlaying => Player.IsPlaying;

    public bool IsAlphaPacked => FallbackMediaHints.AlphaPacking == AlphaPacking.LeftRight;

    public string? LastError { get; private set; }

    private VideoPlayer Player => _player ??= CreatePlayer();

    /// <summary>
    /// Opens a local file, given as a path or a "file://" URL, and plays it when asked to. False, with nothing opened, for a
    /// file that does not exist or a remote address.
    /// </summary>
    public bool OpenMedia(string path, bool autoPlay = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
            path = new Uri(path).LocalPath;

        if (!Path.IsPathFullyQualified(path) || !File.Exists(path))
            return false;

        var player = Player;
        player.Stop();
        (player.Url, LastError, _firstFrameDue) = (path, null, true);
        player.SendFrameReadyEvents = true;
        if (autoPlay)
            player.Play();
        else
            player.Prepare();

        return true;
    }

    public void Play() => Player.Play();

    public void Pause() => Player.Pause();

    /// <summary>Goes back to the first picture.</summary>
    public void Stop() => Player.Stop();

    protected override void OnDestroyed() => _player.IfAlive()?.Destroy();

    private VideoPlayer CreatePlayer()
    {
        var player = Node.AddComponent<VideoPlayer>();
        (player.RenderMode, player.PlayOnEnable) = (VideoRenderMode.TextureOnly, false);
        player.Prepared += _ =>
        {
            Raise(MediaPlayerEvent.MetaDataReady);
            Raise(MediaPlayerEvent.ReadyToPlay);
        };
        player.Started += _ => Raise(MediaPlayerEvent.Started);
        player.FrameReady += OnFrameReady;
        player.ReachedEnd += _ =>
        {
            if (!player.Loop)
                Raise(MediaPlayerEvent.FinishedPlaying);
        };
        player.Failed += (_, message) =>
        {
            LastError = message;
            Raise(MediaPlayerEvent.Error);
        };
        return player;
    }

    private void OnFrameReady(VideoPlayer player, long frame)
    {
        if (!_firstFrameDue)
            return;

        // Only the first picture is told of; the events stay off for the rest, which the display reads as it draws.
        (_firstFrameDue, player.SendFrameReadyEvents) = (false, false);
        Raise(MediaPlayerEvent.FirstFrameReady);
    }

    private void Raise(MediaPlayerEvent kind) => Events?.Invoke(this, kind);
}
