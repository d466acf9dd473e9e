namespace Lumwick.Platform;

/// <summary>Plays one clip at a time from the place of its node. Disabling it stops the sound.</summary>
public sealed class AudioSource : SceneBehaviour
{
    private const float MaxPitch = 3;
    private const float FullTurnDegrees = 360;

    private readonly Voice _voice = new();
    private readonly Spatializer _spatializer = new();

    [Authored] private AudioClip? _clip;
    [Authored] private bool _loop;
    [Authored] private float _volume = 1;
    [Authored] private bool _mute;
    [Authored] private float _pitch = 1;
    [Authored] private float _stereoPan;
    [Authored] private float _spatialBlend;
    [Authored] private float _spread;

    /// <summary>The sound to play. Another clip stops the one that is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            Refresh();
        }
    }

    [Authored]
    public bool PlayOnEnable { get; set; } = true;

    public bool Loop
    {
        get => _loop;
        set => Change(ref _loop, value);
    }

    /// <summary>From 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => Change(ref _volume, Limit(value, 0, 1));
    }

    /// <summary>A muted sound goes on playing, unheard.</summary>
    public bool Mute
    {
        get => _mute;
        set => Change(ref _mute, value);
    }

    /// <summary>The speed of play, from -3 to 3: 2 is an octave up and takes half the time; below 0 plays backwards.</summary>
    public float Pitch
    {
        get => _pitch;
        set => Change(ref _pitch, Limit(value, -MaxPitch, MaxPitch));
    }

    /// <summary>From -1 (left only) to 1 (right only).</summary>
    public float StereoPan
    {
        get => _stereoPan;
        set => Change(ref _stereoPan, Limit(value, -1, 1));
    }

    /// <summary>From 0 (the same everywhere) to 1 (heard from the place of the node).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Limit(value, 0, 1);
    }

    /// <summary>The width of a spatial sound in degrees: 0 is a point, 180 fills both ears, 360 swaps them.</summary>
    public float Spread
    {
        get => _spread;
        set => _spread = Limit(value, 0, FullTurnDegrees);
    }

    /// <summary>How strongly approach and retreat bend the pitch; 1 is natural.</summary>
    [Authored]
    public float DopplerLevel { get; set; } = 1;

    [Authored]
    public AudioRolloffMode RolloffMode { get; set; }

    [Authored]
    public float MinDistance { get; set; } = 1;

    [Authored]
    public float MaxDistance { get; set; } = 500;

    [Authored]
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>True from <see cref="Play"/> on, also during the delay, until the sound is paused, stopped or over.</summary>
    public bool IsPlaying
    {
        get
        {
            lock (AudioMixer.Gate)
                return _voice.State == VoiceState.Playing;
        }
    }

    /// <summary>Seconds into the clip. A stop and the natural end reset it to 0; a pause keeps it.</summary>
    public float Position
    {
        get
        {
            lock (AudioMixer.Gate)
                return (float)_voice.Seconds;
        }
        set
        {
            Refresh();
            lock (AudioMixer.Gate)
                _voice.Seconds = Limit(value, 0, float.MaxValue);
        }
    }

    /// <summary>Plays from <see cref="Position"/> after <paramref name="delay"/> seconds. A playing sound starts over.</summary>
    public void Play(float delay = 0)
    {
        // A script that wakes together with the source may get here before the source's own enabled callback.
        if (IsDestroyed || !Enabled || !Node.ActiveInHierarchy)
        {
            EngineLog.Warning($"The audio source of '{Name}' cannot play while it is disabled.", this);
            return;
        }

        _spatializer.Follow(this, elapsed: 0);
        Refresh();
        lock (AudioMixer.Gate)
            _voice.Play(delay);
    }

    public void Pause()
    {
        lock (AudioMixer.Gate)
            _voice.Pause();
    }

    /// <summary>Goes on with a paused sound. A stopped one stays stopped.</summary>
    public void UnPause()
    {
        lock (AudioMixer.Gate)
            _voice.Resume();
    }

    public void Stop()
    {
        lock (AudioMixer.Gate)
            _voice.Stop();
    }

    protected override void OnEnabled()
    {
        AudioMixer.Add(_voice);
        if (PlayOnEnable && !IsPlaying)
            Play();
    }

    protected override void OnLateFrame()
    {
        if (!IsPlaying)
            return;

        _spatializer.Follow(this, Time.UnscaledDelta);
        Refresh();
    }

    protected override void OnDisabled()
    {
        Stop();
        AudioMixer.Remove(_voice);
    }

    // A sample that is not a number would silence every other sound in the mix.
    private static float Limit(float value, float min, float max) => float.IsNaN(value) ? 0 : Math.Clamp(value, min, max);

    private void Change<T>(ref T setting, T value)
    {
        setting = value;
        Refresh();
    }

    private void Refresh()
    {
        var gain = _mute ? 0 : Limit(_volume * _spatializer.Gain * (OutputGroup?.Volume ?? 1), 0, 1);
        var pan = Limit(_stereoPan * (1 - _spatialBlend) + _spatializer.Pan, -1, 1);
        var pitch = Limit(_pitch * _spatializer.Pitch, -MaxPitch, MaxPitch);
        lock (AudioMixer.Gate)
        {
            _voice.Load(_clip.IfAlive()?.Sound);
            _voice.Settings = new VoiceSettings(gain * Math.Min(1, 1 - pan), gain * Math.Min(1, 1 + pan), pitch, _loop);
        }
    }
}
