/*
 * Plays the sounds of a list in order, chained by their completion events. OnStart begins the
 * sequence; PlayNext starts the sound at _nextIndex and subscribes OnSoundComplete, which calls
 * PlayNext again. Create hands over the list before OnStart needs it, since without a list the
 * count is zero and the sequence ends at once.
 */
namespace JQV.Impl.Audio;

/// <summary>Plays sounds one after another from its first frame on. One that cannot be played is skipped.</summary>
/// <remarks>The controls act on the sound that is playing; volume, mute and loop can only be read.</remarks>
public sealed class SequenceAudio : SceneBehaviour, Aud.ISequencePlaybackInfo
{
    private SoundList? _sounds;
    private int _nextIndex;

    public Aud.IAudioPlaybackInfo? CurrentPlaybackInfo { get; private set; }

    public bool AutoDispose { get; set; } = true;

    public bool IsLoaded => false;

    public Exception? Exception => null;

    public bool Disposed { get; private set; }

    public bool IsPlaying => CurrentPlaybackInfo?.IsPlaying ?? false;

    public float Volume
    {
        get => CurrentPlaybackInfo?.Volume ?? 0;
        set => throw new NotSupportedException();
    }

    public bool Mute
    {
        get => CurrentPlaybackInfo?.Mute ?? false;
        set => throw new NotSupportedException();
    }

    public bool Loop
    {
        get => CurrentPlaybackInfo?.Loop ?? false;
        set => throw new NotSupportedException();
    }

    private int Count => _sounds?.Count ?? 0;

    /// <param name="delay">Has no effect; each sound has a delay of its own.</param>
    public void RestartSequence(float delay = 0f)
    {
        if (Disposed)
            return;

        // Comes before playing, because a sound given by key is played through its preload. A
        // later restart reuses what is loaded.
        _sounds?.Preload();
        CurrentPlaybackInfo?.Dispose();
        _nextIndex = 0;
        PlayNext();
    }

    public void StopSequence(Aud.SequenceStopStrategy strategy)
    {
        // With four sounds and the second playing, _nextIndex is 2, so PlayLastSound sets it to 3
        // and forces the stop. While the last sound plays it is already 4, and that sound is
        // stopped without force.
        var skipsToLast = strategy == Aud.SequenceStopStrategy.PlayLastSound && _nextIndex < Count;
        _nextIndex = skipsToLast ? Count - 1 : Count;
        // Comes after the index is set, because a completion raised by the stop goes on from
        // there.
        Stop(force: skipsToLast || strategy == Aud.SequenceStopStrategy.StopImmeditate);
    }

    public void Play(float delay = 0f) => CurrentPlaybackInfo?.Play(delay);

    public void Pause(bool immediate = false) => CurrentPlaybackInfo?.Pause(immediate);

    public void UnPause() => CurrentPlaybackInfo?.UnPause();

    public void Stop(bool force = false, bool invokeCompleteEvent = true) =>
        CurrentPlaybackInfo?.Stop(force, invokeCompleteEvent);

    public void Restart(float delay = 0f) => CurrentPlaybackInfo?.Restart(delay);

    public void Dispose()
    {
        // Set first, so that a completion raised by disposing the sound starts no other.
        Disposed = true;
        CurrentPlaybackInfo?.Dispose();
        _sounds?.Dispose();
        Node.Destroy();
    }

    internal static SequenceAudio Create(SoundList sounds)
    {
        var player = new SceneNode(nameof(SequenceAudio)).AddComponent<SequenceAudio>();
        player._sounds = sounds;
        return player;
    }

    protected override void OnStart() => RestartSequence();

    private void PlayNext()
    {
        while (_nextIndex < Count)
        {
            // The index moves on before the load check, so a skipped sound is not tried again.
            CurrentPlaybackInfo = _sounds!.Play(_nextIndex++);
            if (!CurrentPlaybackInfo.IsLoaded)
                continue;

            CurrentPlaybackInfo.PlaybackComplete += OnSoundComplete;
            return;
        }

        if (AutoDispose)
            Dispose();
    }

    private void OnSoundComplete(Aud.IAudioPlaybackInfo ended)
    {
        ended.PlaybackComplete -= OnSoundComplete;
        if (!Disposed)
            PlayNext();
    }
}
