namespace JQV.Impl.Audio;

/// <summary>The handle of one sound. That of a failed sound is disposed from the start; a disposed one does nothing.</summary>
public sealed class AudioPlaybackInfo : Aud.IAudioPlaybackInfo
{
    private AudioChannel? _channel;
    private AudioMonitor? _monitor;
    private Aud.IAudioCrossSceneMarker? _crossSceneMarker;

    internal AudioPlaybackInfo(string key, Exception exception) => (Key, Exception) = (key, exception);

    internal AudioPlaybackInfo(string key, AudioChannel channel, AudioSource source)
    {
        (Key, _channel, Source) = (key, channel, source);
        _monitor = source.Node.GetOrAddComponent<AudioMonitor>();
    }

    public event Action<Aud.IAudioPlaybackInfo>? PlaybackComplete;

    public string Key { get; }

    public Exception? Exception { get; }

    public Aud.IAudioChannel? Channel => _channel;

    public AudioSource? Source { get; private set; }

    public float Length => Source?.Clip?.Length ?? 0;

    public int Priority { get; internal init; }

    /// <summary>
    /// Without it an ended sound stays on its channel, and reports its end in every frame until it is restarted.
    /// </summary>
    public bool AutoDispose { get; set; } = true;

    public Aud.ReleasePolicy ReleasePolicy { get; set; }

    public bool IsLoaded => Source is not null;

    public bool Disposed => Source is null;

    public bool IsPlaying => Source?.IsPlaying ?? false;

    public float Volume
    {
        get => Source?.Volume ?? 0;
        set => Source?.Volume = value;
    }

    public bool Mute
    {
        get => Source?.Mute ?? false;
        set => Source?.Mute = value;
    }

    public bool Loop
    {
        get => Source?.Loop ?? false;
        set => Source?.Loop = value;
    }

    /// <summary>The audio output has changed, and the sound is to be taken up where it was.</summary>
    internal bool AudioJustReset { get; set; }

    /// <summary>Whether the source belongs to a preload, and not to the channel.</summary>
    internal bool SourceIsBorrowed { get; init; }

    public void Play(float delay = 0f) => _monitor?.Play(delay);

    public void Restart(float delay = 0f) => _monitor?.ReStart(delay);

    public void Pause(bool immediate = false) => _monitor?.Pause(immediate);

    public void UnPause() => _monitor?.UnPause();

    public void Stop(bool force = false, bool invokeCompleteEvent = true) => _monitor?.Stop(force, invokeCompleteEvent);

    public void MarkAsCrossSceneAudio()
    {
        if (_monitor is null || _crossSceneMarker is not null)
            return;

        _monitor.MarkAsCrossSceneAudio();
        _crossSceneMarker = _channel?.LoaderInUse as Aud.IAudioCrossSceneMarker;
        _crossSceneMarker?.MarkCrossScene(Key);
    }

    public void Dispose()
    {
        if (Source is not { } source)
            return;

        var (channel, monitor, marker) = (_channel!, _monitor!, _crossSceneMarker);
        (Source, _channel, _monitor, _crossSceneMarker, PlaybackComplete) = (null, null, null, null, null);
        monitor.Release();
        channel.Remove(this, source);
        marker?.UnmarkCrossScene(Key);
    }

    internal void Begin(Aud.PlayOptions options)
    {
        _monitor!.Begin(this, options);
        if (options.CrossScene)
            _monitor.MarkAsCrossSceneAudio();
    }

    internal void RaiseComplete() => PlaybackComplete.Raise(this);
}
