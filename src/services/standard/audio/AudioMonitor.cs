namespace JQV.Impl.Audio;

/// <summary>Drives the sound of its node: the fades, pausing and stopping, and the detection of its end.</summary>
public sealed class AudioMonitor : SceneBehaviour
{
    // A sound counts as ended this early, so that the next one can follow without a gap.
    private const float EndMarginSeconds = 0.05f;

    private Aud.FadeOptions? _fadeOptions;
    private FadeData _fade;
    private float _lastTime;
    private bool _dontCallComplete;
    private bool _isPause;

    private enum AfterFade
    {
        Nothing,
        Pause,
        Stop,
    }

    public AudioPlaybackInfo? PlaybackInfo { get; private set; }

    private AudioSource Source => field ??= Node.GetOrAddComponent<AudioSource>();

    private float TimeLeft => (Source.Clip?.Length ?? 0) - Source.Position;

    private bool HasEnded => Source.IsPlaying
        ? !Source.Loop && Source.Position > 0 && TimeLeft < EndMarginSeconds
        : Source.Position == 0 && !_isPause;

    /// <summary>Makes a sound node in the active scene.</summary>
    internal static AudioSource CreateSource(string name = "Sound")
    {
        var source = new SceneNode(name).AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        source.Stop();
        source.Node.AddComponent<AudioMonitor>();
        return source;
    }

    /// <summary>Takes over a playback and starts it, already at the first volume of its fade.</summary>
    internal void Begin(AudioPlaybackInfo playback, Aud.PlayOptions options)
    {
        (PlaybackInfo, _fadeOptions, _fade) = (playback, options.FadeOptions, default);
        ReStart(options.Delay);
        AdvanceFade();
    }

    /// <summary>Silences the source, and lets go of the playback and of what its options refer to.</summary>
    internal void Release()
    {
        (PlaybackInfo, _fadeOptions, _fade) = (null, null, default);
        Source.Stop();
    }

    internal void Play(float delay)
    {
        (_isPause, _dontCallComplete, _lastTime) = (false, false, 0);
        FadeIn();
        Source.Play(Math.Max(delay, 0));
    }

    internal void ReStart(float delay)
    {
        Source.Position = 0;
        Play(delay);
    }

    internal void Pause(bool immediate) => FadeOut(AfterFade.Pause, immediate);

    internal void UnPause()
    {
        _isPause = false;
        FadeIn();
        Source.UnPause();
    }

    internal void Stop(bool force, bool callComplete)
    {
        _dontCallComplete = !callComplete;
        FadeOut(AfterFade.Stop, force);
    }

    internal void MarkAsCrossSceneAudio()
    {
        // The node leaves what it follows, which would otherwise be kept along with it.
        if (Node.Scene == GlobalObj.Ins.Scene)
            return;

        Transform.SetParent(null);
        Node.KeepAcrossScenes();
    }

    protected override void OnFrame()
    {
        if (PlaybackInfo is not { } playback)
            return;

        AdvanceFade();
        if (Source is { IsPlaying: true, Position: > 0 and var position })
            _lastTime = position;

        if (playback.AudioJustReset)
            Resume(playback);
        else if (HasEnded)
            End(playback);
    }

    protected override void OnDestroyed() => PlaybackInfo?.Dispose();

    private void Resume(AudioPlaybackInfo playback)
    {
        playback.AudioJustReset = false;
        if (_isPause || _lastTime == 0)
            return;

        Source.Play();
        Source.Position = _lastTime;
    }

    private void End(AudioPlaybackInfo playback)
    {
        _lastTime = 0;
        if (!_dontCallComplete)
            playback.RaiseComplete();

        if (playback.AutoDispose)
            playback.Dispose();
    }

    private void FadeIn()
    {
        if (_fadeOptions is not { } options)
            return;

        // Also without a fade of its own it ends a fade-out, whose pause or stop is no longer wanted.
        var fades = options.FadeInTime > 0;
        _fade = fades ? new FadeData(0, options.FadeInVolume, options.FadeInTime, options.FadeInOption) : default;
        Source.Volume = fades ? 0 : options.FadeInVolume;
    }

    private void FadeOut(AfterFade then, bool immediate = false)
    {
        if (!immediate && _fadeOptions is { FadeOutTime: > 0 } options)
            _fade = new FadeData(Source.Volume, 0, options.FadeOutTime, options.FadeOutOption) { IsFadeOut = true, Then = then };
        else
            Finish(then);
    }

    private void AdvanceFade()
    {
        if (!Source.Loop && !_fade.IsFadeOut && _fadeOptions is { FadeOutTime: > 0 } options && options.FadeOutTime >= TimeLeft)
            FadeOut(AfterFade.Nothing);

        if (_fade.Duration == 0)
            return;

        _fade.Elapsed += Time.Delta;
        var progress = Scalar.Clamp01(_fade.Elapsed / _fade.Duration);
        Source.Volume = Aud.EvaluteEase(_fade.Ease, _fade.From, _fade.To, progress);
        if (progress < 1)
            return;

        Finish(_fade.Then);
        _fade = default;
    }

    private void Finish(AfterFade action)
    {
        switch (action)
        {
            case AfterFade.Pause:
                _isPause = true;
                Source.Pause();
                break;

            case AfterFade.Stop:
                (_isPause, _lastTime) = (false, 0);
                Source.Stop();
                break;
        }
    }

    /// <summary>A running fade; the default value stands for none.</summary>
    private record struct FadeData(float From, float To, float Duration, object? Ease)
    {
        public float Elapsed { get; set; }

        public bool IsFadeOut { get; init; }

        public AfterFade Then { get; init; }
    }
}
