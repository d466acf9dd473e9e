namespace JQV.Impl.Audio;

/// <summary>Plays tracks in step from its first frame on, and cross-fades to the one that is to be heard.</summary>
/// <remarks>Its load state, looping and playing state are those of its tracks.</remarks>
public sealed class MultiTrackAudio : SceneBehaviour, Aud.IAudioMultiTrack
{
    private static readonly Action<Aud.IAudioPlaybackInfo> PauseTrack = track => track.Pause(immediate: true);
    private static readonly Action<Aud.IAudioPlaybackInfo> StopTrack = track => track.Stop(force: true);

    private readonly List<Aud.IAudioPlaybackInfo> _tracks = [];
    private SoundList? _sounds;
    private Aud.MultiTrackOptions _options = new();
    private Action<Aud.IAudioPlaybackInfo>? _afterFade;
    private float _currentFadeTime;
    private int _currentTrackIndex;
    private PlayState _state;

    private enum PlayState
    {
        NotPlaying,
        Playing,

        /// <summary>Fading to silence, or paused or stopped after such a fade.</summary>
        Stopping,
    }

    public bool Disposed { get; private set; }

    /// <summary>Whether it has tracks and every one of them is loaded.</summary>
    public bool IsLoaded => HasTracks && _tracks.TrueForAll(track => track.IsLoaded);

    /// <summary>The failure of the first track that failed.</summary>
    public Exception? Exception => _tracks.Find(track => track.Exception is not null)?.Exception;

    /// <summary>Whether it is to be heard: playing, not fading out, and some track plays.</summary>
    public bool IsPlaying => _state == PlayState.Playing && _tracks.Exists(track => track.IsPlaying);

    /// <summary>That of the first track; setting it sets every track's.</summary>
    public bool Loop
    {
        get => _tracks is [{ Loop: true }, ..];
        set => _tracks.ForEach(track => track.Loop = value);
    }

    /// <summary>That of the heard track. A running fade takes a new value as its target.</summary>
    public float Volume
    {
        get => HeardTrack?.Volume ?? 0;
        set
        {
            _options.targetVolume = value;
            if (!IsFading)
                HeardTrack?.Volume = value;
        }
    }

    public bool Mute
    {
        get => _tracks is [{ Mute: true }, ..];
        set => _tracks.ForEach(track => track.Mute = value);
    }

    private bool HasTracks => _tracks.Count > 0;

    private bool IsFading => _currentFadeTime < _options.fadeDuration;

    private Aud.IAudioPlaybackInfo? HeardTrack => _tracks.ElementAtOrDefault(_currentTrackIndex);

    public void SwitchTrack(int trackIndex)
    {
        _currentTrackIndex = trackIndex;
        StartFade(_state, _afterFade);
    }

    public void SyncTracks()
    {
        if (HeardTrack?.Source?.Position is not { } position)
            return;

        foreach (var track in _tracks)
        {
            // In this order, because playing a sound that already plays takes it back to its start.
            track.Play();
            track.Source?.Position = position;
        }
    }

    public void Play(float delay = 0f) => Resume(track => track.Play(delay));

    public void UnPause() => Resume(track => track.UnPause());

    public void Restart(float delay = 0f)
    {
        if (_state == PlayState.Playing)
            _tracks.ForEach(track => track.Restart(delay));
        else
            Resume(track => track.Restart(delay));
    }

    public void Pause(bool immediate = false)
    {
        if (_state == PlayState.Playing)
            Silence(PauseTrack, immediate);
        else if (_state == PlayState.Stopping)
            _afterFade = PauseTrack;
    }

    /// <param name="invokeCompleteEvent">Has no effect.</param>
    public void Stop(bool force = false, bool invokeCompleteEvent = true) => Silence(StopTrack, force);

    public void Dispose()
    {
        Disposed = true;
        _tracks.ForEach(track => track.Dispose());
        _tracks.Clear();
        _sounds?.Dispose();
        Node.Destroy();
    }

    internal static MultiTrackAudio Create(SoundList sounds, Aud.MultiTrackOptions? options)
    {
        var player = new SceneNode(nameof(MultiTrackAudio)).AddComponent<MultiTrackAudio>();
        sounds.ClearFades();
        player._sounds = sounds;
        player._options = options ?? player._options;
        return player;
    }

    protected override void OnStart()
    {
        if (Disposed || _sounds is null)
            return;

        _sounds.Preload();
        for (var i = 0; i < _sounds.Count; i++)
        {
            var track = _sounds.Play(i);
            track.Volume = 0;
            track.AutoDispose = false;
            _tracks.Add(track);
        }

        _currentTrackIndex = _options.initTrackIndex;
        StartFade(PlayState.Playing, afterFade: null);
    }

    protected override void OnFrame()
    {
        if (!IsFading)
            return;

        _currentFadeTime += Time.Delta;
        ApplyFade(Scalar.Clamp01(_currentFadeTime / _options.fadeDuration));
    }

    private void Resume(Action<Aud.IAudioPlaybackInfo> resumeTrack)
    {
        if (!HasTracks || _state == PlayState.Playing)
            return;

        _tracks.ForEach(resumeTrack);
        StartFade(PlayState.Playing, afterFade: null);
        OnFrame();
    }

    private void Silence(Action<Aud.IAudioPlaybackInfo> silenceTrack, bool immediate)
    {
        if (!immediate)
        {
            StartFade(PlayState.Stopping, silenceTrack);
            return;
        }

        (_state, _afterFade) = (PlayState.NotPlaying, null);
        _tracks.ForEach(silenceTrack);
    }

    private void StartFade(PlayState state, Action<Aud.IAudioPlaybackInfo>? afterFade)
    {
        (_state, _afterFade, _currentFadeTime) = (state, afterFade, 0);
        if (!IsFading)
            ApplyFade(1);
    }

    /// <summary>No track jumps: each keeps its volume until the curve has reached it.</summary>
    private void ApplyFade(float progress)
    {
        var rising = Aud.EvaluteEase(_options.fadeOption, 0, _options.targetVolume, progress);
        var falling = _options.targetVolume - rising;
        for (var i = 0; i < _tracks.Count && _state != PlayState.NotPlaying; i++)
        {
            var isHeard = _state == PlayState.Playing && i == _currentTrackIndex;
            _tracks[i].Volume = isHeard ? Math.Max(_tracks[i].Volume, rising) : Math.Min(_tracks[i].Volume, falling);
        }

        if (progress < 1 || _afterFade is not { } afterFade)
            return;

        _afterFade = null;
        _tracks.ForEach(afterFade);
    }
}
