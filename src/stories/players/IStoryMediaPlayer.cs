namespace Story;

/// <summary>What a video plug-in's player reports to its listeners.</summary>
public enum MediaPlayerEvent
{
    Started,
    FirstFrameReady,
    FinishedPlaying,

    /// <summary>Any other event, errors among them; the story ignores them.</summary>
    Other,
}

/// <summary>
/// The player of a video plug-in, as the story's players use it. The system brings no plug-in: a caller that has one sets
/// <see cref="VideoPlayerManager.MediaPlayerFactory"/>, <see cref="VideoPlayerManager.DisplaySurface"/> and the play mode.
/// </summary>
public interface IStoryMediaPlayer
{
    SceneNode Node { get; }

    bool IsPlaying { get; }

    double CurrentTime { get; }

    double Duration { get; }

    double FrameRate { get; }

    float AudioVolume { get; set; }

    event Action<IStoryMediaPlayer, MediaPlayerEvent, int>? Events;

    /// <summary>Opens an absolute path or address, without playing it.</summary>
    void OpenMedia(string path);

    void CloseMedia();

    void Play();

    void Pause();

    void Stop();

    void SeekFast(double seconds);

    void RemoveAllListeners();
}

/// <summary>The interface element of a video plug-in that shows one of its players.</summary>
public interface IStoryMediaDisplay
{
    SceneNode Node { get; }

    IStoryMediaPlayer? Player { get; set; }
}
