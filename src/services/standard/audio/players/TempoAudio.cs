namespace JQV.Impl.Audio;

/// <summary>One sound that reports its beats or bars, at most one in a frame. The player ends with the sound.</summary>
public sealed class TempoAudio : SceneBehaviour, Aud.ITempoAudioPlaybackInfo
{
    private const float OutputLatencySeconds = 0.06f;
    private const float SeekLeadSeconds = 0.01f;
    private const float CurrentPosition = -1f;

    private Aud.IAudioPlaybackInfo? _currentAudio;
    private int _beatsPerBar;
    private float _triggerTime;
    private float _lastTime;
    private float _lastPosition;

    public event Action<int>? OnTempo;

    public event Action<Aud.IAudioPlaybackInfo>? PlaybackComplete
    {
        add => _currentAudio?.PlaybackComplete += value;
        remove => _currentAudio?.PlaybackComplete -= value;
    }

    public string Key { get; private set; } = "";

    public bool Disposed { get; private set; }

    public Aud.ReleasePolicy ReleasePolicy { get; set; }

    public Aud.IAudioChannel? Channel => _currentAudio?.Channel;

    public float Length => _currentAudio?.Length ?? 0;

    public AudioSource? Source => _currentAudio?.Source;

    public int Priority => _currentAudio?.Priority ?? 0;

    public bool IsLoaded => _currentAudio?.IsLoaded ?? false;

    public Exception? Exception => _currentAudio?.Exception;

    public bool IsPlaying => _currentAudio?.IsPlaying ?? false;

    public bool AutoDispose
    {
        get => _currentAudio?.AutoDispose ?? false;
        set => _currentAudio?.AutoDispose = value;
    }

    public float Volume
    {
        get => _currentAudio?.Volume ?? 1;
        set => _currentAudio?.Volume = value;
    }

    public bool Mute
    {
        get => _currentAudio?.Mute ?? false;
        set => _currentAudio?.Mute = value;
    }

    public bool Loop
    {
        get => _currentAudio?.Loop ?? false;
        set => _currentAudio?.Loop = value;
    }

    /// <summary>Has the beat or bar that runs at that time reported next.</summary>
    /// <param name="time">In seconds; -1 for the sound's position.</param>
    public void SyncTempo(float time = CurrentPosition)
    {
        if (Source is { } source)
            SyncTime(time == CurrentPosition ? source.Position : time, offset: 1);
    }

    /// <summary>Seeks to a number of beats or bars, counting each beat as one second whatever the tempo.</summary>
    public void Goto(int number, Aud.TempoType mode)
    {
        float seconds = mode == Aud.TempoType.EveryBar ? number * _beatsPerBar : number;
        Source?.Position = seconds - SeekLeadSeconds;
        SyncTime(seconds, offset: 1);
    }

    /// <summary>Takes the event <paramref name="offset"/> before that of time <paramref name="t"/> as the last one.</summary>
    public void SyncTime(float t, int offset)
    {
        _lastTime = _triggerTime * ((int)(t / _triggerTime) - offset);
        _lastPosition = Source?.Position ?? 0;
    }

    public void MarkAsCrossSceneAudio() => _currentAudio?.MarkAsCrossSceneAudio();

    public void Play(float delay = 0f) => _currentAudio?.Play(delay);

    public void Pause(bool immediate = false) => _currentAudio?.Pause(immediate);

    public void UnPause() => _currentAudio?.UnPause();

    public void Stop(bool force = false, bool invokeCompleteEvent = true) => _currentAudio?.Stop(force, invokeCompleteEvent);

    public void Restart(float delay = 0f) => _currentAudio?.Restart(delay);

    public void Dispose()
    {
        Disposed = true;
        _currentAudio?.Dispose();
        _currentAudio = null;
        Node.Destroy();
    }

    internal static TempoAudio Create(Aud.IAudioPlaybackInfo audio, float bpm, int meterType, Aud.TempoType tempoMode)
    {
        var player = new SceneNode(nameof(TempoAudio)).AddComponent<TempoAudio>();
        (player._currentAudio, player.Key, player._beatsPerBar) = (audio, audio.Key, meterType);
        player._triggerTime = (tempoMode == Aud.TempoType.EveryBar ? meterType : 1) * TimeSpan.SecondsPerMinute / bpm;
        return player;
    }

    protected override void OnFrame()
    {
        if (Source is not { } source)
        {
            Dispose();
            return;
        }

        // The count starts over with a sound that has looped or been restarted.
        var heard = source.Position - OutputLatencySeconds;
        if (source.Position < _lastPosition)
            SyncTime(heard, offset: 0);

        _lastPosition = source.Position;
        if (!source.IsPlaying || heard - _lastTime < _triggerTime)
            return;

        SyncTime(heard, offset: 0);
        OnTempo.Raise((int)(heard / _triggerTime));
    }
}
